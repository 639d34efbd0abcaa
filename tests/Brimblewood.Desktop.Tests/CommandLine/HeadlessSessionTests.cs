/*
 * Checks when a headless run ends and what it leaves behind. Both tests start a HeadlessHost on a
 * one-scene list, then hand it to HeadlessSession.Run with the options and, where wanted, a
 * replay. Results are read only after Run returns, from the exit code, the world, the log or the
 * screenshot file.
 */
using System.Numerics;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Recording;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Desktop.Tests.CommandLine;

public class HeadlessSessionTests
{
    private sealed class QuitWatcher : Component
    {
        public int FramesTicked;
        public bool QuitSeen;

        protected override void OnTick() => FramesTicked++;

        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    /// <summary>
    /// With its last event in frame 10 a replay runs on for 30 frames, through frame 40, and as
    /// frames count from 0 that makes 41 ticks. When both limits are given the earlier one wins: 20
    /// cuts the replay short, 100 is not reached.
    /// </summary>
    [Theory]
    [InlineData(5, null, 5)]
    [InlineData(null, 10, 41)]
    [InlineData(20, 10, 20)]
    [InlineData(100, 10, 41)]
    public void The_run_ends_at_the_frame_limit_or_after_the_replay_and_quits_normally(int? frames, int? lastEventFrame, int framesRun)
    {
        QuitWatcher? watcher = null;
        var host = new HeadlessHost(new SceneList().Add("Test", world => watcher = world.CreateObject("watcher").AddComponent<QuitWatcher>()));
        host.Start();
        var player = lastEventFrame is { } last ? new RecordingPlayer(InputRecording.From([InputEvent.Move(last, new Vector2(5, 5))])) : null;

        var code = HeadlessSession.Run(host, new LaunchOptions { Frames = frames, Headless = true }, player);

        Assert.Equal(0, code);
        Assert.Equal(framesRun, watcher!.FramesTicked);
        Assert.True(watcher.QuitSeen);
        Assert.True(host.World.HasQuit);
    }

    [Fact]
    public void The_screenshot_is_the_last_frame_as_a_png_of_the_screen_size()
    {
        using var folder = new TempFolder();
        var path = folder.File("shots/last.png");
        var host = new HeadlessHost(new SceneList().Add("Test", _ => { }));
        host.World.Screen.Width = 320;
        host.World.Screen.Height = 180;
        host.Start();

        HeadlessSession.Run(host, new LaunchOptions { Frames = 2, ScreenshotFile = path, Headless = true }, null);

        var picture = PngCodec.Decode(File.ReadAllBytes(path), "last");
        Assert.Equal((320, 180), (picture.Width, picture.Height));
        // The whole listing is compared, so a second file left beside the picture would fail here.
        Assert.Equal(["last.png"], Directory.GetFiles(folder.File("shots")).Select(Path.GetFileName));
        Assert.Contains(host.LogLines.Texts, t => t.StartsWith("Screenshot written to ", StringComparison.Ordinal));
    }
}

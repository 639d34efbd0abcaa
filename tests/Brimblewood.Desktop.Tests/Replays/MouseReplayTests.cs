/*
 * Replays a recording of mouse and finger input against the real game and looks at the bedroom
 * between frames. The host is built by hand, not run through the launcher's command, so the test
 * can stop at chosen frames and read positions, glows, the selection and the tooltip from the live
 * world. The frame numbers belong to the recording: changing one means changing the other.
 */
using System.Numerics;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Menu;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Store;

namespace Brimblewood.Desktop.Tests.Replays;

/// <summary>The mouse and a finger decorating the real bedroom, from a recording, replayed from the game's first loading screen.</summary>
public class MouseReplayTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    /// <summary>
    /// The replay picks two beds; the mouse carries the front one 300 design pixels left and 80 down,
    /// a finger carries the other to (1200, 500); then the mouse rests on the first bed, and on the camera.
    /// </summary>
    [Fact]
    public void The_mouse_keeps_its_grab_point_a_finger_lifts_and_the_resting_mouse_brings_the_glow_and_the_name()
    {
        using var temp = new TempFolder();
        var dataDir = temp.File("data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{"FirstTimeGame": 1, "TutClear": 1}""");
        var replayFile = Fixture("mouse-and-finger.jsonl");
        Assert.True(LaunchOptions.TryParse(["--headless", "--replay", replayFile, "--data-dir", dataDir, "--seed", "3", "--scene", GameScenes.Bedroom], out var options, out var error), error);
        Assert.True(InputRecording.TryLoad(replayFile, out var replay, out var replayError), replayError);
        var log = new DebugLog();
        var host = new HeadlessHost(GameLauncher.Scenes(options!), 3, DesktopServices.Create(dataDir, log, new DirectoryAssetSource(AssetLocator.Find()!)), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        var player = new RecordingPlayer(replay!);
        // Each event of the recording has to be fed in before the frame that acts on it. Time only
        // goes forward, so calls need rising frame numbers; a frame already reached returns at
        // once.
        void StepTo(int frame)
        {
            while (host.World.Time.FrameCount < frame)
            {
                player.BeforeFrame(host.World);
                host.Step();
            }
        }

        try
        {
            StepTo(135);
            var beds = SaveManager.Instance!.createdPrefabs;
            Assert.Equal(2, beds.Count);
            var (back, front) = (beds[0], beds[1]);
            // Both positions are values read before the first carry, so they stay as the baseline
            // while the beds move.
            var frontFrom = Flat(front);
            var backFrom = Flat(back);

            StepTo(160);
            // At 100 design pixels to a unit, 300 left and 80 down is (-3, -0.8), since y grows
            // upwards in the world.
            AssertNear(frontFrom + new Vector2(-3f, -0.8f), Flat(front));
            Assert.Equal(backFrom, Flat(back));

            StepTo(190);
            // The point (1200, 500) is (12, 5.8) in the world; the further 1.2 is the lift that a
            // finger gives the item.
            AssertNear(new Vector2(12f, 5.8f + 1.2f), Flat(back));

            StepTo(220);
            Assert.True(ItemHover.HoverGlowOf(front)!.Enabled);
            Assert.False(ItemHover.HoverGlowOf(back)!.Enabled);
            // Glow and selection are separate: the mouse rests on the front bed while the back one
            // stays selected.
            Assert.Same(back, RoomSelection.Selected);
            Assert.True(host.World.Objects.Single(o => o.Name == "selection mark").ActiveInHierarchy);

            StepTo(290);
            Assert.Equal("Take a picture", Tooltip.Shown(host.World)?.Text);
            Assert.False(ItemHover.HoverGlowOf(front)!.Enabled);
        }
        finally
        {
            host.Quit();
        }

        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    private static Vector2 Flat(SceneObject item) => new(item.Transform.Position.X, item.Transform.Position.Y);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}

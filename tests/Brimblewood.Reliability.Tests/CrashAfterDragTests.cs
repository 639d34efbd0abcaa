/*
 * Checks that a dropped item survives when the game's process is killed shortly afterwards. A room
 * is first played in this process, which yields a pointer recording and the place where the item
 * landed. A child process then replays that recording with the same seed and scene in a data
 * folder of its own, and is killed once its transforms file appears. The two files left behind
 * must hold one item at exactly the recorded place.
 */
using System.Diagnostics;
using System.Numerics;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Reliability.Crashing;
using Brimblewood.Reliability.Play;
using Brimblewood.Scenes;
using Quorvane_Developer;

namespace Brimblewood.Tests.Reliability;

/// <summary>The game's executable killed soon after the player dropped an item, with the room never left.</summary>
[Collection(ChildGameTests.Name)]
public sealed class CrashAfterDragTests : IDisposable
{
    private const string Room = "Kitchen";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brimblewood-drag-kill-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is missing if the test failed before creating it, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_kill_soon_after_a_drop_keeps_the_drop()
    {
        var (recording, dropped) = PlayCreateAndDrag(Directory.CreateDirectory(Path.Combine(_dir, "played")).FullName);
        var replay = Path.Combine(_dir, "replay.jsonl");
        // The block closes the file before the child starts, so the replay is complete on disk
        // when it is read.
        using (var writer = File.CreateText(replay))
        {
            recording.Write(writer);
        }

        // The game has no reason to stop before the kill: its recording goes on for hours of frames.
        var dataDir = Directory.CreateDirectory(Path.Combine(_dir, "killed")).FullName;
        // This folder starts empty, so the file's appearance can only mean that the child has
        // saved.
        var transforms = Path.Combine(dataDir, StoredRoom.TransformsFile(Room));
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { GameChild.Program, "--headless", "--replay", replay, "--data-dir", dataDir, "--seed", "5", "--scene", Room })
        {
            start.ArgumentList.Add(argument);
        }

        // OpenAL Soft's null driver lets the game run on a machine without a sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(start)!;
        // The output is read and dropped; left unread, a full pipe would block the child.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        // The wait ends on a save, an early exit or a timeout, and the assertions below tell these
        // apart.
        while (!File.Exists(transforms) && !game.HasExited && clock.Elapsed < GameChild.Patience)
        {
            Thread.Sleep(5);
        }

        // This must be read before the kill, after which the process has exited in every case.
        var exitedByItself = game.HasExited;
        game.Kill();
        // The files are read only once the process is gone, and the assertions also come after it,
        // so a failing one cannot leave the game running.
        game.WaitForExit();

        Assert.False(exitedByItself, "the game ended before it was killed");
        Assert.True(File.Exists(transforms), "the room was not saved after the drop");
        // The record file must be in place by the time the transforms file appears, or this read
        // throws.
        var stored = StoredRoom.Read(File.ReadAllBytes(Path.Combine(dataDir, StoredRoom.RecordFile(Room))), File.ReadAllBytes(transforms));
        Assert.Single(stored.Names);
        Assert.Equal(dropped, stored.Places[0]);
    }

    /// <summary>Plays a new kitchen in this process: one item from the tool tab, dragged across the room. The pointer's input and where the item landed.</summary>
    private static (InputRecording Recording, Vector3 Dropped) PlayCreateAndDrag(string dataDir)
    {
        var args = new[] { "--headless", "--data-dir", dataDir, "--seed", "5", "--scene", Room, "--frames", "1" };
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        var log = new DebugLog();
        var host = new HeadlessHost(GameLauncher.Scenes(options!), 5, DesktopServices.Create(dataDir, log, new Engine.Services.DirectoryAssetSource(Engine.Services.AssetLocator.Find()!)), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        try
        {
            var driver = new GameDriver(host) { AllowDirectLoads = false };
            var hands = new RoomHands(driver);
            Assert.True(driver.WaitForRoom(Room));
            Assert.True(hands.PressTabButton(ToolTab.Instance!.SpriteSet!.spriteSet[0].Name));
            hands.Idle(RoomHands.AfterTouchFrames);
            var item = hands.Items[0];
            var at = hands.PressPoint(item) ?? throw new InvalidOperationException("the new item cannot be pressed");
            var to = driver.ToScreen(new Vector3(13, 4, 0));
            // Six even steps lead from the press point to the target: k = 3 is halfway and k = 6
            // is the target itself.
            hands.Drag(at, [.. Enumerable.Range(1, 6).Select(k => Vector2.Lerp(at, to, k / 6f))]);
            var dropped = item.Transform.LocalPosition;
            var events = driver.Pointer.Events.ToList();
            // A last move to the same point, ten million frames on, keeps the replay unfinished
            // without shifting the pointer.
            events.Add(InputEvent.Move(events[^1].Frame + 10_000_000, to));
            return (InputRecording.From(events), dropped);
        }
        finally
        {
            host.Quit();
        }
    }
}

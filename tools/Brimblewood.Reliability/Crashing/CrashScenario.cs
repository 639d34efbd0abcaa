using System.Diagnostics;
using System.Globalization;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Play;
using Brimblewood.Scenes;
using Quorvane_Developer;

namespace Brimblewood.Reliability.Crashing;

/// <summary>
/// One session of the game's executable to be killed: it starts in a room
/// (--scene) and keeps saving — creates items (each one rewrites the room's
/// record), drags them, mirrors and grows them with their control panel,
/// deletes them with it or drops them on the bin (each of which saves both
/// files of the room), leaves the room with the back button (which saves it),
/// opens the next room from its card — until its recording ends and the game
/// quits, which saves the open room once more. <see cref="Model"/> is what the
/// session's rooms held, noted as it was recorded.
/// </summary>
public sealed record CrashScenario(string StartRoom, int Seed, InputRecording Recording, SessionModel Model, IReadOnlyList<string> LogLines)
{
    public IReadOnlyList<string> Arguments(string replayFile, string dataDir) =>
        ["--headless", "--replay", replayFile, "--data-dir", dataDir, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--scene", StartRoom];

    /// <summary>
    /// Plays a new session against a copy of the data folder and keeps its
    /// pointer input as a recording, and the model of its rooms. Null, with the
    /// reason, when the game did not get there.
    /// </summary>
    public static CrashScenario? Make(string dataDir, string startRoom, int seed, Random random, int rooms, out string? problem)
    {
        var lines = new Journal();
        var log = new DebugLog(lines);
        var options = Options(dataDir, startRoom, seed, replayFile: null);
        var model = new SessionModel();
        int Lines() => lines.Entries.Count;
        var disk = DesktopServices.Create(dataDir, log, GameAssets());
        var services = disk with { DataFolder = new ModelledFolder(disk.DataFolder, model, Lines) };
        var host = new HeadlessHost(GameLauncher.Scenes(options), seed, services, log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        try
        {
            var driver = new GameDriver(host) { AllowDirectLoads = false };
            var hands = new RoomHands(driver);
            if (!driver.WaitForRoom(startRoom))
            {
                problem = $"the game did not open {startRoom}";
                return null;
            }

            model.Look(Lines);
            for (var r = 0; r < rooms; r++)
            {
                Decorate(hands, random, driver);
                if (r == rooms - 1)
                {
                    break;
                }

                var next = GameScenes.Rooms[random.Next(GameScenes.Rooms.Count)];
                if (!driver.LeaveRoom() || !driver.OpenRoomFromSelection(next))
                {
                    break;
                }

                model.Look(Lines);
            }

            // The recording ends with this frame, and a replay runs a few frames past its last event and
            // quits (which saves the open room): so does this run, so the model sees the same saves.
            driver.Pointer.Move(driver.Pointer.Screen);
            var recording = InputRecording.From(driver.Pointer.Events);
            var final = recording.LastEventFrame + RecordingPlayer.FramesAfterLastEvent;
            while (!host.World.HasQuit && !SessionEnd.IsOver(final, host.World.Time.FrameCount))
            {
                host.Step();
            }

            host.Quit();
            problem = null;
            return new CrashScenario(startRoom, seed, recording, model, lines.Lines.Select(l => l.LogLine!).ToList());
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>
    /// Opens a room of the data folder in this process, as a start of the game
    /// would, and reads what it shows; null, with the reason, when it did not open.
    /// </summary>
    public static IReadOnlyList<ShownItem>? Reopen(string dataDir, string room, int seed, out string? problem)
    {
        var log = new DebugLog();
        var host = new HeadlessHost(GameLauncher.Scenes(Options(dataDir, room, seed, replayFile: null)), seed, DesktopServices.Create(dataDir, log, GameAssets()), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        try
        {
            var driver = new GameDriver(host) { AllowDirectLoads = false };
            if (!driver.WaitForRoom(room))
            {
                problem = $"the game did not open {room}";
                return null;
            }

            problem = null;
            return new RoomHands(driver).Items.Select(ShownItem.Of).ToList();
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>
    /// Runs the recording in this process exactly as the executable runs it —
    /// the same scenes, seed, data folder and headless frame loop — and
    /// journals every log line and every file written, in order.
    /// </summary>
    public Journal Replay(string dataDir, string replayFile, out TimeSpan took)
    {
        var clock = Stopwatch.StartNew();
        var journal = new Journal();
        var log = new DebugLog(journal);
        var folder = new JournalFolder(new DiskDataFolder(dataDir), journal);
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Analytics = new FileAnalytics(folder, log) };
        var options = Options(dataDir, StartRoom, Seed, replayFile);
        var host = new HeadlessHost(GameLauncher.Scenes(options), Seed, services, log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        HeadlessSession.Run(host, options, new RecordingPlayer(Recording));
        took = clock.Elapsed;
        return journal;
    }

    /// <summary>A few new items, then a few changes at random: drags, mirrors and growths, deletes and throw-aways.</summary>
    private static void Decorate(RoomHands hands, Random random, GameDriver driver)
    {
        var catalogue = ToolTab.Instance?.SpriteSet?.spriteSet ?? [];
        var creations = 1 + random.Next(3);
        for (var c = 0; c < creations && catalogue.Length > 0; c++)
        {
            hands.PressTabButton(catalogue[random.Next(catalogue.Length)].Name);
            hands.Idle(5 + random.Next(20));
        }

        var changes = 1 + random.Next(4);
        for (var d = 0; d < changes && hands.Items.Count > 0; d++)
        {
            var item = hands.Items[random.Next(hands.Items.Count)];
            if (hands.PressPoint(item) is not { } at || hands.Bin?.GetComponent<Engine.Physics.BoxCollider2D>() is not { } bin)
            {
                continue;
            }

            switch (random.Next(5))
            {
                case 0:
                    DragAway(hands, random, at, bin);
                    break;
                case 1:
                    DropOnBin(hands, driver, item, bin);
                    break;
                default:
                    WithPanel(hands, driver, random, item, at);
                    break;
            }

            // Now and then the next change follows before the save of this one.
            hands.Idle(random.Next(2) == 0 ? RoomHands.AfterTouchFrames : 60);
        }
    }

    /// <summary>Drags the item well clear of the bin, which would throw it away, and of the tool tab on the right.</summary>
    private static void DragAway(RoomHands hands, Random random, System.Numerics.Vector2 at, Engine.Physics.BoxCollider2D bin)
    {
        var target = new System.Numerics.Vector2(6 + (float)random.NextDouble() * 8, 3 + (float)random.NextDouble() * 6);
        if (bin.Bounds.Contains(target))
        {
            return;
        }

        var to = hands.World.Cameras.Main!.WorldToScreen(new System.Numerics.Vector3(target, 0));
        hands.Drag(at, Enumerable.Range(1, 4).Select(k => System.Numerics.Vector2.Lerp(at, new(to.X, to.Y), k / 4f)).ToList());
    }

    /// <summary>Drags the item over the bin; the mouse holds it by the point it grabbed, off its centre, so a few aims are tried until one throws it away.</summary>
    private static void DropOnBin(RoomHands hands, GameDriver driver, Engine.Core.SceneObject item, Engine.Physics.BoxCollider2D bin)
    {
        foreach (var lift in new[] { 0f, -1.2f, 1.2f })
        {
            if (!hands.Items.Contains(item) || hands.PressPoint(item) is not { } from)
            {
                return;
            }

            var to = driver.ToScreen(new System.Numerics.Vector3(bin.Bounds.Center + new System.Numerics.Vector2(0, lift), 0));
            var path = Enumerable.Range(1, 4).Select(k => System.Numerics.Vector2.Lerp(from, to, k / 4f)).ToList();
            if (!path.All(p => GameDriver.OnScreen(p) && !driver.OverWidget(p)))
            {
                continue;
            }

            hands.Drag(from, path);
            driver.RunUntil(() => !hands.Items.Contains(item), 30);
            hands.Idle(RoomHands.AfterTouchFrames);
        }
    }

    /// <summary>Opens the item's control panel and mirrors, grows, shrinks or deletes it.</summary>
    private static void WithPanel(RoomHands hands, GameDriver driver, Random random, Engine.Core.SceneObject item, System.Numerics.Vector2 at)
    {
        if (!hands.DoubleTap(at))
        {
            return;
        }

        if (random.Next(3) == 0)
        {
            hands.ClickPanelButton("delete");
            driver.RunUntil(() => hands.OpenPanel is null && item.IsDestroyed, 600);
            return;
        }

        var changes = 1 + random.Next(3);
        for (var c = 0; c < changes && hands.OpenPanel is not null; c++)
        {
            switch (random.Next(3))
            {
                case 0:
                    hands.HoldPanelButton("grow", 1 + random.Next(40));
                    break;
                case 1:
                    hands.HoldPanelButton("shrink", 1 + random.Next(40));
                    break;
                default:
                    hands.ClickPanelButton("mirror");
                    break;
            }
        }

        hands.ClickPanelButton("close");
        hands.Idle(2);
    }

    private static LaunchOptions Options(string dataDir, string room, int seed, string? replayFile)
    {
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--scene", room };
        args.AddRange(replayFile is null ? ["--frames", "1"] : ["--replay", replayFile]);
        return LaunchOptions.TryParse(args, out var options, out var error) ? options : throw new InvalidOperationException(error);
    }

    /// <summary>The game's own assets, as the desktop game finds them.</summary>
    private static DirectoryAssetSource GameAssets() =>
        new(AssetLocator.Find() ?? throw new DirectoryNotFoundException("the game's assets folder was not found"));
}

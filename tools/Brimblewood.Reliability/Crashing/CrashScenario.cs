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
/// record), drags them, leaves the room with the back button (which saves it),
/// opens the next room from its card — until its recording ends and the game
/// quits, which saves the open room once more.
/// </summary>
public sealed record CrashScenario(string StartRoom, int Seed, InputRecording Recording)
{
    public IReadOnlyList<string> Arguments(string replayFile, string dataDir) =>
        ["--headless", "--replay", replayFile, "--data-dir", dataDir, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--scene", StartRoom];

    /// <summary>
    /// Plays a new session against a copy of the data folder and keeps its
    /// pointer input as a recording; the session must start by showing the
    /// room's items exactly as its files hold them. Null, with the reason, when
    /// the game did not get there.
    /// </summary>
    public static CrashScenario? Make(string dataDir, string startRoom, int seed, Random random, int rooms, out string? problem)
    {
        var log = new DebugLog();
        var options = Options(dataDir, startRoom, seed, replayFile: null);
        var files = new DiskDataFolder(dataDir);
        var stored = StoredRoom.Read(ReadOrNull(files, StoredRoom.RecordFile(startRoom)), ReadOrNull(files, StoredRoom.TransformsFile(startRoom)));
        var host = new HeadlessHost(GameLauncher.Scenes(options), seed, DesktopServices.Create(dataDir, log), log);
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

            problem = Shows(hands, stored);
            if (problem is not null)
            {
                problem = $"{startRoom} opened after the crash but {problem}";
                return null;
            }

            for (var r = 0; r < rooms; r++)
            {
                Decorate(hands, random);
                if (r == rooms - 1)
                {
                    break;
                }

                var next = GameScenes.Rooms[random.Next(GameScenes.Rooms.Count)];
                if (!driver.LeaveRoom() || !driver.OpenRoomFromSelection(next))
                {
                    break;
                }
            }

            problem = null;
            return new CrashScenario(startRoom, seed, InputRecording.From(driver.Pointer.Events));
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
        var services = new DeviceServices
        {
            DataFolder = folder,
            Settings = new JsonSettingsStore(folder, log),
            Analytics = new FileAnalytics(folder, log),
        };
        var options = Options(dataDir, StartRoom, Seed, replayFile);
        var host = new HeadlessHost(GameLauncher.Scenes(options), Seed, services, log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        HeadlessSession.Run(host, options, new RecordingPlayer(Recording));
        took = clock.Elapsed;
        return journal;
    }

    /// <summary>A few new items, some of them dragged somewhere else.</summary>
    private static void Decorate(RoomHands hands, Random random)
    {
        var catalogue = ToolTab.Instance?.SpriteSet?.spriteSet ?? [];
        var creations = 1 + random.Next(3);
        for (var c = 0; c < creations && catalogue.Length > 0; c++)
        {
            hands.PressTabButton(catalogue[random.Next(catalogue.Length)].Name);
            hands.Idle(5 + random.Next(20));
        }

        var drags = random.Next(3);
        for (var d = 0; d < drags && hands.Items.Count > 0; d++)
        {
            var item = hands.Items[random.Next(hands.Items.Count)];
            if (hands.PressPoint(item) is not { } at || hands.Bin?.GetComponent<Engine.Physics.BoxCollider2D>() is not { } bin)
            {
                continue;
            }

            // Well clear of the bin, which would throw the item away, and of the tool tab on the right.
            var target = new System.Numerics.Vector2(6 + (float)random.NextDouble() * 8, 3 + (float)random.NextDouble() * 6);
            var to = hands.World.Cameras.Main!.WorldToScreen(new System.Numerics.Vector3(target, 0));
            var path = Enumerable.Range(1, 4).Select(k => System.Numerics.Vector2.Lerp(at, new(to.X, to.Y), k / 4f)).ToList();
            if (bin.Bounds.Contains(target))
            {
                continue;
            }

            hands.Drag(at, path);
            hands.Idle(RoomHands.AfterTouchFrames);
        }
    }

    /// <summary>Null when the open room shows every item its files hold, in order, the saved ones where they were saved.</summary>
    private static string? Shows(RoomHands hands, StoredRoom stored)
    {
        var items = hands.Items;
        if (!items.Select(i => i.Name).SequenceEqual(stored.Names))
        {
            return $"shows [{string.Join(", ", items.Select(i => i.Name))}] where its record holds [{string.Join(", ", stored.Names)}]";
        }

        for (var i = 0; i < stored.Places.Count && i < items.Count; i++)
        {
            if (items[i].Transform.LocalPosition != stored.Places[i])
            {
                return $"shows item {i} at {items[i].Transform.LocalPosition} where its transforms hold {stored.Places[i]}";
            }
        }

        return null;
    }

    private static byte[]? ReadOrNull(IDataFolder folder, string file) => folder.Exists(file) ? folder.ReadAllBytes(file) : null;

    private static LaunchOptions Options(string dataDir, string room, int seed, string? replayFile)
    {
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--scene", room };
        args.AddRange(replayFile is null ? ["--frames", "1"] : ["--replay", replayFile]);
        return LaunchOptions.TryParse(args, out var options, out var error) ? options : throw new InvalidOperationException(error);
    }
}

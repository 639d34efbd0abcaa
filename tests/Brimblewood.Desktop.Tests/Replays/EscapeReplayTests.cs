using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;

namespace Brimblewood.Desktop.Tests.Replays;

/// <summary>Escape recorded as a player presses it, replayed through the real game from its first loading screen.</summary>
public class EscapeReplayTests
{
    private const string Room = GameScenes.Bedroom;

    /// <summary>A data folder of a player past the tutorial and the privacy notice.</summary>
    private static string SeededFolder(TempFolder temp, string name)
    {
        var dataDir = temp.File(name);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{"FirstTimeGame": 1, "TutClear": 1, "privacy": 1}""");
        return dataDir;
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    /// <summary>
    /// The replay picks a bed and opens its panel, then presses Escape over
    /// each thing in turn; what shows a few frames after each press (and just
    /// before the first) is one row.
    /// </summary>
    [Fact]
    public void Each_escape_of_the_replay_closes_one_thing_or_goes_back_one_screen()
    {
        using var temp = new TempFolder();
        var dataDir = SeededFolder(temp, "data");
        var replayFile = Fixture("escape-every-screen.jsonl");
        Assert.True(LaunchOptions.TryParse(["--headless", "--replay", replayFile, "--data-dir", dataDir, "--seed", "3", "--scene", Room], out var options, out var error), error);
        Assert.True(InputRecording.TryLoad(replayFile, out var replay, out var replayError), replayError);
        var log = new DebugLog();
        var host = new HeadlessHost(GameLauncher.Scenes(options!), 3, DesktopServices.Create(dataDir, log, new DirectoryAssetSource(AssetLocator.Find()!)), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);

        // The frame to look at and what it shows; every Escape of the replay acts the frame after it is pressed.
        var rows = new (int Frame, string Expected)[]
        {
            (258, "Bedroom panel"),
            (270, "Bedroom"),
            (320, "Bedroom preview"),
            (340, "Bedroom"),
            (363, "Bedroom loading"),
            (380, "Bedroom loading"),
            (598, "LevelSelection"),
            (610, "LevelSelection loading"),
            (898, "MainMenu"),
            (910, "MainMenu rate us prompt"),
            (950, "MainMenu"),
        };
        var seen = new List<(int, string)>();
        var player = new RecordingPlayer(replay!);
        try
        {
            foreach (var (frame, _) in rows)
            {
                while (host.World.Time.FrameCount < frame)
                {
                    player.BeforeFrame(host.World);
                    host.Step();
                }

                seen.Add((frame, Showing(host)));
            }
        }
        finally
        {
            host.Quit();
        }

        Assert.Equal(rows, seen);
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl"));
        Assert.Equal(["SelectedBedroom", "BackSelection"], events.Select(e => e.Split('"')[3]));
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    private static string Showing(HeadlessHost host)
    {
        var world = host.World;
        var parts = new List<string> { world.Scenes.Active.Name };
        if (world.FindWithTag("Addon") is not null)
        {
            parts.Add("panel");
        }

        foreach (var thing in new[] { "preview", "loading panel", "rate us prompt", "exit prompt" })
        {
            if (world.Objects.Any(o => o.Name == thing && o.ActiveInHierarchy))
            {
                parts.Add(thing == "loading panel" ? "loading" : thing);
            }
        }

        return string.Join(' ', parts);
    }

    /// <summary>
    /// Two players make the same bed move; one leaves the room with Escape, the
    /// other with the back button, in the same frame, before the drop's
    /// autosave is due (the button's player then moves the mouse back where
    /// the other's rests, so no short name shows on the room selection to take
    /// the next Escape first). The room's files, the settings and the reported events
    /// come out the same to the byte.
    /// </summary>
    [Fact]
    public void Leaving_a_room_with_escape_stores_exactly_what_the_back_button_stores()
    {
        using var temp = new TempFolder();
        var withEscape = Play(temp, "escape", "leave-room-with-escape.jsonl");
        var withButton = Play(temp, "button", "leave-room-with-back-button.jsonl");

        string[] files = [$"SaveFile_{Room}.dat", $"SavedPrefabs_{Room}.txt", "settings.json"];
        foreach (var file in files)
        {
            Assert.True(File.Exists(Path.Combine(withButton, file)), $"the back button stored no {file}");
            Assert.Equal(File.ReadAllBytes(Path.Combine(withButton, file)), File.ReadAllBytes(Path.Combine(withEscape, file)));
        }

        static IEnumerable<string> Events(string dataDir) =>
            File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl")).Select(e => e.Split('"')[3]);
        Assert.Equal(Events(withButton), Events(withEscape));

        // Both left the room for the room selection, whose own Escape then went back to the menu.
        Assert.Equal(["SelectedBedroom", "BackSelection"], Events(withEscape));
    }

    /// <summary>The replay through the command line, as a tester runs it; the data folder it used.</summary>
    private static string Play(TempFolder temp, string name, string replay)
    {
        var dataDir = SeededFolder(temp, name);
        string[] args = ["--headless", "--replay", Fixture(replay), "--data-dir", dataDir, "--seed", "3", "--scene", Room];
        var errors = new StringWriter();
        Assert.Equal(0, CommandLineRunner.Run(args, TextWriter.Null, errors, _ => null, GameLauncher.Run));
        Assert.Equal(string.Empty, errors.ToString());
        return dataDir;
    }
}

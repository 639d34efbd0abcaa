/*
 * Checks the command line from raw arguments to exit code. The parsing tests call
 * LaunchOptions.TryParse and look at the options or the one-line error it gives back. The fallback
 * tests resolve folders through a lookup function passed in, so the variables of the machine
 * running them play no part. The runner tests give CommandLineRunner.Run two writers and a
 * callback in place of the game, and tell from the callback whether the game would have started.
 */
using Brimblewood.Desktop.CommandLine;

namespace Brimblewood.Desktop.Tests.CommandLine;

public class LaunchOptionsTests
{
    /// <summary>
    /// The expected text only has to occur within the error, so several rows give just a part of
    /// it. A value that is itself an option does not count as a value: in "--replay --headless" the
    /// replay file is missing. "--data-dir=" with nothing after the sign is refused in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--replay --headless", "--replay needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--seed 12x", "--seed: \"12x\" is not a 32-bit whole number")]
    [InlineData("--seed 99999999999", "is not a 32-bit whole number")]
    [InlineData("--frames 0", "--frames: \"0\" is not a whole number of frames above 0")]
    [InlineData("--window 1280", "--window: \"1280\" is not a size")]
    [InlineData("--window 0x720", "is not a size")]
    [InlineData("--window 1280x720 --fullscreen", "--window and --fullscreen cannot be used together")]
    [InlineData("--headless", "--headless needs --replay or --frames")]
    [InlineData("--headless --record out.jsonl", "--headless needs --replay or --frames")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--scene Attic", "--scene: \"Attic\" is neither a scene name nor a build index 0 to 7")]
    [InlineData("--scene 8", "is neither a scene name")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("--frames 3 inspect", "unexpected argument \"inspect\"")]
    [InlineData("inspect --frames 3", "inspect takes only --data-dir, not --frames")]
    [InlineData("--replay run.jsonl --record run.jsonl", "--record cannot write over the file given to --replay")]
    public void A_bad_command_line_is_refused_with_one_line_saying_why(string commandLine, string expected)
    {
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out var options, out var error));
        // A refused command line yields no options at all, so a caller cannot go on with half-read
        // ones.
        Assert.Null(options);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Every_option_is_read_into_its_value()
    {
        // Mixes both ways of giving a value, "--window=1600x900" and a separate argument. The seed
        // "-42" begins with a dash and must still be read as a value.
        string[] args =
        [
            "--data-dir", "/tmp/bw", "--window=1600x900", "--scene", "kitchen", "--seed", "-42", "--replay", "in.jsonl",
            "--record", "out.jsonl", "--frames", "600", "--screenshot", "last.png", "--headless",
        ];

        Assert.True(LaunchOptions.TryParse(args, out var options, out _));

        // The options are compared as a whole, so an option that also changed some other property
        // would fail too.
        Assert.Equal(
            new LaunchOptions
            {
                DataDir = "/tmp/bw", Window = new WindowSize(1600, 900), SceneBuildIndex = 6, Seed = -42, ReplayFile = "in.jsonl",
                RecordFile = "out.jsonl", Frames = 600, ScreenshotFile = "last.png", Headless = true,
            },
            options);
        // The scene was given as "kitchen": names match whatever their case, and SceneName gives
        // back the list's own spelling for build index 6.
        Assert.Equal("Kitchen", options.SceneName);
    }

    /// <summary>
    /// Help and version win over mistakes elsewhere on the line, and help wins over version even
    /// when it comes second. A scene may be given by index or by name, so "--scene 7" reports
    /// "Selection".
    /// </summary>
    [Theory]
    [InlineData("", LaunchMode.Game, null)]
    [InlineData("--scene 7", LaunchMode.Game, "Selection")]
    [InlineData("--scene LevelSelection", LaunchMode.Game, "LevelSelection")]
    [InlineData("inspect", LaunchMode.Inspect, null)]
    [InlineData("inspect --data-dir /tmp/x", LaunchMode.Inspect, null)]
    [InlineData("--bogus --help", LaunchMode.Help, null)]
    [InlineData("--version", LaunchMode.Version, null)]
    [InlineData("--frames 5 --bogus --version", LaunchMode.Version, null)]
    [InlineData("--version --help", LaunchMode.Help, null)]
    public void Good_command_lines_pick_the_mode_and_scene(string commandLine, LaunchMode mode, string? scene)
    {
        // Splitting an empty string gives one empty argument unless empty entries are removed;
        // here "" has to mean no arguments.
        Assert.True(LaunchOptions.TryParse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var options, out _));
        Assert.Equal((mode, scene), (options.Mode, options.SceneName));
    }

    [Fact]
    public void Defaults_leave_the_window_size_and_data_folder_to_their_fallbacks()
    {
        Assert.True(LaunchOptions.TryParse([], out var options, out _));

        Assert.Equal(new WindowSize(1280, 720), options.WindowOrDefault);
        // The lookup answers to one variable name only, so this passes only if that very variable
        // is asked for.
        Assert.Equal(Path.GetFullPath("/srv/bw"), options.ResolveDataDir(name => name == "BRIMBLEWOOD_DATA_DIR" ? "/srv/bw" : null));
        // A given seed is returned as it is, which keeps the result independent of the clock
        // passed in.
        Assert.Equal(7, (options with { Seed = 7 }).SeedOrFromClock(TimeProvider.System));
    }

    /// <summary>
    /// The rows go down the order of choice: the option, then the environment variable, then
    /// neither. In the first two the pictures go below the chosen data folder; in the last they go
    /// below HOME.
    /// </summary>
    [Theory]
    [InlineData("--data-dir /tmp/given", null, "/tmp/given/Pictures/Brimblewood")]
    [InlineData("", "/srv/bw", "/srv/bw/Pictures/Brimblewood")]
    [InlineData("", null, "/home/player/Pictures/Brimblewood")]
    public void Kept_pictures_stay_inside_a_data_folder_chosen_on_purpose_else_go_to_the_players_pictures(string commandLine, string? fromEnvironment, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the player's pictures folder checked here is Linux's
        }

        Assert.True(LaunchOptions.TryParse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var options, out _));
        var variables = new Dictionary<string, string?>
        {
            ["BRIMBLEWOOD_DATA_DIR"] = fromEnvironment,
            ["HOME"] = "/home/player",
            ["XDG_CONFIG_HOME"] = "/nowhere/brimblewood-test",
        };
        // Any name not in the table reads as null, like a variable that is not set.
        string? Environment(string name) => variables.GetValueOrDefault(name);
        Assert.Equal(expected, options.ResolvePicturesDir(options.ResolveDataDir(Environment), Environment));
    }

    [Fact]
    public void The_runner_prints_a_mistake_and_the_usage_and_exits_with_2()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var ran = false;

        var code = CommandLineRunner.Run(["--frames", "many"], output, errors, _ => null, _ =>
        {
            ran = true;
            return 0;
        });

        Assert.Equal(2, code);
        // The exit code alone would not show that the game was left unstarted.
        Assert.False(ran);
        Assert.Empty(output.ToString());
        var lines = errors.ToString().Split('\n');
        Assert.Equal("brimblewood: --frames: \"many\" is not a whole number of frames above 0", lines[0]);
        Assert.Contains("usage: brimblewood [options]", lines[1]);
    }

    [Fact]
    public void The_runner_prints_help_and_hands_a_good_command_line_to_the_game()
    {
        var output = new StringWriter();
        // The callback would return 99, so an exit code of 0 also shows that help never reached
        // the game.
        Assert.Equal(0, CommandLineRunner.Run(["--help"], output, TextWriter.Null, _ => null, _ => 99));
        Assert.Contains("--screenshot FILE", output.ToString());
        Assert.Contains("Bedroom 3", output.ToString());

        LaunchOptions? received = null;
        var code = CommandLineRunner.Run(["--frames", "5"], TextWriter.Null, TextWriter.Null, _ => null, o =>
        {
            received = o;
            return 7;
        });
        // The game's own exit code, 7, must come back unchanged, and 5 shows that the callback got
        // the parsed options.
        Assert.Equal((7, 5), (code, received?.Frames));
    }

    [Fact]
    public void The_runner_prints_the_version_set_in_the_build_and_lists_the_option()
    {
        var output = new StringWriter();
        var ran = false;

        var code = CommandLineRunner.Run(["--version"], output, TextWriter.Null, _ => null, _ =>
        {
            ran = true;
            return 99;
        });

        Assert.Equal((0, false), (code, ran));
        // Line endings are evened out because a writer ends its lines in the platform's way.
        Assert.Equal($"Brimblewood {VersionInTheBuild()}\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.Contains("  --version ", Usage.Text);
    }

    /// <summary>The Version property of the tree's Directory.Build.props, where the game's version is set.</summary>
    private static string VersionInTheBuild()
    {
        // Climbs from the folder of the test binaries towards the root and takes the nearest
        // Directory.Build.props. At the root Parent is null, which ends the loop and leads to the
        // exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                // Single throws unless the file has exactly one Version element, so an ambiguous
                // version cannot pass unnoticed.
                var version = System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value;
                Assert.Matches(@"^\d+\.\d+\.\d+$", version);
                return version;
            }
        }

        throw new FileNotFoundException("Directory.Build.props was not found above the tests.");
    }
}

/*
 * Checks how WindowPlacement is written to the settings with Store and worked out again with
 * Resolve. Settings live in a MemoryDataFolder, and a second JsonSettingsStore over the same
 * folder plays the part of the next start. Resolve gets the launch options, the settings, the
 * screen rectangles and a log. The tests compare the placement it returns and, where it matters,
 * the lines it logged, since a corrected value must be reported and a good one must stay silent.
 */
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Microsoft.Xna.Framework;

namespace Brimblewood.Desktop.Tests.Hosting;

/// <summary>The window opens as the player left it, unless the command line says otherwise or what was stored cannot be right.</summary>
public class WindowPlacementTests
{
    /// <summary>Two screens side by side: 1920 × 1080 on the left, 1280 × 1024 on the right.</summary>
    private static readonly Rectangle[] Screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Returns the folder along with the settings, because a test that wants to see what was really
    /// kept has to open a new store over it. With no values the settings start out empty.
    /// </summary>
    private static (JsonSettingsStore Settings, MemoryDataFolder Folder) Stored(params (string Key, int Value)[] values)
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new DebugLog());
        foreach (var (key, value) in values)
        {
            settings.SetInt(key, value);
        }

        return (settings, folder);
    }

    [Fact]
    public void What_was_kept_on_exit_comes_back_at_the_next_start()
    {
        var (settings, folder) = Stored();
        new WindowPlacement(new WindowSize(1000, 700), new Point(2000, 100), true).Store(settings);

        var lines = new MemoryLogSink();
        var log = new DebugLog(lines);
        // Reads through a new store, so the values must have reached the folder and not only the
        // memory of the first store.
        var next = WindowPlacement.Resolve(new LaunchOptions(), new JsonSettingsStore(folder, log), Screens, log);

        Assert.Equal(new WindowPlacement(new WindowSize(1000, 700), new Point(2000, 100), true), next);
        // A placement that is valid on these screens comes back without a word in the log.
        Assert.Empty(lines.Entries);
    }

    [Fact]
    public void A_run_that_was_only_full_screen_keeps_the_place_stored_before()
    {
        var (settings, folder) = Stored(("WindowX", 30), ("WindowY", 40));
        // The position is null here, and Store must then leave WindowX and WindowY alone instead
        // of clearing them. The full-screen flag is still written, as 1.
        new WindowPlacement(new WindowSize(1000, 700), null, true).Store(settings);

        var stored = new JsonSettingsStore(folder, new DebugLog());
        Assert.Equal((30, 40, 1), (stored.GetInt("WindowX"), stored.GetInt("WindowY"), stored.GetInt("Fullscreen")));
    }

    [Fact]
    public void The_command_line_wins_over_what_was_stored()
    {
        var (settings, _) = Stored(("Fullscreen", 1), ("WindowWidth", 1000), ("WindowHeight", 700), ("WindowX", 10), ("WindowY", 10));
        var log = new DebugLog();

        var windowed = WindowPlacement.Resolve(new LaunchOptions { Window = new WindowSize(800, 600) }, settings, Screens, log);
        var full = WindowPlacement.Resolve(new LaunchOptions { Fullscreen = true }, settings, Screens, log);

        // A size on the command line sets aside more than the stored size: the stored full-screen
        // flag and the stored position 10, 10 are dropped as well, so the desktop places the
        // window.
        Assert.Equal(new WindowPlacement(new WindowSize(800, 600), null, false), windowed);
        Assert.True(full.Fullscreen);
    }

    /// <summary>
    /// Width and height are raised separately. For 320x1000 only the width goes up, to 640, and the
    /// height stays 1000; for 1000x100 only the height goes up, to 360.
    /// </summary>
    [Theory]
    [InlineData(320, 200, 640, 360)]
    [InlineData(320, 1000, 640, 1000)]
    [InlineData(1000, 100, 1000, 360)]
    public void A_window_asked_smaller_than_the_smallest_opens_at_the_smallest_and_says_so(int width, int height, int openWidth, int openHeight)
    {
        // The stored size is good and differs from the expected ones, so falling back to it would
        // show.
        var (settings, _) = Stored(("WindowWidth", 1000), ("WindowHeight", 700));
        var lines = new MemoryLogSink();

        var placement = WindowPlacement.Resolve(new LaunchOptions { Window = new WindowSize(width, height) }, settings, Screens, new DebugLog(lines));

        Assert.Equal(new WindowSize(openWidth, openHeight), placement.Size);
        var line = Assert.Single(lines.Entries);
        Assert.Contains($"The window size {width}x{height} is smaller than the game's smallest window, 640x360", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screen_smaller_than_the_smallest_window_still_gets_the_smallest_window()
    {
        var (settings, _) = Stored(("WindowWidth", 1280), ("WindowHeight", 720));

        // The two limits clash on a 600x300 screen: fitting the screen would go below 640x360, and
        // the smallest size wins.
        var placement = WindowPlacement.Resolve(new LaunchOptions(), settings, [new Rectangle(0, 0, 600, 300)], new DebugLog());

        Assert.Equal(WindowPlacement.MinimumSize, placement.Size);
    }

    /// <summary>
    /// A row holds the stored values, the expected placement and a part of the expected log line,
    /// or null where nothing may be logged. A stored size with one side too small is dropped as a
    /// pair: 639x700 gives the default size, not 640x700, unlike a size from the command line,
    /// which is raised. A size of exactly 640x360 is kept. The screens end at x 3200, so a window
    /// at 3300 lies beyond both.
    /// </summary>
    public static TheoryData<(string, int)[], WindowPlacement, string?> OddValues => new()
    {
        // Nothing stored: the default window, placed by the desktop.
        { [], new WindowPlacement(WindowSize.Default, null, false), null },
        { [("WindowWidth", 639), ("WindowHeight", 700)], new WindowPlacement(WindowSize.Default, null, false), "window size 639x700" },
        { [("WindowWidth", 1000), ("WindowHeight", 359)], new WindowPlacement(WindowSize.Default, null, false), "window size 1000x359" },
        { [("WindowWidth", -5), ("WindowHeight", int.MaxValue)], new WindowPlacement(WindowSize.Default, null, false), "window size" },
        { [("WindowWidth", 640), ("WindowHeight", 360)], new WindowPlacement(new WindowSize(640, 360), null, false), null },
        // Right of both screens, below them, and only a sliver of the title bar on a screen.
        { [("WindowX", 3300), ("WindowY", 10)], new WindowPlacement(WindowSize.Default, null, false), "on no screen" },
        { [("WindowX", 10), ("WindowY", 1100)], new WindowPlacement(WindowSize.Default, null, false), "on no screen" },
        { [("WindowX", -1250), ("WindowY", 10)], new WindowPlacement(WindowSize.Default, null, false), "on no screen" },
        // Across the seam between the screens is fine, and so is the second screen.
        { [("WindowX", 1500), ("WindowY", 10)], new WindowPlacement(WindowSize.Default, new Point(1500, 10), false), null },
        { [("WindowX", 1900), ("WindowY", 900)], new WindowPlacement(WindowSize.Default, new Point(1900, 900), false), null },
        { [("Fullscreen", 2)], new WindowPlacement(WindowSize.Default, null, false), "\"Fullscreen\" is 2" },
        // Larger than the screen it opens on: shrunk side by side to the first screen, or to the one it was left on.
        { [("WindowWidth", 2600), ("WindowHeight", 1500)], new WindowPlacement(new WindowSize(1920, 1080), null, false), "larger than its screen (1920x1080)" },
        { [("WindowWidth", 2600), ("WindowHeight", 900)], new WindowPlacement(new WindowSize(1920, 900), null, false), "the window opens at 1920x900" },
        {
            [("WindowWidth", 1600), ("WindowHeight", 1200), ("WindowX", 2000), ("WindowY", 0)],
            new WindowPlacement(new WindowSize(1280, 1024), new Point(2000, 0), false), "larger than its screen (1280x1024)"
        },
        { [("WindowWidth", 1920), ("WindowHeight", 1080)], new WindowPlacement(new WindowSize(1920, 1080), null, false), null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_stored_size_or_place_is_told_and_left_out(ValueTuple<string, int>[] stored, WindowPlacement expected, string? told)
    {
        var (settings, _) = Stored(stored);
        var lines = new MemoryLogSink();
        var log = new DebugLog(lines);

        Assert.Equal(expected, WindowPlacement.Resolve(new LaunchOptions(), settings, Screens, log));
        if (told is null)
        {
            // For good values silence is part of the result: any line in the log fails the row.
            Assert.Empty(lines.Entries);
        }
        else
        {
            // Other lines may be logged too; one with the expected text is enough.
            Assert.Contains(lines.Entries, e => e.Text.Contains(told, StringComparison.Ordinal));
        }
    }
}

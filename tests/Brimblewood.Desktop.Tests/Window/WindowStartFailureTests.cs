using Brimblewood.Desktop.Hosting;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>
/// A window that cannot be made is told in one line on the console and in the log, and the game fails
/// with 1: never a stack trace, never an invisible window that plays on and exits as if all went well.
/// </summary>
public class WindowStartFailureTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_fails()
    {
        var (run, log) = StartWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        AssertToldInOneLine(run, log, "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)");
    }

    /// <summary>The window library's stand-in driver opens windows that have no OpenGL at all.</summary>
    [WindowFact]
    public void Without_graphics_that_can_start_the_game_says_so_in_one_line_and_fails()
    {
        var (run, log) = StartWith(new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = "dummy" });

        AssertToldInOneLine(run, log, "there is no usable OpenGL graphics here");
    }

    /// <summary>The software renderer sent looking for its driver where there is none: the display refuses the context.</summary>
    [WindowFact]
    public void With_a_graphics_driver_that_cannot_load_the_game_says_so_in_one_line_and_fails()
    {
        var (run, log) = StartWith(new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["LIBGL_DRIVERS_PATH"] = "/nonexistent" });

        AssertToldInOneLine(run, log, "there is no usable OpenGL graphics here");
        Assert.DoesNotContain("X Error of failed request", run.Errors, StringComparison.Ordinal);
    }

    public static TheoryData<string?, string?, bool, bool> Displays => new()
    {
        { ":0", null, true, true },
        { null, "wayland-0", true, true },
        { ":1", "wayland-1", true, true },
        { null, null, true, false },
        // An empty variable names no display either.
        { "", "", true, false },
        // Elsewhere the desktop is always there.
        { null, null, false, true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Only_a_linux_start_without_a_display_variable_has_no_display(string? display, string? wayland, bool isLinux, bool hasDisplay)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(hasDisplay, WindowStartProblem.NoDisplay(name => environment.GetValueOrDefault(name), isLinux) is null);
    }

    private static (GameProcess.Result Run, string Log) StartWith(Dictionary<string, string?> environment)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--frames", "30", "--data-dir", temp.File("data")], environment);
        var logFile = temp.File("data/logs/brimblewood.log");
        return (run, File.Exists(logFile) ? File.ReadAllText(logFile) : "");
    }

    private static void AssertToldInOneLine(GameProcess.Result run, string log, string missing)
    {
        Assert.True(run.ExitCode == 1, run.ToString());
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var told = Assert.Single(lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains(missing, told, StringComparison.Ordinal);
        Assert.Contains("--headless runs it without a window", told, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        Assert.Contains(told, log.Split('\n'));
        Assert.DoesNotContain("The first frame is on the screen.", run.Errors, StringComparison.Ordinal);
    }
}

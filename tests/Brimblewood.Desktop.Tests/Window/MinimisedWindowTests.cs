using System.Diagnostics;
using System.Globalization;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>
/// The window minimised and brought back. The virtual display has no window
/// manager to minimise it, so the test marks the window hidden the way a
/// desktop's window manager does when the player minimises it, and takes the
/// mark away again to restore it.
/// </summary>
public class MinimisedWindowTests
{
    private const string Minimised = "The window is minimised: the sound is paused and nothing is drawn.";
    private const string Back = "The window is back: the sound and the drawing go on.";

    [X11ToolsFact]
    public void A_minimised_window_pauses_the_sound_draws_nothing_and_comes_back_when_restored()
    {
        using var data = new TempFolder();
        var trace = data.File("frames.txt");
        using var game = RunningGame.StartAndWaitFor(
            ["--frames", int.MaxValue.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path],
            "The starting scene is on the screen.",
            new Dictionary<string, string?> { ["BRIMBLEWOOD_FRAME_TRACE"] = trace });
        var started = Process.GetProcessById(game.Id).StartTime.ToUniversalTime();
        var window = X11Tools.FindWindow(game.Id);
        Thread.Sleep(1000);
        var shownFrom = DateTime.UtcNow;
        Thread.Sleep(2000);
        var shownTo = DateTime.UtcNow;

        X11Tools.Run("xprop", "-id", window, "-f", "_NET_WM_STATE", "32a", "-set", "_NET_WM_STATE", "_NET_WM_STATE_HIDDEN");
        WaitForLine(game, Minimised);
        var minimisedFrom = DateTime.UtcNow;
        var minimisedCpu = CpuSecondsOver(game, TimeSpan.FromSeconds(2));
        var minimisedTo = DateTime.UtcNow;

        X11Tools.Run("xprop", "-id", window, "-remove", "_NET_WM_STATE");
        WaitForLine(game, Back);
        Thread.Sleep(1000);
        // Over three seconds, as a busy machine (the other window tests drawing beside it) may slow the first frames back.
        var backFrom = DateTime.UtcNow;
        Thread.Sleep(3000);
        var backTo = DateTime.UtcNow;
        game.Interrupt();

        var frames = File.ReadAllLines(trace).Select(l => started.AddMilliseconds(double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture))).ToArray();
        int Shown(DateTime from, DateTime to) => frames.Count(t => t >= from && t < to);
        Assert.True(Shown(shownFrom, shownTo) >= 10, $"{Shown(shownFrom, shownTo)} frames were shown in 2 s before minimising");
        Assert.Equal(0, Shown(minimisedFrom, minimisedTo));
        Assert.True(Shown(backFrom, backTo) >= 5, $"{Shown(backFrom, backTo)} frames were shown in the three seconds after restoring");
        Assert.True(minimisedCpu < 0.4, $"minimised, the game used {minimisedCpu:0.00} s of processor time in 2 s");
        Assert.Equal(0, game.ExitCode);
    }

    private static void WaitForLine(RunningGame game, string line)
    {
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (!game.Errors.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"The game did not write \"{line}\":\n{game.Errors}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The processor time, user and system, the game used over <paramref name="span"/>.</summary>
    private static double CpuSecondsOver(RunningGame game, TimeSpan span)
    {
        var before = CpuTicks(game.Id);
        Thread.Sleep(span);
        return (CpuTicks(game.Id) - before) / 100.0;
    }

    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A window test that also needs the X tools that look at and mark a window (xprop, xwininfo and any
/// others it names); skipped where they are missing, unless the window tests are required.
/// </summary>
public sealed class X11ToolsFactAttribute : FactAttribute
{
    public X11ToolsFactAttribute(params string[] others)
    {
        string[] tools = ["xprop", "xwininfo", .. others];
        Skip = WindowFactAttribute.NoWindowReason()
            ?? (WindowFactAttribute.Required || tools.All(OnPath) ? null : $"{string.Join(", ", tools)} are not all installed (X11 utilities).");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Any(dir => Path.IsPathFullyQualified(dir) && File.Exists(Path.Combine(dir, program)));
}

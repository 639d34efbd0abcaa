using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>The X tools the window tests look at the game's window with.</summary>
internal static partial class X11Tools
{
    /// <summary>The game's own window: other window tests may show theirs on the same display at the same time.</summary>
    public static string FindWindow(int processId)
    {
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (DateTime.UtcNow < deadline)
        {
            foreach (Match found in WindowLine().Matches(Run("xwininfo", "-root", "-tree")))
            {
                var window = found.Groups[1].Value;
                if (Run("xprop", "-id", window, "_NET_WM_PID").Trim().EndsWith(" = " + processId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                {
                    return window;
                }
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException("The game's window did not appear on the display.");
    }

    public static string Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }

    [GeneratedRegex("^\\s*(0x[0-9a-f]+) \"Brimblewood\"", RegexOptions.Multiline)]
    private static partial Regex WindowLine();

    /// <summary>Where the window is on the display and how large its inside is, as xwininfo tells it.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var info = Run("xwininfo", "-id", window);
        int Field(string name) => int.Parse(Regex.Match(info, name + @":\s+(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }
}

namespace Brimblewood.Desktop.Services;

/// <summary>A program that puts what it reads from its input (a text, or a picture with the options saying so) on the clipboard.</summary>
public sealed record ClipboardTool(string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>
    /// The tools to try, best first. On Linux the Wayland tool leads when a
    /// Wayland session is running, else the X tools do (the Wayland tool fails
    /// outside Wayland, and the X tools reach Wayland only through its X bridge).
    /// </summary>
    public static IReadOnlyList<ClipboardTool> Candidates(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return [new("clip", [])];
        }

        if (OperatingSystem.IsMacOS())
        {
            return [new("pbcopy", [])];
        }

        ClipboardTool wayland = new("wl-copy", []);
        ClipboardTool[] x11 = [new("xclip", ["-selection", "clipboard"]), new("xsel", ["--clipboard", "--input"])];
        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? [.. x11, wayland] : [wayland, .. x11];
    }

    /// <summary>The first candidate the launcher can start, or null when the desktop has none.</summary>
    public static ClipboardTool? Find(IProcessLauncher launcher, Func<string, string?> environment) =>
        Candidates(environment).FirstOrDefault(tool => launcher.IsAvailable(tool.Program));
}

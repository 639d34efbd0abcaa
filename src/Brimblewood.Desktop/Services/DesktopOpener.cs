namespace Brimblewood.Desktop.Services;

/// <summary>The program that opens a link or a file with the user's chosen application.</summary>
public static class DesktopOpener
{
    public static string ForThisPlatform() =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";
}

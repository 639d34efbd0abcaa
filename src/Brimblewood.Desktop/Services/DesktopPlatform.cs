namespace Brimblewood.Desktop.Services;

/// <summary>The kind of desktop the game runs on, where its programs and their options differ.</summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the other desktops of the freedesktop kind.</summary>
    Freedesktop,
    Windows,
    MacOS,
}

public static class DesktopPlatforms
{
    public static DesktopPlatform ThisOne() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Freedesktop;
}

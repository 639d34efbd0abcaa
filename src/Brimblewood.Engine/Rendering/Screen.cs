namespace Brimblewood.Engine.Rendering;

public enum SleepTimeout
{
    /// <summary>The device's own setting.</summary>
    SystemSetting,

    /// <summary>Keep the screen on while the game runs.</summary>
    NeverSleep,
}

/// <summary>
/// The screen the game draws on, in engine screen pixels: the game's picture,
/// which the host letterboxes into the window. The headless host keeps the
/// 1920 × 1080 design size.
/// </summary>
public sealed class Screen
{
    public const int DesignWidth = 1920;
    public const int DesignHeight = 1080;

    public int Width { get; set; } = DesignWidth;

    public int Height { get; set; } = DesignHeight;

    /// <summary>Dots per inch of the display, 0 when the device does not say.</summary>
    public float Dpi { get; set; }

    /// <summary>The game asks to fill the screen; the window host follows it (and F11 changes it too).</summary>
    public bool FullScreen { get; set; }

    public SleepTimeout SleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>The host's window is minimised: nothing of the game is on show. The headless host never is.</summary>
    public bool IsMinimised { get; set; }

    /// <summary>The host's window has the keyboard focus (a headless run always has).</summary>
    public bool HasFocus { get; set; } = true;
}

using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// Converts between pixels of the design picture (1920 × 1080, origin at the
/// top-left, as a screenshot is read) and engine screen pixels (the screen's
/// own size, origin at the bottom-left). Recordings use design pixels so one
/// recording replays the same at any window size.
/// </summary>
public static class DesignPixels
{
    public static Vector2 ToScreen(Vector2 design, Screen screen) => new(
        design.X * Width(screen) / Screen.DesignWidth,
        (Screen.DesignHeight - design.Y) * Height(screen) / Screen.DesignHeight);

    public static Vector2 FromScreen(Vector2 screenPixels, Screen screen) => new(
        screenPixels.X * Screen.DesignWidth / Width(screen),
        Screen.DesignHeight - (screenPixels.Y * Screen.DesignHeight / Height(screen)));

    // A window minimised to nothing reports a zero size; the picture keeps at least one pixel.
    private static float Width(Screen screen) => Math.Max(1, screen.Width);

    private static float Height(Screen screen) => Math.Max(1, screen.Height);
}

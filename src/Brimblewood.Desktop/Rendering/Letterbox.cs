using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Where the 1920 × 1080 design picture sits in a window of any size: as large
/// as fits while keeping its 16:9 shape, centred, with bars on the two sides
/// that are left over. Window pixels count from the top-left, as the window
/// system reports the pointer.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>Window pixels per design pixel.</summary>
    public float Scale => Width / Screen.DesignWidth;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        // A minimised window reports no size; keep the mapping finite.
        var width = Math.Max(1, windowWidth);
        var height = Math.Max(1, windowHeight);
        var scale = Math.Min(width / (float)Screen.DesignWidth, height / (float)Screen.DesignHeight);
        var pictureWidth = Screen.DesignWidth * scale;
        var pictureHeight = Screen.DesignHeight * scale;
        return new Letterbox((width - pictureWidth) / 2f, (height - pictureHeight) / 2f, pictureWidth, pictureHeight);
    }

    /// <summary>The design pixel (origin top-left, as read off a screenshot) under a window pixel; outside the picture on the bars.</summary>
    public Vector2 WindowToDesign(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>The engine screen pixel (design size, origin bottom-left) under a window pixel.</summary>
    public Vector2 WindowToEngine(Vector2 window)
    {
        var design = WindowToDesign(window);
        return new Vector2(design.X, Screen.DesignHeight - design.Y);
    }

    /// <summary>The window pixel of a design pixel: where the picture's point is shown.</summary>
    public Vector2 DesignToWindow(Vector2 design) => new(X + design.X * Scale, Y + design.Y * Scale);
}

namespace Brimblewood.Engine.Widgets;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text inside the widget's rectangle, in the tint colour. The host lays it
/// out and draws it with the named font (a file of the assets' fonts folder
/// without its extension). Labels are not ray-cast targets unless asked: a
/// caption should not stop a press from reaching the room behind it.
/// </summary>
public sealed class TextLabel : Widget
{
    public const string DefaultFont = "Comfortaa-Bold";

    public string Text = string.Empty;

    public string FontName = DefaultFont;

    /// <summary>Line height in reference pixels; the canvas scale applies on top.</summary>
    public float FontSize = 40f;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Break lines at spaces to fit the rectangle's width; otherwise one line per line of the text.</summary>
    public bool Wrap = true;

    public TextLabel() => RaycastTarget = false;
}

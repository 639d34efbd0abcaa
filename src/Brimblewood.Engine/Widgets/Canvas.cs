using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// A screen-space layer of widgets: everything under its object is laid out at
/// the 1920 × 1080 reference size and scaled to the screen, matching width and
/// height halfway so a wider or taller screen neither crops nor shrinks the
/// layout much. Canvases draw in <see cref="SortOrder"/>, lowest first; equal
/// orders draw in hierarchy order. Disabling the component switches the whole
/// layer off: it is then neither drawn nor hit, which is how a picture of the
/// room is taken without its controls. A canvas under another canvas is a
/// layer of its own, laid out over the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public int SortOrder;

    /// <summary>exp((ln(w / 1920) + ln(h / 1080)) / 2); 1 for a screen without a size (a minimised window).</summary>
    public static float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return 1f;
        }

        return MathF.Exp((MathF.Log(width / ReferenceWidth) + MathF.Log(height / ReferenceHeight)) / 2f);
    }

    protected internal override void OnActivate() => World.Widgets.AddCanvas(this);

    protected internal override void OnDeactivate() => World.Widgets.RemoveCanvas(this);
}

using System.Drawing;
using Color = Brimblewood.Engine.Rendering.Color;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Picture;

/// <summary>
/// Makes a shown picture of any size fill a box: the picture is cut to the
/// box's proportions about its middle, then scaled to the box. With rounded
/// corners it is cut out as a card of its own (<see cref="FramedCut"/>), to lie
/// over a card's face and hide all of its drawing.
/// </summary>
public sealed class FitPicture : Component
{
    /// <summary>The box in the parent's units.</summary>
    public Vector2 Box = Vector2.One;

    /// <summary>The radius of the box's rounded corners and the width of its outline, in the parent's units; 0 for a plain cut.</summary>
    public float CornerRadius;

    public float Outline;

    public Color OutlineColor = Color.Black;

    protected override void OnStart()
    {
        if (GetComponent<SpriteRenderer>() is not { Sprite: { } shown } renderer || shown.Rect.Width <= 0 || shown.Rect.Height <= 0
            || Box.X <= 0 || Box.Y <= 0)
        {
            return;
        }

        var cut = MiddleCut.Of(shown.Rect, Box.X / Box.Y);
        var fitted = CornerRadius > 0 && !shown.Texture.PixelsReleased
            ? Framed(shown, cut)
            : new Sprite(shown.Name, shown.Texture, cut, new Vector2(0.5f, 0.5f), shown.PixelsPerUnit);
        renderer.Sprite = fitted;
        var scale = Box.X / fitted.Size.X;
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private Sprite Framed(Sprite shown, RectangleF cut)
    {
        var pixelsPerBoxUnit = cut.Width / Box.X;
        var framed = FramedCut.Make(shown.Texture, cut, CornerRadius * pixelsPerBoxUnit, Outline * pixelsPerBoxUnit, OutlineColor);
        return new Sprite(shown.Name, framed, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: shown.PixelsPerUnit);
    }
}

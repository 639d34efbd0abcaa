using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using RectangleF = System.Drawing.RectangleF;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Brimblewood.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Draws the canvases on top of the room, bottom layer first and each in
/// hierarchy order: images (nine-sliced when their sprite has borders, a plain
/// fill without a sprite), raw pictures and labels, each outline first, and
/// everything under a clipping viewport (scroll lists) cut to it.
/// </summary>
internal sealed class WidgetPainter(World world, QuadBatch batch, GpuTextures textures, TextPainter text, Texture2D white)
{
    private static readonly Vector2[] s_outlineDirections = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    private readonly List<WidgetDrawItem> _items = [];
    private readonly List<WidgetQuad> _quads = [];
    private int _targetWidth;
    private int _targetHeight;
    private float _detail = 1;

    /// <param name="detail">Screen pixels per picture pixel, so text is rasterised at the size it is shown.</param>
    public void Paint(int targetWidth, int targetHeight, float detail)
    {
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _detail = detail;
        world.Widgets.CollectDrawList(_items);
        foreach (var item in _items)
        {
            batch.SetClip(item.Clip is { } clip ? ToScissor(clip) : null);
            if (item.Outline is { } outline && outline.EffectColor.A > 0)
            {
                foreach (var direction in s_outlineDirections)
                {
                    PaintWidget(item.Widget, item.Placement, outline.EffectColor with { A = outline.EffectColor.A * item.Widget.Tint.A }, direction * outline.Distance);
                }
            }

            PaintWidget(item.Widget, item.Placement, item.Widget.Tint, Vector2.Zero);
        }

        batch.SetClip(null);
        _items.Clear();
    }

    private void PaintWidget(Widget widget, in WidgetPlacement placement, EngineColor tint, Vector2 offset)
    {
        if (tint.A <= 0)
        {
            return;
        }

        var color = Premultiplied.From(tint);
        switch (widget)
        {
            case Image image:
                PaintImage(image, placement, color, offset);
                break;
            case RawImage raw:
                PaintRaw(raw, placement, color, offset);
                break;
            case TextLabel label:
                text.Paint(label, placement, _targetHeight, _detail, color, offset);
                break;
        }
    }

    private void PaintImage(Image image, in WidgetPlacement placement, XnaColor color, Vector2 offset)
    {
        if (image.Sprite is not { } sprite)
        {
            PaintQuad(white, placement, placement.Rect, XnaVector2.Zero, XnaVector2.One, color, offset);
            return;
        }

        ImageGeometry.GetQuads(image, placement.Rect, _quads);
        var sliced = sprite.Border != Vector4.Zero;
        var density = image.Preview ? GpuTextures.SmallestKept : sliced || _quads.Count == 0 ? 0 : Density(placement, _quads[0]);
        var region = textures.Get(sprite.Texture, density);
        batch.SetFullSizeOnly(sliced);
        foreach (var quad in _quads)
        {
            var s = quad.Source;
            PaintQuad(region.Gpu, placement, quad.Target, region.Uv(s.X, s.Y), region.Uv(s.Right, s.Bottom), color, offset);
        }
    }

    private void PaintRaw(RawImage raw, in WidgetPlacement placement, XnaColor color, Vector2 offset)
    {
        if (raw.Texture is not { } texture)
        {
            PaintQuad(white, placement, placement.Rect, XnaVector2.Zero, XnaVector2.One, color, offset);
            return;
        }

        var quad = ImageGeometry.RawQuad(raw, placement.Rect);
        var region = textures.Get(texture);
        batch.SetFullSizeOnly(false);
        var s = quad.Source;
        PaintQuad(region.Gpu, placement, quad.Target, region.Uv(s.X, s.Y), region.Uv(s.Right, s.Bottom), color, offset);
    }

    /// <summary>The picture's pixels per target pixel where the quad draws it, along its less squeezed side.</summary>
    private XnaVector2 Corner(in WidgetPlacement placement, Vector2 layout) => ToTarget(placement.ToScreen(layout));

    private float Density(in WidgetPlacement placement, WidgetQuad quad)
    {
        var min = quad.Target.Min;
        var max = quad.Target.Max;
        var origin = Corner(placement, min);
        var across = XnaVector2.Distance(origin, Corner(placement, new Vector2(max.X, min.Y)));
        var down = XnaVector2.Distance(origin, Corner(placement, new Vector2(min.X, max.Y)));
        return MathF.Min(quad.Source.Width / across, quad.Source.Height / down);
    }

    /// <summary>A rectangle of the widget's layout space (y up) through its placement into target pixels (y down).</summary>
    private void PaintQuad(Texture2D texture, in WidgetPlacement placement, LayoutRect target, XnaVector2 uvTopLeft, XnaVector2 uvBottomRight,
        XnaColor color, Vector2 offset)
    {
        var min = target.Min + offset;
        var max = target.Max + offset;
        batch.Add(texture,
            ToTarget(placement.ToScreen(new Vector2(min.X, max.Y))),
            ToTarget(placement.ToScreen(max)),
            ToTarget(placement.ToScreen(new Vector2(max.X, min.Y))),
            ToTarget(placement.ToScreen(min)),
            uvTopLeft, uvBottomRight, color);
    }

    private XnaVector2 ToTarget(Vector2 screen) => new(screen.X, _targetHeight - screen.Y);

    /// <summary>A clip in engine pixels (y up) as a rectangle of picture pixels (y down), kept on the picture.</summary>
    private RectangleF ToScissor(LayoutRect clip)
    {
        var left = Math.Clamp(clip.X, 0, _targetWidth);
        var right = Math.Clamp(clip.XMax, 0, _targetWidth);
        var top = Math.Clamp(_targetHeight - clip.YMax, 0, _targetHeight);
        var bottom = Math.Clamp(_targetHeight - clip.Y, 0, _targetHeight);
        return RectangleF.FromLTRB(left, top, Math.Max(left, right), Math.Max(top, bottom));
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Brimblewood.Engine.Widgets;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Lays out and draws labels. A label's text is broken into lines (at spaces
/// to fit its width when it wraps), placed in its rectangle by its alignment,
/// and rasterised at the size it appears on the screen so it stays sharp; the
/// glyph quads then go through the widget's placement, so labels turn and
/// scale with their panels. Layouts are kept per label until its text, font,
/// size or width changes.
/// </summary>
internal sealed class TextPainter : IFontStashRenderer2
{
    private readonly QuadBatch _batch;
    private readonly FontLibrary _fonts;
    private readonly ConditionalWeakTable<TextLabel, Layout> _layouts = [];
    private Matrix3x2 _toTarget;

    public TextPainter(GraphicsDevice device, QuadBatch batch, FontLibrary fonts)
    {
        GraphicsDevice = device;
        _batch = batch;
        _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <param name="offset">A shift in the widget's layout space, for the outline copies.</param>
    /// <param name="detail">Screen pixels per picture pixel: glyphs are rasterised that much finer (or coarser) and drawn back at picture size.</param>
    public void Paint(TextLabel label, in WidgetPlacement placement, int targetHeight, float detail, XnaColor color, Vector2 offset = default)
    {
        if (string.IsNullOrEmpty(label.Text) || _fonts.Get(label.FontName) is not { } system)
        {
            return;
        }

        var scale = placement.Scale * (detail > 0 && float.IsFinite(detail) ? detail : 1f);
        if (!(scale.X > 0) || !(scale.Y > 0) || !(label.FontSize > 0))
        {
            return;
        }

        var rect = placement.Rect;
        var pixelSize = Math.Clamp(MathF.Round(label.FontSize * scale.Y), 1f, 1000f);
        var width = rect.Width * scale.X;
        var font = system.GetFont(pixelSize);
        var layout = LayoutOf(label, font, pixelSize, width);

        // Text space: pixels as shown on the screen, y down, from the rectangle's top-left; then the widget's placement; then picture pixels (y down).
        var toLocal = Matrix3x2.CreateScale(1f / scale.X, -1f / scale.Y) * Matrix3x2.CreateTranslation(rect.X + offset.X, rect.YMax + offset.Y);
        var flip = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0, targetHeight);
        _toTarget = toLocal * placement.LocalToScreen * flip;

        var lineHeight = font.LineHeight;
        var total = layout.Lines.Count * lineHeight;
        var height = rect.Height * scale.Y;
        var top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - total,
            _ => (height - total) / 2f,
        };

        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var lineWidth = layout.Widths[i];
            var left = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - lineWidth,
                _ => (width - lineWidth) / 2f,
            };

            font.DrawText(this, layout.Lines[i], new XnaVector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), color);
        }
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        _batch.Add(texture, Moved(topLeft), Moved(topRight), Moved(bottomRight), Moved(bottomLeft));
    }

    private VertexPositionColorTexture Moved(in VertexPositionColorTexture vertex)
    {
        var p = Vector2.Transform(new Vector2(vertex.Position.X, vertex.Position.Y), _toTarget);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), vertex.Color, vertex.TextureCoordinate);
    }

    private Layout LayoutOf(TextLabel label, DynamicSpriteFont font, float pixelSize, float width)
    {
        if (_layouts.TryGetValue(label, out var known) && known.Matches(label, font, pixelSize, width))
        {
            return known;
        }

        var layout = new Layout(label.Text, font, pixelSize, width, label.Wrap);
        foreach (var paragraph in label.Text.Replace("\r\n", "\n").Split('\n'))
        {
            if (label.Wrap)
            {
                Wrap(paragraph, font, width, layout);
            }
            else
            {
                layout.Add(paragraph, font);
            }
        }

        _layouts.AddOrUpdate(label, layout);
        return layout;
    }

    /// <summary>Greedy breaking at spaces; a word longer than the width keeps a line of its own.</summary>
    private static void Wrap(string paragraph, DynamicSpriteFont font, float width, Layout layout)
    {
        var words = paragraph.Split(' ');
        var line = string.Empty;
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureString(candidate).X > width)
            {
                layout.Add(line, font);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        layout.Add(line, font);
    }

    private sealed class Layout(string text, DynamicSpriteFont font, float pixelSize, float width, bool wrap)
    {
        public List<string> Lines { get; } = [];

        public List<float> Widths { get; } = [];

        public bool Matches(TextLabel label, DynamicSpriteFont f, float size, float w) =>
            string.Equals(label.Text, text, StringComparison.Ordinal) && ReferenceEquals(f, font) && size == pixelSize && w == width && label.Wrap == wrap;

        public void Add(string line, DynamicSpriteFont f)
        {
            Lines.Add(line);
            Widths.Add(line.Length == 0 ? 0 : f.MeasureString(line).X);
        }
    }
}

using System.Drawing;
using Brimblewood.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Rendering;

/// <summary>The soft halo of one sprite: a white picture whose alpha fades out from the sprite's shape.</summary>
/// <param name="Texture">The halo, premultiplied white.</param>
/// <param name="Margin">How far the halo's picture reaches past each edge of the sprite's rectangle, in sprite pixels.</param>
/// <param name="Width">The halo picture's width in sprite pixels.</param>
/// <param name="Height">The halo picture's height in sprite pixels.</param>
internal sealed record GlowMask(Texture2D Texture, float Margin, float Width, float Height)
{
    public int LastUsedFrame { get; set; }
}

/// <summary>
/// Makes the halos drawn behind a held item. The card cannot be asked for a
/// blurred outline without a shader of our own, so the halo is worked out once
/// per sprite and width on the CPU, from a distance map of the sprite's shape
/// at half its resolution (it is soft anyway), and kept while it is in use.
/// </summary>
internal sealed class GlowMasks(GraphicsDevice device, ShapeMasks shapes) : IDisposable
{
    private const int UnusedFrames = 300;
    private const float MaximumWidth = 64f;

    private readonly Dictionary<(Sprite Sprite, int Width), GlowMask> _masks = [];
    private readonly List<(Sprite, int)> _evict = [];

    public GlowMask? Get(Sprite sprite, float width, int frame)
    {
        var w = (int)MathF.Round(Math.Clamp(float.IsFinite(width) ? width : 0, 0, MaximumWidth));
        if (w <= 0)
        {
            return null;
        }

        if (!_masks.TryGetValue((sprite, w), out var mask))
        {
            mask = Build(sprite, w);
            _masks[(sprite, w)] = mask;
        }

        mask.LastUsedFrame = frame;
        if (frame % 60 == 0)
        {
            EvictUnused(frame);
        }

        return mask;
    }

    public void Dispose()
    {
        foreach (var mask in _masks.Values)
        {
            mask.Texture.Dispose();
        }

        _masks.Clear();
    }

    private GlowMask Build(Sprite sprite, int width)
    {
        var rect = Rectangle.Round(sprite.Rect);
        rect.Intersect(new Rectangle(0, 0, sprite.Texture.Width, sprite.Texture.Height));
        var step = Math.Min(rect.Width, rect.Height) >= 64 ? 2 : 1;
        var reach = (width + step - 1) / step;
        var pad = reach + 1;
        var cols = (Math.Max(rect.Width, 1) + step - 1) / step;
        var rows = (Math.Max(rect.Height, 1) + step - 1) / step;
        var mw = cols + 2 * pad;
        var mh = rows + 2 * pad;

        var inside = new bool[mw * mh];
        var shape = shapes.Of(sprite.Texture);
        for (var my = 0; my < rows; my++)
        {
            for (var mx = 0; mx < cols; mx++)
            {
                inside[(my + pad) * mw + mx + pad] = AnyInside(shape, rect, mx * step, my * step, step);
            }
        }

        var distance = DistanceMap.SquaredToNearest(inside, mw, mh);
        var bytes = new byte[mw * mh * 4];
        for (var i = 0; i < inside.Length; i++)
        {
            var t = inside[i] ? 1f : Math.Clamp(1f - MathF.Sqrt(distance[i]) / reach, 0f, 1f);
            var a = (byte)MathF.Round(t * t * (3f - 2f * t) * 255f);
            bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = bytes[i * 4 + 3] = a;
        }

        var texture = new Texture2D(device, mw, mh, mipmap: false, SurfaceFormat.Color);
        texture.SetData(bytes);
        return new GlowMask(texture, pad * step + (sprite.Rect.X - rect.X), mw * step, mh * step);
    }

    /// <summary>Whether any pixel of the block belongs to the shape: its strongest alpha is at least half.</summary>
    private static bool AnyInside(ShapeMask shape, Rectangle rect, int x, int y, int step)
    {
        if (shape.IsSolid)
        {
            return true;
        }

        for (var dy = 0; dy < step && y + dy < rect.Height; dy++)
        {
            for (var dx = 0; dx < step && x + dx < rect.Width; dx++)
            {
                if (shape.Inside(rect.X + x + dx, rect.Y + y + dy))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void EvictUnused(int frame)
    {
        foreach (var (key, mask) in _masks)
        {
            if (frame - mask.LastUsedFrame > UnusedFrames)
            {
                _evict.Add(key);
            }
        }

        foreach (var key in _evict)
        {
            _masks.Remove(key, out var mask);
            mask!.Texture.Dispose();
        }

        _evict.Clear();
    }
}

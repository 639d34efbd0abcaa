/*
 * Paints one frame of the room into the batch by merging two sequences, the world's draw list and
 * a depth-sorted index over the live particles. Paint first derives the world-to-target mapping
 * from the main camera and stores it in fields that ToTarget reads, so the other painting methods
 * only work after that step. Each quad is worked out in world units, converted corner by corner,
 * and added with a premultiplied colour. Without a main camera nothing is painted.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Draws the room through the main camera: sprites far to near, each held
/// item's halo just behind it, and the live particles slotted in among the
/// sprites by their depth (a burst in front of the room, behind the item in
/// the player's hand).
/// </summary>
internal sealed class WorldPainter(World world, QuadBatch batch, GpuTextures textures, GlowMasks glows, Texture2D white)
{
    private readonly List<ParticleView> _particles = [];
    /// <summary>
    /// Indices into _particles, reused between frames. Only the first particleCount entries belong
    /// to the current frame; the rest are leftovers.
    /// </summary>
    private int[] _order = new int[64];

    // World units to target pixels (y down) for this frame's camera: x' = x * Scale.X + Offset.X.
    private Vector2 _scale;
    private Vector2 _offset;

    public void Paint(int targetHeight, int frame)
    {
        if (world.Cameras.Main is not { } camera)
        {
            return;
        }

        // Two probe points give the whole mapping, which holds only while the camera neither
        // rotates nor scales by depth. With the origin at (160, 90), (1, 1) at (176, 106) and a
        // height of 180, scale is (16, -16) and offset (160, 90), so world y 1 lands at 74.
        var origin = camera.WorldToScreen(Vector3.Zero);
        var unit = camera.WorldToScreen(new Vector3(1, 1, 0));
        _scale = new Vector2(unit.X - origin.X, -(unit.Y - origin.Y));
        _offset = new Vector2(origin.X, targetHeight - origin.Y);

        var particleCount = SortedParticles();
        var next = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var renderer in world.DrawList.InDrawOrder())
        {
            var z = renderer.Transform.Position.Z;
            // Larger Z is farther. The strict comparison leaves a particle at the sprite's own
            // depth until after it, so it shows in front.
            while (next < particleCount && _particles[_order[next]].Position.Z > z)
            {
                PaintParticle(_particles[_order[next++]]);
            }

            PaintSprite(renderer, corners, frame);
        }

        while (next < particleCount)
        {
            PaintParticle(_particles[_order[next++]]);
        }
    }

    private void PaintSprite(SpriteRenderer renderer, Span<Vector2> corners, int frame)
    {
        var sprite = renderer.Sprite!;
        renderer.GetWorldCorners(corners);
        var rect = sprite.Rect;
        // Comes before the sprite's own quad so that the halo lies behind it.
        if (renderer.Glow is { } glow && glows.Get(sprite, glow.Width, frame) is { } mask)
        {
            PaintGlow(corners, rect, mask, glow.Color, renderer.Tint.A);
        }

        if (renderer.Tint.A <= 0)
        {
            return;
        }

        // Corners run bottom left, bottom right, top right, top left.
        var topLeft = ToTarget(corners[3]);
        var topRight = ToTarget(corners[2]);
        var bottomLeft = ToTarget(corners[0]);
        // Source pixels per target pixel on the more magnified axis: a 32 by 32 rectangle drawn 64
        // by 128 gives min(0.5, 0.25) = 0.25.
        var density = MathF.Min(rect.Width / XnaVector2.Distance(topLeft, topRight), rect.Height / XnaVector2.Distance(topLeft, bottomLeft));
        var region = textures.Get(sprite.Texture, density);
        batch.Add(region.Gpu, topLeft, topRight, ToTarget(corners[1]), bottomLeft,
            region.Uv(rect.X, rect.Y), region.Uv(rect.Right, rect.Bottom), Premultiplied.From(renderer.Tint));
    }

    /// <summary>The halo's picture reaches past the sprite's rectangle by its margin; its corners follow the sprite's own axes.</summary>
    private void PaintGlow(Span<Vector2> corners, System.Drawing.RectangleF rect, GlowMask mask, Color color, float alpha)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var topLeft = corners[3];
        var acrossPerPixel = (corners[2] - topLeft) / rect.Width;
        var downPerPixel = (corners[0] - topLeft) / rect.Height;
        // For a 16-pixel sprite one unit wide, a margin of 4 starts the halo 0.25 units outside
        // the left and top edges.
        var start = topLeft - acrossPerPixel * mask.Margin - downPerPixel * mask.Margin;
        var across = acrossPerPixel * mask.Width;
        var down = downPerPixel * mask.Height;
        batch.Add(mask.Texture, ToTarget(start), ToTarget(start + across), ToTarget(start + across + down), ToTarget(start + down),
            XnaVector2.Zero, XnaVector2.One, Premultiplied.From(color, alpha));
    }

    private void PaintParticle(in ParticleView particle)
    {
        // The negated comparison also rejects a NaN size.
        if (particle.Color.A <= 0 || !(particle.Size > 0))
        {
            return;
        }

        var half = new Vector2(particle.Size / 2f);
        if (particle.Sprite is { Rect.Width: > 0 } sprite)
        {
            // Size is the width, and height follows the picture's proportions: size 2 with a 16 by
            // 32 rectangle gives half extents (1, 2). Without a sprite the quad stays square.
            half.Y = half.X * sprite.Rect.Height / sprite.Rect.Width;
        }

        var angle = particle.RotationDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var right = new Vector2(cos, sin) * half.X;
        var up = new Vector2(-sin, cos) * half.Y;
        var centre = new Vector2(particle.Position.X, particle.Position.Y);
        var color = Premultiplied.From(particle.Color);
        var tl = ToTarget(centre - right + up);
        var tr = ToTarget(centre + right + up);
        var br = ToTarget(centre + right - up);
        var bl = ToTarget(centre - right - up);
        if (particle.Sprite is { } s)
        {
            var region = textures.Get(s.Texture);
            batch.Add(region.Gpu, tl, tr, br, bl, region.Uv(s.Rect.X, s.Rect.Y), region.Uv(s.Rect.Right, s.Rect.Bottom), color);
        }
        else
        {
            batch.Add(white, tl, tr, br, bl, XnaVector2.Zero, XnaVector2.One, color);
        }
    }

    /// <summary>Collects the live particles and orders them far to near, keeping the effects' own order among equal depths.</summary>
    private int SortedParticles()
    {
        _particles.Clear();
        world.Particles.CollectLive(_particles);
        var count = _particles.Count;
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            // Refilled each frame, since the last sort left the indices shuffled and some may now
            // be past the end of the list.
            _order[i] = i;
        }

        _order.AsSpan(0, count).Sort(new FarToNear(_particles));
        return count;
    }

    private XnaVector2 ToTarget(Vector2 world) => new(world.X * _scale.X + _offset.X, world.Y * _scale.Y + _offset.Y);

    private readonly struct FarToNear(List<ParticleView> particles) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            // Comparing b with a puts larger Z first. Span sorting is not stable, so the index
            // breaks ties.
            var byDepth = particles[b].Position.Z.CompareTo(particles[a].Position.Z);
            return byDepth != 0 ? byDepth : a.CompareTo(b);
        }
    }
}

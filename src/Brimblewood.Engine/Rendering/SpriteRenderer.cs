using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's place in the world, tinted, optionally
/// mirrored left to right. While it is enabled on an active object it sits in
/// the world's <see cref="SpriteDrawList"/>, which the host walks far to near.
/// </summary>
public sealed class SpriteRenderer : Component, ITintable
{
    public Sprite? Sprite;

    public Color Tint = Color.White;

    /// <summary>Mirrors the sprite horizontally about its pivot.</summary>
    public bool FlipX;

    // Run-time links: a copy finds its own place in the draw list and its own glow.
    [NotCopied]
    internal long DrawOrder;

    [NotCopied]
    internal bool InDrawList;

    [NotCopied]
    private SpriteGlow? _glow;

    public Color Color
    {
        get => Tint;
        set => Tint = value;
    }

    /// <summary>
    /// The glow drawn just behind the sprite: of the object's glows switched on,
    /// the first in component order; nothing when none is on.
    /// </summary>
    public SpriteGlow? Glow => _glow is { IsOn: true } ? _glow : null;

    /// <summary>
    /// The sprite's rectangle in the object's own units: its size around the
    /// pivot, mirrored when <see cref="FlipX"/> is set (the rectangle of a
    /// mirrored sprite is mirrored about the pivot). Empty without a sprite.
    /// </summary>
    public Bounds2D LocalBounds
    {
        get
        {
            if (Sprite is not { } sprite)
            {
                return default;
            }

            var size = sprite.Size;
            var left = -sprite.Pivot.X * size.X;
            var right = left + size.X;
            if (FlipX)
            {
                (left, right) = (-right, -left);
            }

            var bottom = -sprite.Pivot.Y * size.Y;
            return new Bounds2D(new Vector2(left, bottom), new Vector2(right, bottom + size.Y));
        }
    }

    /// <summary>The axis-aligned world rectangle around the drawn sprite, after scale, rotation, pivot and mirroring.</summary>
    public Bounds2D WorldBounds
    {
        get
        {
            if (Sprite is null)
            {
                var at = new Vector2(Transform.Position.X, Transform.Position.Y);
                return new Bounds2D(at, at);
            }

            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            return Bounds2D.Around(corners);
        }
    }

    /// <summary>
    /// The drawn quad's corners in the world's plane, in the order of the
    /// picture's own bottom-left, bottom-right, top-right and top-left. Mirroring
    /// is already in them, so texture coordinates (0,1), (1,1), (1,0), (0,0) of
    /// the sprite's rectangle (rows from the top) go to these four corners.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        if (Sprite is not { } sprite)
        {
            var at = new Vector2(Transform.Position.X, Transform.Position.Y);
            corners[..4].Fill(at);
            return;
        }

        var size = sprite.Size;
        var left = -sprite.Pivot.X * size.X;
        var right = left + size.X;
        if (FlipX)
        {
            left = -left;
            right = -right;
        }

        var bottom = -sprite.Pivot.Y * size.Y;
        var top = bottom + size.Y;
        var matrix = Transform.LocalToWorld;
        corners[0] = Project(new Vector3(left, bottom, 0), matrix);
        corners[1] = Project(new Vector3(right, bottom, 0), matrix);
        corners[2] = Project(new Vector3(right, top, 0), matrix);
        corners[3] = Project(new Vector3(left, top, 0), matrix);
    }

    /// <summary>Looks the glow to draw up again; a glow calls it when it goes on or off, which is rare, so drawing only reads the answer.</summary>
    internal void FindGlow()
    {
        _glow = null;
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteGlow { IsOn: true } glow)
            {
                _glow = glow;
                return;
            }
        }
    }

    protected internal override void OnActivate()
    {
        FindGlow();
        World.GetSystem<SpriteDrawList>().Add(this);
    }

    protected internal override void OnDeactivate() => World.GetSystem<SpriteDrawList>().Remove(this);

    private static Vector2 Project(Vector3 local, Matrix4x4 matrix)
    {
        var world = Vector3.Transform(local, matrix);
        return new Vector2(world.X, world.Y);
    }
}

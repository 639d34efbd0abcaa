using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// A box in its object's plane that pointer picks, point and area queries and
/// trigger contacts see, on its object's layer. Its size and offset are in the
/// object's own units; the world box follows the object's position, rotation
/// and scale. A collider whose size and offset were never set takes them from
/// its object's sprite when it is created, so adding one to a freshly made
/// item covers the item's picture.
/// </summary>
public sealed class BoxCollider2D : Component
{
    private bool _isTrigger;
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    // Copied with the collider: a template's explicit shape stays the copy's shape.
    private bool _shapeSet;

    // Run-time links into the world's index; a copy registers on its own.
    [NotCopied]
    internal int Slot = -1;

    [NotCopied]
    internal long Order;

    [NotCopied]
    internal bool ReportedBadShape;

    [NotCopied]
    internal int ContactCount;

    /// <summary>A trigger reports contacts to both objects instead of blocking; pointer events and queries still see it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            if (Slot >= 0)
            {
                World.Physics2D.OnTriggerChanged(this);
            }
        }
    }

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            OnShapeSet();
        }
    }

    /// <summary>The box's centre relative to the object's position, in the object's own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            OnShapeSet();
        }
    }

    /// <summary>
    /// The world rectangle around the box after the object's position, rotation
    /// and scale; <c>Extents</c> is half its size. A negative size counts as its
    /// absolute value.
    /// </summary>
    public Bounds2D Bounds => WorldBounds(Transform.LocalToWorld);

    internal Bounds2D WorldBounds(Matrix4x4 localToWorld)
    {
        var half = Vector2.Abs(_size) * 0.5f;
        var min = _offset - half;
        var max = _offset + half;
        var matrix = localToWorld;

        // The box's corners go through the world matrix; the rectangle around them is the box's bounds.
        var a = Project(new Vector2(min.X, min.Y), matrix);
        var b = Project(new Vector2(max.X, min.Y), matrix);
        var c = Project(new Vector2(max.X, max.Y), matrix);
        var d = Project(new Vector2(min.X, max.Y), matrix);
        return new Bounds2D(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    protected internal override void OnCreate()
    {
        if (!_shapeSet && SpriteFit.TryGetSpriteRect(Object, out var rect))
        {
            Size = rect.Size;
            Offset = rect.Center;
        }
    }

    protected internal override void OnActivate() => World.Physics2D.Add(this);

    protected internal override void OnDeactivate() => World.Physics2D.Remove(this);

    private void OnShapeSet()
    {
        _shapeSet = true;
        if (Slot >= 0)
        {
            World.Physics2D.OnReshaped(this);
        }
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 m) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
}

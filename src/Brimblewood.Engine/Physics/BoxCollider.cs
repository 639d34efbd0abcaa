using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// A box in space that rays hit, for sprite push-buttons. <see cref="Center"/>
/// and <see cref="Size"/> are in the object's own units; the box turns and
/// scales with its object. A box whose shape was never set takes its width and
/// height from its object's sprite when it is created, with no depth (a flat
/// sprite is hit on its face). A negative size counts as its absolute value.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _shapeSet;

    [NotCopied]
    internal long Order;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _shapeSet = true;
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _shapeSet = true;
        }
    }

    /// <summary>
    /// Casts the ray against this box only. A ray that starts inside the box hits
    /// it at distance 0. A disabled collider, or one on an inactive object, is never hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IsActiveAndEnabled || !ray.IsValid || !(maxDistance >= 0))
        {
            return false;
        }

        // Into the box's own space, where it is axis-aligned. The inverse maps the
        // ray's points one to one, so the parameter along it stays the world distance.
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
        {
            return false;
        }

        // Doubles: the room camera sits 100,000 units away, where a float only resolves about 0.01.
        var origin = PointInto(ray.Origin, toLocal);
        var direction = DirectionInto(ray.Direction, toLocal);
        var half = Vector3.Abs(_size) * 0.5f;
        if (!Slabs(origin, direction, _center - half, _center + half, out var distance) || distance > maxDistance)
        {
            return false;
        }

        var point = new Vector3(
            (float)(ray.Origin.X + (double)ray.Direction.X * distance),
            (float)(ray.Origin.Y + (double)ray.Direction.Y * distance),
            (float)(ray.Origin.Z + (double)ray.Direction.Z * distance));
        hit = new RaycastHit(this, point, (float)distance);
        return true;
    }

    protected internal override void OnCreate()
    {
        if (!_shapeSet && SpriteFit.TryGetSpriteRect(Object, out var rect))
        {
            Size = new Vector3(rect.Size, 0);
            Center = new Vector3(rect.Center, 0);
        }
    }

    protected internal override void OnActivate() => World.Physics3D.Add(this);

    protected internal override void OnDeactivate() => World.Physics3D.Remove(this);

    /// <summary>Where the ray enters the box between <paramref name="min"/> and <paramref name="max"/>, faces included; 0 when it starts inside.</summary>
    private static bool Slabs(Vector3D origin, Vector3D direction, Vector3 min, Vector3 max, out double distance)
    {
        var near = 0d;
        var far = double.PositiveInfinity;
        distance = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (d == 0)
            {
                // Running alongside these faces: it is between them all the way or never.
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            near = Math.Max(near, t1);
            far = Math.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        distance = near;
        return double.IsFinite(distance);
    }

    private static Vector3D PointInto(Vector3 p, Matrix4x4 m) => new(
        p.X * (double)m.M11 + p.Y * (double)m.M21 + p.Z * (double)m.M31 + m.M41,
        p.X * (double)m.M12 + p.Y * (double)m.M22 + p.Z * (double)m.M32 + m.M42,
        p.X * (double)m.M13 + p.Y * (double)m.M23 + p.Z * (double)m.M33 + m.M43);

    private static Vector3D DirectionInto(Vector3 v, Matrix4x4 m) => new(
        v.X * (double)m.M11 + v.Y * (double)m.M21 + v.Z * (double)m.M31,
        v.X * (double)m.M12 + v.Y * (double)m.M22 + v.Z * (double)m.M32,
        v.X * (double)m.M13 + v.Y * (double)m.M23 + v.Z * (double)m.M33);

    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public double this[int axis] => axis switch { 0 => X, 1 => Y, _ => Z };
    }
}

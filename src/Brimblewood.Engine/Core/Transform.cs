using System.Numerics;

namespace Brimblewood.Engine.Core;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its
/// parent, the ordered children, and the world placement worked out from them.
/// The world matrix is cached and recomputed only after something above or at
/// this transform changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private static long s_versionCounter;

    /// <summary>
    /// How many of the object's 2D colliders take part in the physics. While
    /// any do, each move is reported to it, so the physics re-measures only the
    /// colliders that moved instead of looking at every one.
    /// </summary>
    internal int Colliders2D;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Changes whenever this transform's world placement changes (its own values
    /// or any ancestor's), so a cache can tell it moved.
    /// </summary>
    public long Version { get; private set; } = NextVersion();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            Object.World.AssertNotDrawing();
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Object.World.AssertNotDrawing();
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Object.World.AssertNotDrawing();
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>The angle about z of the local rotation, in degrees from 0 up to 360.</summary>
    public float LocalAngleZ
    {
        get => AngleZOf(_localRotation);
        set => LocalRotation = RotationZ(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(_localRotation * Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The angle about z of the world rotation, in degrees from 0 up to 360.</summary>
    public float AngleZ
    {
        get => AngleZOf(Rotation);
        set => Rotation = RotationZ(value);
    }

    /// <summary>The world scale, read off the axes of the world matrix (no skew is assumed).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }

            var parent = Parent.LossyScale;
            return new Vector3(_localScale.X * parent.X, _localScale.Y * parent.Y, _localScale.Z * parent.Z);
        }
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? Object.World.RootIndexOf(Object);
        set
        {
            if (Parent is null)
            {
                return;
            }

            Object.World.AssertNotDrawing();
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;
    }

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (or at the root), last
    /// among its new siblings. With <paramref name="keepWorld"/> the world
    /// placement stays as it was; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"\"{Object.Name}\" cannot become a child of its own descendant.");
            }
        }

        Object.World.AssertNotDrawing();
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        Invalidate();
        Object.OnParentChanged();
    }

    public static Quaternion RotationZ(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>The angle about z of a rotation, in degrees from 0 up to 360.</summary>
    public static float AngleZOf(Quaternion rotation)
    {
        var degrees = 2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);
        degrees %= 360f;
        if (degrees < 0)
        {
            degrees += 360f;
        }

        // Rounding can leave a hair under 360 for a rotation of 0.
        return degrees >= 359.9999f ? 0f : degrees;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    private static long NextVersion() => Interlocked.Increment(ref s_versionCounter);

    private void Invalidate()
    {
        _worldDirty = true;
        Version = NextVersion();
        if (Colliders2D > 0)
        {
            Object.World.Physics2D.OnMoved(Object);
        }

        foreach (var child in _children)
        {
            child.InvalidateFromParent();
        }
    }

    private void InvalidateFromParent()
    {
        if (_worldDirty)
        {
            // Already stale, so every descendant is stale too and nobody has read it since.
            return;
        }

        Invalidate();
    }
}

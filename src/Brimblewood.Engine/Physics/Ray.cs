using System.Numerics;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// A half-line in the world: where it starts and the unit direction it runs in.
/// A direction of zero length (or not a number) leaves the ray invalid; ray
/// casts log it and hit nothing.
/// </summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 0 && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    /// <summary>Of length 1, or zero for an invalid ray.</summary>
    public Vector3 Direction { get; }

    public bool IsValid => Direction != Vector3.Zero && float.IsFinite(Origin.X) && float.IsFinite(Origin.Y) && float.IsFinite(Origin.Z);

    public override string ToString() => $"ray from {Origin} towards {Direction}";
}

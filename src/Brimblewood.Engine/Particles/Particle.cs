using System.Numerics;

namespace Brimblewood.Engine.Particles;

/// <summary>One slot of an effect's pool. Positions are in the world: a particle does not follow its effect once emitted.</summary>
internal struct Particle
{
    public bool Alive;
    public Vector2 Position;
    public float Z;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float RotationSpeed;
}

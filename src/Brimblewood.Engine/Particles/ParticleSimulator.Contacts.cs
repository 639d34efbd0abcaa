using System.Numerics;
using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Particles;

public sealed partial class ParticleSimulator
{
    private Func<Vector2, int, BoxCollider2D?>? _overlapPoint;

    /// <summary>
    /// Particle contacts belong with the physics step, as trigger contacts do:
    /// each step, every live particle of a colliding effect that sits inside a
    /// collider on its layers dies there and its effect's object is told. A
    /// particle reports at most one contact, so a stream of particles gives
    /// one report per particle that reaches the target.
    /// </summary>
    protected internal override void FixedStep(float stepSeconds)
    {
        if (!AnyColliding())
        {
            return;
        }

        _overlapPoint ??= World.Physics2D.OverlapPoint;
        var count = BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                _effects[i]?.Collide(_overlapPoint);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    private bool AnyColliding()
    {
        foreach (var effect in _effects)
        {
            if (effect is { CollisionLayers: not 0, LiveCount: > 0 })
            {
                return true;
            }
        }

        return false;
    }
}

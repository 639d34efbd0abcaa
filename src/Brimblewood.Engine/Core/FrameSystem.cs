namespace Brimblewood.Engine.Core;

/// <summary>
/// A world-wide subsystem (input, physics, animation, particles, audio, tweens,
/// widgets…) that takes part in the frame at fixed points. Each kind exists at
/// most once per world and is made on first use through <see cref="World.GetSystem{T}"/>.
/// Within one phase, systems run by <see cref="Order"/>, then by type name, so
/// the order never depends on which one happened to be used first.
/// </summary>
public abstract class FrameSystem
{
    protected FrameSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>First thing of the frame, after the clock: take the input snapshot.</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>Zero or more times a frame, one fixed step of game time each: physics and contacts.</summary>
    protected internal virtual void FixedStep(float stepSeconds)
    {
    }

    /// <summary>After the fixed steps: pointer events over colliders and widgets.</summary>
    protected internal virtual void PointerEvents()
    {
    }

    /// <summary>After the ticks, routines and delayed calls: animators, tweens, particles, audio.</summary>
    protected internal virtual void Animate()
    {
    }

    /// <summary>Last of the frame, after deferred destroys and before a new scene takes over.</summary>
    protected internal virtual void EndFrame()
    {
    }
}

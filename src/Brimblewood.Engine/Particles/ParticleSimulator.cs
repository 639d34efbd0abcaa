using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Particles;

/// <summary>
/// Runs every active particle effect of the world: moves and emits particles
/// in the animation phase by the frame's game time, drawing from the world's
/// random source so a run repeats exactly, and lets the host read the live
/// particles to draw them.
/// </summary>
public sealed partial class ParticleSimulator : FrameSystem
{
    // Effects that leave while the list is being walked leave a hole, filled in afterwards.
    private readonly List<ParticleEffect?> _effects = [];
    private int _walking;
    private bool _holes;

    public ParticleSimulator(World world)
        : base(world)
    {
    }

    /// <summary>After tweens, so particles leave from where their effect has just been moved to.</summary>
    public override int Order => 20;

    /// <summary>
    /// How full a cycle started from now on is, 0.1 to 1: its bursts, its steady
    /// rate and its particles' lifetimes are scaled by it, so a calmer screen gets
    /// smaller, shorter bursts (a burst of any size keeps at least one particle).
    /// </summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) ? _intensity : Math.Clamp(value, MinimumIntensity, 1f);
    }

    private const float MinimumIntensity = 0.1f;
    private float _intensity = 1f;

    /// <summary>Live particles of every active effect.</summary>
    public int LiveCount
    {
        get
        {
            var count = 0;
            foreach (var effect in _effects)
            {
                count += effect?.LiveCount ?? 0;
            }

            return count;
        }
    }

    /// <summary>
    /// Adds a view of every live particle to <paramref name="into"/>, effect by
    /// effect in the order they became active. Reading only: the host calls it
    /// while drawing, with a list it keeps from frame to frame.
    /// </summary>
    public void CollectLive(List<ParticleView> into)
    {
        foreach (var effect in _effects)
        {
            effect?.CollectLive(into);
        }
    }

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect))
        {
            _effects.Add(effect);
        }
    }

    internal void Unregister(ParticleEffect effect)
    {
        var index = _effects.IndexOf(effect);
        if (index < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            _effects[index] = null;
            _holes = true;
        }
        else
        {
            _effects.RemoveAt(index);
        }
    }

    protected internal override void Animate()
    {
        var delta = World.Time.DeltaTime;
        var count = BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                _effects[i]?.Simulate(delta);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>
    /// Starts a walk over the effects; returns how many there are now. Effects
    /// that join during the walk wait for the next one, effects that leave
    /// leave a hole that <see cref="EndWalk"/> closes.
    /// </summary>
    private int BeginWalk()
    {
        _walking++;
        return _effects.Count;
    }

    private void EndWalk()
    {
        if (--_walking == 0 && _holes)
        {
            _effects.RemoveAll(static e => e is null);
            _holes = false;
        }
    }
}

using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Animation;

/// <summary>
/// Evaluates every active animator once a frame in the animation phase, with the
/// frame's game time. An animator that fails is logged and the others go on.
/// </summary>
public sealed class AnimationSystem : FrameSystem
{
    private readonly List<Animator> _animators = [];

    public AnimationSystem(World world)
        : base(world)
    {
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var index = animator.SystemIndex;
        if (index < 0)
        {
            return;
        }

        // Moving the last one into the gap keeps leaving a room with many items linear.
        var last = _animators[^1];
        _animators[index] = last;
        last.SystemIndex = index;
        _animators.RemoveAt(_animators.Count - 1);
        animator.SystemIndex = -1;
    }

    protected internal override void Animate()
    {
        var delta = World.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            try
            {
                animator.Advance(delta);
            }
            catch (Exception ex)
            {
                World.Log.Error($"The animator on \"{animator.Object.Name}\" failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}

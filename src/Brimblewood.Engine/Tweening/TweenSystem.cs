using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tweening;

/// <summary>
/// The tweening facility: takes move-by, scale-to and rotate-to requests with
/// their argument tables and advances every running tween once a frame, in the
/// animation phase, by the frame's game time. A request starts counting time in
/// the frame after it was made, so its delay and legs are measured from the
/// moment it was asked for. Tweens of an inactive object wait; a destroyed
/// object's tweens end.
/// </summary>
public sealed class TweenSystem : FrameSystem
{
    private readonly List<Tween> _tweens = [];

    public TweenSystem(World world)
        : base(world)
    {
    }

    /// <summary>Tweens move things before particles are emitted from them and sounds are mirrored.</summary>
    public override int Order => 10;

    /// <summary>The tweens in request order; ended and stopped ones leave at the next animation phase.</summary>
    public IReadOnlyList<Tween> Running => _tweens;

    public Tween? MoveBy(SceneObject target, TweenArgs args) => Request(TweenKind.MoveBy, target, args);

    public Tween? ScaleTo(SceneObject target, TweenArgs args) => Request(TweenKind.ScaleTo, target, args);

    public Tween? RotateTo(SceneObject target, TweenArgs args) => Request(TweenKind.RotateTo, target, args);

    /// <summary>Starts a tween on <paramref name="target"/>; nothing (with a log line) for a missing, destroyed or template object.</summary>
    public Tween? Request(TweenKind kind, SceneObject? target, TweenArgs args)
    {
        if (target is null || target.IsDestroyed || target.IsTemplate)
        {
            var why = target is null ? "no object" : target.IsDestroyed ? "a destroyed object" : "a template";
            World.Log.Warning($"Tween {kind} was asked for on {why}; nothing moves.");
            return null;
        }

        var options = TweenOptions.Read(args, kind, target.Name, World.Log);
        var tween = new Tween(this, kind, target, args, options, World.Time.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of the object where it is, without completions.</summary>
    public void Stop(SceneObject target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Target == target)
            {
                tween.Stop();
            }
        }
    }

    /// <summary>How many tweens are running on the object.</summary>
    public int CountOn(SceneObject target)
    {
        var count = 0;
        foreach (var tween in _tweens)
        {
            count += tween.IsRunning && tween.Target == target ? 1 : 0;
        }

        return count;
    }

    protected internal override void Animate()
    {
        var delta = World.Time.DeltaTime;
        var frame = World.Time.FrameCount;

        // Completions may request or stop tweens; new ones wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsRunning && tween.RequestedFrame != frame)
            {
                tween.Advance(delta);
            }
        }

        _tweens.RemoveAll(static t => !t.IsRunning || t.Target.IsDestroyed);
    }

    /// <summary>The first other rotate tween on the same object that is in the middle of a leg.</summary>
    internal Tween? FindRotateInLeg(Tween asking)
    {
        foreach (var tween in _tweens)
        {
            if (tween != asking && tween.Kind == TweenKind.RotateTo && tween.Target == asking.Target && tween.IsInLeg)
            {
                return tween;
            }
        }

        return null;
    }
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Tweening;

namespace Brimblewood.Motion;

/// <summary>
/// A swing to <see cref="RotateAngle"/> (once, or back and forth for ever) that
/// reveals <see cref="Item"/> at the end of each leg, and a reset that swings
/// back to the angle the object was made at and then switches it off.
/// </summary>
public sealed class RotateSample : Component
{
    /// <summary>Swing back and forth for ever instead of once.</summary>
    public bool isPong;

    /// <summary><see cref="ResetPosition"/> may act.</summary>
    public bool resetPosion;

    /// <summary>The angle about z the swing goes to, in degrees.</summary>
    public float RotateAngle;

    /// <summary>Seconds before the swing, and before the reset swing.</summary>
    public float Delay = 0.5f;

    /// <summary>The angle about z, in degrees, the object had when it was made.</summary>
    public float rotationz;

    /// <summary>Revealed at the end of a swing; its particle effect plays on <see cref="PlayParticle"/>.</summary>
    public SceneObject? Item;

    /// <summary>Called at the end of each leg of the swing.</summary>
    public void OnComplete() => Item?.SetActive(true);

    /// <summary>Swings back to the starting angle after the delay, stopping a swing that is under way, then switches the object off.</summary>
    public void ResetPosition()
    {
        if (!resetPosion)
        {
            return;
        }

        World.Tweens.RotateTo(Object, new TweenArgs
        {
            { "z", rotationz },
            { "easeType", "easeInOutBack" },
            { "oncomplete", nameof(DisableGameObject) },
            { "delay", Delay },
        });
    }

    /// <summary>Called at the end of the reset swing.</summary>
    public void DisableGameObject() => Object.SetActive(false);

    public void PlayParticle()
    {
        if (Item?.GetComponent<ParticleEffect>() is { } effect)
        {
            effect.Play(withChildren: true);
        }
        else
        {
            World.Log.Warning($"\"{Name}\" has no particle effect on its item to play.");
        }
    }

    protected override void OnCreate() => rotationz = Transform.AngleZ;

    [NotCopied]
    private CalmableLoop? _loop;

    protected override void OnStart()
    {
        // A calm sign does not swing, but what a swing would reveal is shown all the same.
        _loop = CalmableLoop.Start(this, isPong, Swing, whenCalm: OnComplete);
    }

    protected override void OnTick() => _loop?.Follow();

    private void Swing()
    {
        var args = new TweenArgs
        {
            { "z", RotateAngle },
            { "easeType", "easeInOutBack" },
            { "oncomplete", nameof(OnComplete) },
        };
        if (isPong)
        {
            args.Add("loopType", "pingPong");
        }

        args.Add("delay", Delay);
        World.Tweens.RotateTo(Object, args);
    }
}

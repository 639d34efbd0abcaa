using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Settings;

namespace Brimblewood.Motion;

/// <summary>
/// The looping motion of one decoration, as the reduced-motion setting allows
/// it: on a calmer screen the loop does not run and the decoration rests where
/// it was made. The setting is followed while the screen shows: switched on, the
/// loop stops and the decoration goes back to its start; switched off, the loop
/// starts again from there.
/// </summary>
internal sealed class CalmableLoop(Component owner, Action startLoop, Action? whenCalm = null)
{
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private bool _begun;
    // Unknown until the first look at the setting.
    private bool? _moving;

    /// <summary>
    /// A motion that loops gets a calmable loop, begun at once; one that plays
    /// only once (<paramref name="loops"/> false) is started as it is and needs none.
    /// </summary>
    public static CalmableLoop? Start(Component owner, bool loops, Action start, Action? whenCalm = null)
    {
        if (!loops)
        {
            start();
            return null;
        }

        var loop = new CalmableLoop(owner, start, whenCalm);
        loop.Begin();
        return loop;
    }

    /// <summary>Takes the resting pose and starts the loop unless the screen is to be calm.</summary>
    public void Begin()
    {
        var transform = owner.Transform;
        _position = transform.LocalPosition;
        _rotation = transform.LocalRotation;
        _scale = transform.LocalScale;
        _begun = true;
        Follow();
    }

    /// <summary>Once a frame: starts or stops the loop when the setting has changed.</summary>
    public void Follow()
    {
        var calm = ComfortSettings.Of(owner.World).ReducedMotion;
        if (!_begun || _moving == !calm)
        {
            return;
        }

        if (!calm)
        {
            _moving = true;
            startLoop();
            return;
        }

        if (_moving == true)
        {
            owner.World.Tweens.Stop(owner.Object);
            var transform = owner.Transform;
            transform.LocalPosition = _position;
            transform.LocalRotation = _rotation;
            transform.LocalScale = _scale;
        }

        _moving = false;
        whenCalm?.Invoke();
    }
}

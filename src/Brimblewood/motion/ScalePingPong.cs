using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Tweening;

namespace Brimblewood.Motion;

/// <summary>
/// A pulse between the object's own scale and <see cref="MinScale"/>, or one
/// change of scale that stays. The start delay is drawn from <see cref="Delaý"/>
/// so neighbouring pulses do not beat together.
/// </summary>
public sealed class ScalePingPong : Component
{
    /// <summary>The scale (x, y) the pulse goes to.</summary>
    public Vector2 MinScale = new(0.9f, 0.9f);

    /// <summary>The closed range of the start delay in seconds: x the lower bound, y the upper.</summary>
    public Vector2 Delaý = new(0.4f, 0.6f);

    /// <summary>Back and forth for ever; otherwise one change that stays.</summary>
    public bool PingPoing = true;

    [NotCopied]
    private CalmableLoop? _loop;

    protected override void OnCreate() => _loop = CalmableLoop.Start(this, PingPoing, StartTween);

    protected override void OnTick() => _loop?.Follow();

    private void StartTween()
    {
        var args = new TweenArgs
        {
            { "x", MinScale.X },
            { "y", MinScale.Y },
            { "easeType", "easeInOutBack" },
        };
        if (PingPoing)
        {
            args.Add("loopType", "pingPong");
        }

        args.Add("delay", World.Random.Range(Delaý.X, Delaý.Y));
        World.Tweens.ScaleTo(Object, args);
    }
}

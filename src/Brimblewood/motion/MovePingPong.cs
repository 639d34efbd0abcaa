using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Tweening;
using Brimblewood.Motion;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>
/// A decoration that slides by <see cref="MinMove"/> and back, or just once.
/// Each one waits a delay drawn from <see cref="Delaý"/> first, so a sky full
/// of them drifts out of step.
/// </summary>
public sealed class MovePingPong : Component
{
    /// <summary>One leg's displacement along the object's own axes, in world units.</summary>
    public Vector2 MinMove = new(0.9f, 0.9f);

    /// <summary>The closed range of the start delay in seconds: x the lower bound, y the upper.</summary>
    public Vector2 Delaý = new(0.4f, 0.6f);

    /// <summary>Back and forth for ever; otherwise one slide that stays.</summary>
    public bool PingPoing = true;

    [NotCopied]
    private CalmableLoop? _loop;

    protected override void OnCreate() => _loop = CalmableLoop.Start(this, PingPoing, StartTween);

    protected override void OnTick() => _loop?.Follow();

    private void StartTween()
    {
        var args = new TweenArgs
        {
            { "x", MinMove.X },
            { "y", MinMove.Y },
            { "easeType", "easeInOutBack" },
        };
        if (PingPoing)
        {
            args.Add("loopType", "pingPong");
        }

        args.Add("delay", World.Random.Range(Delaý.X, Delaý.Y));
        World.Tweens.MoveBy(Object, args);
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tweening;

/// <summary>
/// One tween request running on one scene object: an optional delay, then a
/// leg of <see cref="LegSeconds"/> along its ease; a ping-pong tween then waits
/// the delay again and runs the same curve backwards, and so on for as long as
/// its object exists. Start values are read when the first leg begins. The
/// tween is a plain object moved on by <see cref="Advance"/> with a delta, which
/// the world's <see cref="TweenSystem"/> calls once a frame.
/// </summary>
public sealed class Tween
{
    /// <summary>Requests carry no duration; every leg lasts this long.</summary>
    public const float LegSeconds = 1f;

    private readonly TweenSystem _system;
    private double _elapsed;
    private bool _inDelay = true;
    private Vector3 _startLocalPosition;
    private Vector3 _localDisplacement;
    private Vector3 _startScale;
    private Quaternion _startRotation;
    private float _turnDegrees;

    internal Tween(TweenSystem system, TweenKind kind, SceneObject target, TweenArgs arguments, TweenOptions options, int requestedFrame)
    {
        _system = system;
        Kind = kind;
        Target = target;
        Arguments = arguments;
        X = options.X;
        Y = options.Y;
        Z = options.Z;
        Ease = options.Ease;
        PingPong = options.PingPong;
        Delay = options.Delay;
        OnComplete = options.OnComplete;
        RequestedFrame = requestedFrame;
    }

    public TweenKind Kind { get; }

    public SceneObject Target { get; }

    /// <summary>The argument table as requested; two rotate tweens compare these.</summary>
    public TweenArgs Arguments { get; }

    public float? X { get; }

    public float? Y { get; }

    public float? Z { get; }

    public EaseType Ease { get; }

    public bool PingPong { get; }

    /// <summary>Seconds waited before the first leg and, when looping, before every later one.</summary>
    public float Delay { get; }

    /// <summary>The method invoked by name on the object at the end of the tween, or of every leg when looping.</summary>
    public string? OnComplete { get; }

    /// <summary>The frame the request was made in; the tween starts counting time from the next one.</summary>
    public int RequestedFrame { get; }

    /// <summary>False once the tween has ended, was stopped or gave way to an identical one.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>The first leg has begun and the start values are taken.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>Running a leg now, not waiting out a delay.</summary>
    public bool IsInLeg => IsRunning && HasBegun && !_inDelay;

    /// <summary>The current or next leg runs towards the target (false on a way back).</summary>
    public bool IsForward { get; private set; } = true;

    public int LegsCompleted { get; private set; }

    /// <summary>Ends the tween where it is; no completion is invoked.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>
    /// Moves the tween on by <paramref name="deltaSeconds"/>. Time left over at
    /// the end of a delay or a leg carries into the next, so legs keep their
    /// exact length whatever the frame rate. Nothing happens while the object is
    /// inactive: the tween waits where it was.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        double remaining = float.IsFinite(deltaSeconds) && deltaSeconds > 0 ? deltaSeconds : 0;
        while (IsRunning)
        {
            if (Target.IsDestroyed)
            {
                Stop();
                return;
            }

            if (!Target.ActiveInHierarchy)
            {
                return;
            }

            if (_inDelay)
            {
                var waitLeft = Delay - _elapsed;
                if (remaining < waitLeft)
                {
                    _elapsed += remaining;
                    return;
                }

                remaining -= waitLeft;
                _elapsed = 0;
                _inDelay = false;
                if (!HasBegun)
                {
                    Begin();
                    continue;
                }
            }

            var legLeft = LegSeconds - _elapsed;
            if (remaining < legLeft)
            {
                _elapsed += remaining;
                Apply((float)(_elapsed / LegSeconds));
                return;
            }

            remaining -= legLeft;
            Apply(1);
            LegsCompleted++;
            if (!PingPong)
            {
                IsRunning = false;
            }
            else
            {
                IsForward = !IsForward;
                _elapsed = 0;
                _inDelay = true;
            }

            if (OnComplete is { Length: > 0 } method)
            {
                Target.SendMessage(method, null, requireReceiver: false);
            }
        }
    }

    /// <summary>The first leg begins: take the start values and settle any clash with another rotate tween.</summary>
    private void Begin()
    {
        HasBegun = true;
        if (Kind == TweenKind.RotateTo && _system.FindRotateInLeg(this) is { } other)
        {
            if (other.Arguments.SameAs(Arguments))
            {
                // The same swing is already under way; a second copy would only fight it.
                Stop();
                return;
            }

            other.Stop();
        }

        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveBy:
                _startLocalPosition = transform.LocalPosition;
                _localDisplacement = OwnAxesToLocal(transform, new Vector3(X ?? 0, Y ?? 0, 0));
                break;
            case TweenKind.ScaleTo:
                _startScale = transform.LocalScale;
                break;
            case TweenKind.RotateTo:
                _startRotation = transform.Rotation;
                _turnDegrees = Z is { } z ? ShorterTurn(transform.AngleZ, z) : 0;
                break;
        }
    }

    private void Apply(float legProgress)
    {
        // The way back runs the same curve in reverse time.
        var eased = Easing.Evaluate(Ease, IsForward ? legProgress : 1 - legProgress);
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveBy:
                transform.LocalPosition = _startLocalPosition + (_localDisplacement * eased);
                break;
            case TweenKind.ScaleTo:
                var targetX = X ?? _startScale.X;
                var targetY = Y ?? _startScale.Y;
                transform.LocalScale = new Vector3(
                    _startScale.X + ((targetX - _startScale.X) * eased),
                    _startScale.Y + ((targetY - _startScale.Y) * eased),
                    _startScale.Z);
                break;
            case TweenKind.RotateTo:
                transform.Rotation = Quaternion.Concatenate(_startRotation, Transform.RotationZ(_turnDegrees * eased));
                break;
        }
    }

    /// <summary>
    /// A displacement along the object's own axes, in world units, as a change
    /// of its local position: turned by its local rotation and undone from the
    /// parent's scale. z never moves.
    /// </summary>
    private static Vector3 OwnAxesToLocal(Transform transform, Vector3 displacement)
    {
        var turned = Vector3.Transform(displacement, transform.LocalRotation);
        var parentScale = transform.Parent?.LossyScale ?? Vector3.One;
        return new Vector3(
            parentScale.X != 0 ? turned.X / parentScale.X : turned.X,
            parentScale.Y != 0 ? turned.Y / parentScale.Y : turned.Y,
            0);
    }

    /// <summary>The signed turn from one angle to another, the shorter way: from −180 up to 180 degrees.</summary>
    internal static float ShorterTurn(float fromDegrees, float toDegrees)
    {
        var turn = (toDegrees - fromDegrees) % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn <= -180f)
        {
            turn += 360f;
        }

        return turn;
    }

    public override string ToString() => $"{Kind} on \"{Target.Name}\" {Arguments}";
}

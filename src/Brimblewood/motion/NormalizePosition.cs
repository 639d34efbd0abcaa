using System.Collections;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Widgets;
using Brimblewood.Settings;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>
/// Sweeps a scroll list each time it is shown: it jumps to one end of its
/// content and then scrolls by itself, one small step every <see cref="Speed"/>
/// seconds, until a step carries it past the other end (the list's own spring
/// brings it back within bounds).
/// </summary>
public sealed class NormalizePosition : Component
{
    public const string InvalidStateMessage = "INVAID INPUTER: ERROR OCCURED";

    /// <summary>Seconds between two steps (smaller is faster).</summary>
    public float Speed = 0.1f;

    /// <summary>Seconds before the first step.</summary>
    public float startDelay = 0.2f;

    /// <summary>One step, in normalised scroll position (the whole content spans 0 to 1).</summary>
    public float ValueToAdd;

    /// <summary>The list swept; the scroll view on this object when there is one.</summary>
    public ScrollView? ScrollRect;

    /// <summary>The normalised position the sweep ends at, 0 or 1, set as each sweep starts.</summary>
    [NotCopied]
    public int Target;

    public float Start;

    public State MoveState = State.up;

    [NotCopied]
    private TimedRoutine? _sweep;

    /// <summary>Direction of the sweep; each starts at the opposite end.</summary>
    public enum State
    {
        /// <summary>From the bottom end (vertical 0) upwards.</summary>
        up = 0,

        /// <summary>From the top end (vertical 1) downwards.</summary>
        down = 1,

        /// <summary>From the right end (horizontal 1) to the left.</summary>
        left = 2,

        /// <summary>From the left end (horizontal 0) to the right.</summary>
        right = 3,
    }

    /// <summary>A sweep is under way.</summary>
    public bool IsSweeping => _sweep is { IsRunning: true };

    protected override void OnCreate() => ScrollRect = GetComponent<ScrollView>() ?? ScrollRect;

    protected override void OnActivate()
    {
        if (ScrollRect is not { IsAlive: true } list)
        {
            World.Log.Error($"\"{Name}\" has no scroll list to sweep.");
            return;
        }

        switch (MoveState)
        {
            case State.up:
                list.VerticalNormalizedPosition = 0;
                Target = 1;
                _sweep = StartRoutine(Sweep(ValueToAdd, increasing: true));
                break;
            case State.down:
                list.VerticalNormalizedPosition = 1;
                Target = 1 - (int)list.VerticalNormalizedPosition;
                _sweep = StartRoutine(Sweep(-ValueToAdd, increasing: false));
                break;
            case State.left:
                list.HorizontalNormalizedPosition = 1;
                Target = 1 - (int)list.HorizontalNormalizedPosition;
                _sweep = StartRoutine(Sweep(-ValueToAdd, increasing: false));
                break;
            case State.right:
                list.HorizontalNormalizedPosition = 0;
                Target = 1 - (int)list.HorizontalNormalizedPosition;
                _sweep = StartRoutine(Sweep(ValueToAdd, increasing: true));
                break;
            default:
                World.Log.Info(InvalidStateMessage);
                return;
        }

        if (ComfortSettings.Of(World).ReducedMotion)
        {
            Settle(list);
        }
    }

    /// <summary>A calmer screen set while the list sweeps stops the sweep where it would end.</summary>
    protected override void OnTick()
    {
        if (IsSweeping && ScrollRect is { IsAlive: true } list && ComfortSettings.Of(World).ReducedMotion)
        {
            Settle(list);
        }
    }

    /// <summary>No sweep: the list is put at once where a sweep would leave it, with the row in its place.</summary>
    private void Settle(ScrollView list)
    {
        StopRoutine(_sweep);
        Write(list, vertical: MoveState is State.up or State.down, Target);
    }

    /// <summary>
    /// The sweep: after the start delay it takes the axis of the state at that
    /// moment and steps until the position is past <see cref="Target"/> —
    /// above it when increasing, below it when decreasing.
    /// </summary>
    private IEnumerator Sweep(float step, bool increasing)
    {
        yield return Wait.Seconds(startDelay);
        if (ScrollRect is not { IsAlive: true } list)
        {
            yield break;
        }

        bool vertical;
        switch (MoveState)
        {
            case State.up when increasing:
            case State.down when !increasing:
                vertical = true;
                break;
            case State.right when increasing:
            case State.left when !increasing:
                vertical = false;
                break;
            default:
                yield break;
        }

        var position = Read(list, vertical);
        while (increasing ? !(position > Target) : !(position < Target))
        {
            yield return Wait.Seconds(Speed);
            Write(list, vertical, Read(list, vertical) + step);
            position = Read(list, vertical);
        }
    }

    private static float Read(ScrollView list, bool vertical) =>
        vertical ? list.VerticalNormalizedPosition : list.HorizontalNormalizedPosition;

    private static void Write(ScrollView list, bool vertical, float value)
    {
        if (vertical)
        {
            list.VerticalNormalizedPosition = value;
        }
        else
        {
            list.HorizontalNormalizedPosition = value;
        }
    }
}

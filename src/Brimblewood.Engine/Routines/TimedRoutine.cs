using System.Collections;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Routines;

/// <summary>
/// A C# iterator run across frames on behalf of the component that started it.
/// It ends when the iterator finishes, when it is stopped, or, unfinished, when
/// its owner's object is deactivated or destroyed.
/// </summary>
public sealed class TimedRoutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal TimedRoutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    public bool IsRunning => !IsFinished;

    internal WaitKind Kind { get; set; }

    /// <summary>Game or real time at which a timed wait is over.</summary>
    internal double Due { get; set; }

    /// <summary>The first frame in which the wait may end.</summary>
    internal int ResumeFrame { get; set; }

    internal TimedRoutine? Awaited { get; set; }

    internal Func<bool>? Condition { get; set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Stack.Clear();
        Owner.Routines?.Remove(this);
    }

    internal static TimedRoutine Finished(Component owner)
    {
        var routine = new TimedRoutine(owner, Enumerable.Empty<object>().GetEnumerator());
        routine.IsFinished = true;
        routine.Stack.Clear();
        return routine;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Routine,
    Until,
}

/*
 * Drives iterator bodies, each with a stack of nested iterators, from one wait to the next. Start
 * runs a body at once up to its first wait; after that the two phase methods find the routines
 * whose wait is over and pass them to Advance. Advance steps the iterator on top of the stack and
 * hands what it yields to SetWait, which records the wait that IsReady or the end-of-frame phase
 * tests later. Both phases share one list in starting order, and only the frame phase removes
 * finished routines from it.
 */
using System.Collections;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Routines;

/// <summary>
/// Resumes the world's timed routines in the order they were started: most in
/// the routine phase after the ticks, those waiting for the end of the frame
/// after drawing.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<TimedRoutine> _running = [];
    /// <summary>
    /// Tells SetWait whether an end-of-frame wait can still be met in this frame.
    /// </summary>
    private bool _inEndOfFramePhase;

    public RoutineScheduler(World world) => _world = world;

    public TimedRoutine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            _world.Log.Error($"A routine cannot start on \"{owner.Object.Name}\": the object is inactive or destroyed.");
            // The caller gets a finished routine instead of null, so a routine that yields it
            // simply goes on.
            return TimedRoutine.Finished(owner);
        }

        var routine = new TimedRoutine(owner, body);
        (owner.Routines ??= []).Add(routine);
        // Listed before its first step, so a routine that the body starts comes after it in the
        // order. That step runs inside this call, so the routine may already be finished when it
        // is returned.
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is not { Count: > 0 } list)
        {
            return;
        }

        // Walks a copy, so the owner's list may change while its routines finish.
        foreach (var routine in list.ToArray())
        {
            routine.Finish();
        }
    }

    public void RunFramePhase()
    {
        // The count is taken once: a routine started during the pass has already run its first
        // stretch in Start and is not visited until a later pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsFinished && routine.Kind != WaitKind.EndOfFrame && IsReady(routine))
            {
                Advance(routine);
            }
        }

        // Removal waits until the loop is over so that its indices hold. Routines that finished in
        // the last end-of-frame phase go here too.
        _running.RemoveAll(static r => r.IsFinished);
    }

    public void RunEndOfFramePhase()
    {
        _inEndOfFramePhase = true;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var routine = _running[i];
                if (!routine.IsFinished && routine.Kind == WaitKind.EndOfFrame && routine.ResumeFrame <= _world.Time.FrameCount)
                {
                    Advance(routine);
                }
            }
        }
        finally
        {
            // Cleared even when the pass throws; left set, it would push later end-of-frame waits
            // back by a frame.
            _inEndOfFramePhase = false;
        }
    }

    private bool IsReady(TimedRoutine routine)
    {
        var frame = _world.Time.FrameCount;
        // Timed waits need both their clock and a later frame. A routine wait also ends here when
        // the awaited one was stopped or failed, since Advance wakes waiters directly only after a
        // normal end.
        return routine.Kind switch
        {
            WaitKind.NextFrame => frame >= routine.ResumeFrame,
            WaitKind.GameTime => frame >= routine.ResumeFrame && _world.Time.TimeExact >= routine.Due,
            WaitKind.RealTime => frame >= routine.ResumeFrame && _world.Time.RealTimeExact >= routine.Due,
            WaitKind.Routine => routine.Awaited!.IsFinished,
            WaitKind.Until => Check(routine),
            _ => false,
        };
    }

    private bool Check(TimedRoutine routine)
    {
        try
        {
            return routine.Condition!();
        }
        catch (Exception ex)
        {
            _world.Lifecycle.ReportFailure(routine.Owner, "routine condition", ex);
            // A condition that throws ends its own routine, so it is not tested again and the rest
            // of the pass goes on.
            routine.Finish();
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait, stepping into nested iterators and out of finished ones.</summary>
    private void Advance(TimedRoutine routine)
    {
        while (!routine.IsFinished)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Lifecycle.ReportFailure(routine.Owner, "routine", ex);
                routine.Finish();
                return;
            }

            if (routine.IsFinished)
            {
                // The pass stopped its own routine, or deactivated its object.
                return;
            }

            if (!moved)
            {
                // The iterator below continues in the same pass, without losing a frame. Only when
                // the outermost one ends is the routine finished and its waiters resumed.
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    routine.Finish();
                    ResumeWaitersOf(routine);
                }

                continue;
            }

            if (SetWait(routine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>A routine that waits for another goes on in the same pass in which the other ends.</summary>
    private void ResumeWaitersOf(TimedRoutine finished)
    {
        // A copy is needed because an advanced waiter may start routines, which adds to the list.
        // A waiter that ends here resumes its own waiters in turn, so a whole chain can unwind in
        // one pass.
        foreach (var waiter in _running.ToArray())
        {
            if (!waiter.IsFinished && waiter.Kind == WaitKind.Routine && waiter.Awaited == finished)
            {
                Advance(waiter);
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    private bool SetWait(TimedRoutine routine, object? instruction)
    {
        var frame = _world.Time.FrameCount;
        switch (instruction)
        {
            case null:
                routine.Kind = WaitKind.NextFrame;
                routine.ResumeFrame = frame + 1;
                return true;
            case WaitSeconds wait:
                routine.Kind = wait.RealTime ? WaitKind.RealTime : WaitKind.GameTime;
                // At time 5.0 in frame 100, a wait of 2 seconds is due at 7.0, and one of 0
                // seconds is due at once but still resumes no earlier than frame 101.
                routine.Due = (wait.RealTime ? _world.Time.RealTimeExact : _world.Time.TimeExact) + wait.Seconds;
                routine.ResumeFrame = frame + 1;
                return true;
            case WaitForEndOfFrame:
                routine.Kind = WaitKind.EndOfFrame;
                // Asked for during frame 20's ticks, the wait ends after drawing in frame 20;
                // asked for within the end-of-frame phase itself, it ends in frame 21, so a loop
                // of such waits runs once a frame.
                routine.ResumeFrame = _inEndOfFramePhase ? frame + 1 : frame;
                return true;
            case TimedRoutine other:
                if (other.IsFinished)
                {
                    return false;
                }

                routine.Kind = WaitKind.Routine;
                routine.Awaited = other;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance step the nested iterator straight away, so
                // entering it costs no frame.
                routine.Stack.Push(nested);
                return false;
            case WaitUntil until:
                routine.Kind = WaitKind.Until;
                routine.Condition = until.Condition;
                return true;
            default:
                // Anything else is treated as "one frame", so a stray value cannot stall a routine.
                routine.Kind = WaitKind.NextFrame;
                routine.ResumeFrame = frame + 1;
                return true;
        }
    }
}

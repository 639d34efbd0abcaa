/*
 * Steps a headless test world frame by frame and checks when routines and delayed calls on a
 * component run, wait and end. A test takes a host from TestWorld.Start, adds an Owner component
 * to a new object, and starts an iterator or a named call on it. The iterator bodies are local
 * functions that leave their traces in captured locals or in Owner's public fields, which the test
 * reads after host.Step. Expected values are therefore frame counts and orders of events, not
 * clock times.
 */
using System.Collections;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Routines;

namespace Brimblewood.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// A wait in seconds ends on the first frame that reaches its time: 0.03 s is 1.8 frames, so 2.
    /// The texts are also the keys of the switch in Body, so a new row needs an arm there or it
    /// falls through to the Wait.Until case.
    /// </summary>
    public static TheoryData<string, int> WaitKinds => new()
    {
        // Frames stepped (1/60 s each) before the routine goes past its wait.
        { "one frame", 1 },
        { "game seconds 0.5", 30 },
        { "game seconds 0.03", 2 },
        { "real seconds 0.5 at time scale 0", 30 },
        { "another routine of 3 frames", 3 },
        { "nested iterator of 2 frames", 2 },
        { "until a flag set after frame 4", 5 },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void Each_wait_resumes_after_its_time(string kind, int frames)
    {
        var host = TestWorld.Start();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        var frameCount = 0;
        // With game time standing still, a wait counted in game seconds would not end, so this row
        // passes only if the wait runs on real time.
        if (kind.StartsWith("real", StringComparison.Ordinal))
        {
            host.World.Time.TimeScale = 0;
        }

        // The first pass stops at the first yield, so n yields take n steps to run out, and the
        // waiting body goes on in that same step.
        IEnumerable<object?> Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                yield return null;
            }
        }

        IEnumerator Body()
        {
            yield return kind switch
            {
                "one frame" => null,
                "game seconds 0.5" => Wait.Seconds(0.5f),
                "game seconds 0.03" => Wait.Seconds(0.03f),
                "real seconds 0.5 at time scale 0" => Wait.RealSeconds(0.5f),
                "another routine of 3 frames" => owner.StartRoutine(Frames(3).GetEnumerator()),
                "nested iterator of 2 frames" => Frames(2).GetEnumerator(),
                _ => Wait.Until(() => frameCount >= 4),
            };
            owner.Done = true;
        }

        owner.StartRoutine(Body());
        var stepped = 0;
        // The cap of 100 turns a wait that never ends into a failed comparison instead of an
        // endless loop.
        while (!owner.Done && stepped < 100)
        {
            host.Step();
            stepped++;
            // Raised after the step, so the condition sees 0 to 3 in steps 1 to 4 and lets the
            // routine go on in step 5.
            frameCount++;
        }

        Assert.Equal(frames, stepped);
    }

    [Fact]
    public void The_first_pass_runs_at_once_and_end_of_frame_waits_come_after_drawing()
    {
        var host = TestWorld.Start();
        var journal = new List<string>();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        host.World.SetDrawing(() => journal.Add("draw"));

        IEnumerator Body()
        {
            journal.Add("first pass");
            yield return Wait.EndOfFrame;
            journal.Add("after draw");
            yield return Wait.EndOfFrame;
            journal.Add("next frame after draw");
        }

        owner.StartRoutine(Body());
        // Written once StartRoutine has returned, so "first pass" standing before it shows that
        // the body began inside the call.
        journal.Add("started");
        host.Step(2);

        Assert.Equal(["first pass", "started", "draw", "after draw", "draw", "next frame after draw"], journal);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    public void A_routine_ends_unfinished_when_its_object_goes(string how)
    {
        var host = TestWorld.Start();
        var parent = host.World.CreateObject("parent");
        var owner = host.World.CreateObject("owner", parent).AddComponent<Owner>();
        var passes = 0;

        IEnumerator Forever()
        {
            // The body has no end of its own, so IsFinished can become true only because the
            // routine was ended from outside.
            while (true)
            {
                passes++;
                yield return null;
            }
        }

        var routine = owner.StartRoutine(Forever());
        host.Step();
        switch (how)
        {
            case "deactivated": owner.Object.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "destroyed": host.World.Destroy(owner.Object); break;
            default: owner.StopRoutine(routine); break;
        }

        // Counted from after the ending, so the passes made by the start and the first step do not
        // matter.
        var before = passes;
        host.Step(3);
        // Making the objects active again must not revive the routine, so two more steps follow
        // before the count is compared.
        owner.Object.SetActive(true);
        parent.SetActive(true);
        host.Step(2);

        Assert.True(routine.IsFinished);
        // A destroyed object's routine is allowed one last pass; in the other cases not a single
        // one may follow.
        Assert.InRange(passes - before, 0, how == "destroyed" ? 1 : 0);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_does_nothing()
    {
        var host = TestWorld.Start();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        owner.Object.SetActive(false);
        var routine = owner.StartRoutine(new[] { 1 }.GetEnumerator());

        Assert.True(routine.IsFinished);
        Assert.Contains(host.LogLines.Texts, t => t.Contains("routine cannot start"));
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_their_delay_and_can_be_cancelled()
    {
        var host = TestWorld.Start();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        // Two calls under one name are kept apart: at 60 frames a second they fall due after about
        // 6 and 12 frames, so 7 steps ring once and leave one pending.
        owner.CallLater(nameof(Owner.Ring), 0.1f);
        owner.CallLater(nameof(Owner.Ring), 0.2f);
        owner.CallLater("Missing", 0f);
        host.Step(7);
        Assert.Equal(1, owner.Rings);
        Assert.True(owner.IsCallPending(nameof(Owner.Ring)));

        owner.CancelCall(nameof(Owner.Ring));
        // This brings the total to 17 steps, past the time of the second call, so an unchanged
        // count shows that it was cancelled.
        host.Step(10);
        Assert.Equal(1, owner.Rings);
        Assert.False(owner.IsCallPending(nameof(Owner.Ring)));
        Assert.Contains(host.LogLines.Texts, t => t.Contains("\"Missing\""));
    }

    private sealed class Owner : Component
    {
        public bool Done;
        public int Rings;

        public void Ring() => Rings++;
    }
}

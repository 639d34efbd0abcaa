/*
 * Runs two worlds in turn, then one inside the other, and compares World.Running with the world
 * that owns the handler. Watcher notes both at each handler call in a list that the two worlds
 * share, so the list also shows the order of calls. Stepper runs a delegate in its tick, which
 * lets a test act from inside a frame.
 */
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tests.Core;

/// <summary>Which world is running, as a game's class-wide code asks it: the one whose handlers are being called, and no other.</summary>
public class RunningWorldTests
{
    [Fact]
    public void Each_handler_sees_its_own_world_and_none_is_running_between_frames()
    {
        var seen = new List<(string Handler, World? Running, World Own)>();
        var first = TestWorld.Start(world => world.CreateObject("watch").AddComponent<Watcher>().Seen = seen);
        var second = TestWorld.Start(world => world.CreateObject("watch").AddComponent<Watcher>().Seen = seen);
        // The create handlers have already run during the two starts, so Running must have been
        // cleared after them.
        Assert.Null(World.Running);

        first.Step();
        second.Step();
        second.World.LoseFocus();
        first.Quit();

        Assert.Null(World.Running);
        Assert.Equal(
            ["create", "create", "start", "tick", "start", "tick", "focus lost", "quit"],
            seen.Select(s => s.Handler));
        Assert.All(seen, s => Assert.Same(s.Own, s.Running));
    }

    [Fact]
    public void A_world_stepped_inside_another_hands_the_running_world_back_and_work_it_starts_inherits_it()
    {
        var inner = TestWorld.Start();
        World? afterInner = null;
        World? fromTask = null;
        var outer = TestWorld.Start(world => world.CreateObject("step").AddComponent<Stepper>().Run = () =>
        {
            inner.Step();
            // Read while the outer tick is still going on: the inner step has to restore the outer
            // world, not clear Running to null.
            afterInner = World.Running;
            // Waiting on Result keeps the outer tick open until the task has read World.Running.
            fromTask = Task.Run(() => World.Running).Result;
        });

        outer.Step();

        Assert.Same(outer.World, afterInner);
        Assert.Same(outer.World, fromTask);
    }

    private sealed class Watcher : Component
    {
        [NotCopied]
        public List<(string, World?, World)> Seen = [];

        protected override void OnCreate() => Note("create");

        protected override void OnStart() => Note("start");

        protected override void OnTick() => Note("tick");

        protected override void OnApplicationFocusLost() => Note("focus lost");

        protected override void OnApplicationQuit() => Note("quit");

        private void Note(string handler) => Seen.Add((handler, World.Running, World));
    }

    private sealed class Stepper : Component
    {
        [NotCopied]
        public Action? Run;

        protected override void OnTick() => Run?.Invoke();
    }
}

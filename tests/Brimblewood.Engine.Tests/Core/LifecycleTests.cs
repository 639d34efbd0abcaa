/*
 * Drives small worlds frame by frame and checks the order in which component handlers run, along
 * with object searches, messages, delayed destruction and the ban on changes while drawing. Setup
 * starts a host and a fresh journal, and Add puts a Recorder on an object, whose handler calls
 * then show up in the journal as "label:handler". The lifecycle theory builds a scenario by name,
 * marks the frames with "|" and compares the whole journal. The private components at the end
 * supply what the scenarios need beyond recording: destroying, throwing, spawning and taking a
 * message.
 */
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tests.Core;

public class LifecycleTests
{
    private static (Engine.Hosting.HeadlessHost Host, Journal Journal) Setup()
    {
        var host = TestWorld.Start();
        return (host, Journal.StartNew());
    }

    private static Recorder Add(SceneObject obj, Journal journal, string label = "r")
    {
        var recorder = obj.AddComponent<Recorder>();
        recorder.Label = label;
        recorder.Journal = journal;
        return recorder;
    }

    /// <summary>
    /// Each row pairs a scenario name, which must match a case in the test's switch, with the
    /// complete journal expected. Entries before the first "|" come from building the scene,
    /// outside any frame.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "created active", ["r:create", "r:activate", "|", "r:start", "r:tick", "r:late", "|", "r:tick", "r:late"] },
        { "created inactive, activated after a frame", ["|", "r:create", "r:activate", "|", "r:start", "r:tick", "r:late"] },
        { "parent deactivated and reactivated", ["r:create", "r:activate", "|", "r:start", "r:tick", "r:late", "r:deactivate", "|", "r:activate", "|", "r:tick", "r:late"] },
        { "destroyed during a tick", ["r:create", "r:activate", "|", "r:start", "r:tick", "r:late", "r:deactivate", "r:destroyed", "|"] },
        { "created during a tick", ["|", "r:create", "r:activate", "|", "r:start", "r:tick", "r:late"] },
        { "disabled, then enabled", ["r:create", "|", "r:activate", "|", "r:start", "r:tick", "r:late"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Handlers_run_in_lifecycle_order(string scenario, string[] expected)
    {
        var (host, journal) = Setup();
        var world = host.World;
        void Frame()
        {
            // The bar goes in before the step, so the entries after it belong to that frame or to
            // changes made between it and the next.
            journal.Add("|");
            host.Step();
        }

        switch (scenario)
        {
            case "created active":
                Add(world.CreateObject("a"), journal);
                Frame();
                Frame();
                break;
            case "created inactive, activated after a frame":
            {
                var obj = world.CreateObject("a");
                // Deactivated before the recorder is added, the object holds back even create
                // until SetActive(true), which leaves the first frame empty.
                obj.SetActive(false);
                Add(obj, journal);
                Frame();
                obj.SetActive(true);
                Frame();
                break;
            }

            case "parent deactivated and reactivated":
            {
                var parent = world.CreateObject("parent");
                Add(world.CreateObject("child", parent), journal);
                Frame();
                // Switching the parent alone reaches the child's recorder at once, between frames.
                // On the way back it is activated again but not started again, since start runs
                // once in a component's life.
                parent.SetActive(false);
                Frame();
                parent.SetActive(true);
                Frame();
                break;
            }

            case "destroyed during a tick":
            {
                var obj = world.CreateObject("a");
                Add(obj, journal);
                // The recorder's late handler still runs in the frame whose tick asks for the
                // destruction; deactivate and destroyed follow only after it.
                obj.AddComponent<DestroyOnTick>();
                Frame();
                Frame();
                break;
            }

            case "created during a tick":
            {
                // The template itself stays silent, so the entries come from its copy: created and
                // activated during the first frame's tick, but started and ticked only in the
                // second.
                var template = world.CreateTemplate("spawned");
                Add(template, journal);
                world.CreateObject("spawner").AddComponent<SpawnOnTick>().Template = template;
                Frame();
                Frame();
                break;
            }

            case "disabled, then enabled":
            {
                var obj = world.CreateObject("a");
                obj.SetActive(false);
                var recorder = Add(obj, journal);
                // Disabled before the object is first activated, the recorder gets create on
                // activation, but activate waits until Enabled turns true.
                recorder.Enabled = false;
                obj.SetActive(true);
                Frame();
                recorder.Enabled = true;
                Frame();
                break;
            }
        }

        // A scenario name without a case would leave the journal empty and fail here, as no
        // expected list is empty.
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var (host, journal) = Setup();
        host.World.CreateObject("bad").AddComponent<ThrowOnTick>();
        Add(host.World.CreateObject("good"), journal);
        host.Step(2);

        Assert.Contains("r:tick", journal);
        // The log line has to name the component and handler as well as carry the exception's
        // message.
        Assert.Contains(host.LogLines.Texts, t => t.Contains("ThrowOnTick.OnTick") && t.Contains("boom"));
    }

    [Fact]
    public void Quitting_runs_quit_handlers_then_destroys_everything()
    {
        var (host, journal) = Setup();
        Add(host.World.CreateObject("a"), journal);
        host.Step();
        // Dropping the entries of the first frame leaves only what quitting causes.
        journal.Clear();
        host.Quit();

        Assert.Equal(["r:quit", "r:deactivate", "r:destroyed"], journal);
        Assert.True(host.World.HasQuit);
    }

    [Fact]
    public void Changing_the_scene_while_drawing_fails_loudly()
    {
        var (host, _) = Setup();
        var obj = host.World.CreateObject("a");
        Exception? caught = null;
        // The move is tried inside the draw callback that Step runs. Had the callback not run, or
        // the move been allowed, caught would stay null and the type check would fail.
        host.World.SetDrawing(() => caught = Record.Exception(() => obj.Transform.LocalPosition = new(1, 2, 3)));
        host.Step();

        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void Finds_look_at_active_objects_only_in_creation_order()
    {
        var (host, _) = Setup();
        var world = host.World;
        // The hidden object comes first in creation order and has both the tag and the component,
        // so a search that ignored activity would return it instead.
        var hidden = world.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var first = world.CreateObject("first");
        first.Tag = "Player";
        var second = world.CreateObject("second");
        second.Tag = "Player";
        second.AddComponent<Recorder>();

        Assert.Same(first, world.FindWithTag("Player"));
        Assert.Equal([first, second], world.FindAllWithTag("Player"));
        Assert.Same(second, world.FindComponent<Recorder>()?.Object);
        Assert.Null(world.FindWithTag("Bin"));
    }

    [Fact]
    public void Component_lookup_walks_up_the_parents()
    {
        var (host, _) = Setup();
        var root = host.World.CreateObject("root");
        var recorder = root.AddComponent<Recorder>();
        // The leaf sits two levels below the root, so the upward search has to pass a middle
        // object that has no recorder.
        var leaf = host.World.CreateObject("leaf", host.World.CreateObject("middle", root));

        Assert.Same(recorder, leaf.GetComponentInParent<Recorder>());
        Assert.Null(leaf.GetComponent<Recorder>());
        // The search among children includes the object it starts from, as the only recorder is on
        // the root itself.
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Messages_reach_every_component_that_has_the_method_and_log_when_none_has()
    {
        var (host, _) = Setup();
        var obj = host.World.CreateObject("button target");
        var a = obj.AddComponent<MessageTaker>();
        var b = obj.AddComponent<MessageTaker>();
        obj.SendMessage("SetLevel", 4);
        // An unknown method name does not throw; it only leaves an error in the log.
        obj.SendMessage("NoSuchMethod", 1);

        Assert.Equal([4, 4], new[] { a.Received, b.Received });
        Assert.Contains(host.LogLines.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var (host, journal) = Setup();
        var obj = host.World.CreateObject("a");
        Add(obj, journal);
        host.Step();
        host.World.Destroy(obj, 0.5f);
        // At 60 steps a second, 0.5 seconds is 30 steps: the object is alive after 29 and gone by
        // 31. The spare step on each side leaves room for rounding in the summed time.
        host.Step(29);
        Assert.True(obj.IsAlive);
        host.Step(2);
        Assert.False(obj.IsAlive);
        Assert.Equal("r:destroyed", journal[^1]);
    }

    private sealed class DestroyOnTick : Component
    {
        protected override void OnTick() => World.Destroy(Object);
    }

    private sealed class ThrowOnTick : Component
    {
        protected override void OnTick() => throw new InvalidOperationException("boom");
    }

    private sealed class SpawnOnTick : Component
    {
        public SceneObject? Template;
        /// <summary>
        /// Without this flag the second frame would spawn another copy, and its create and activate
        /// would spoil the expected journal.
        /// </summary>
        private bool _done;

        protected override void OnTick()
        {
            if (!_done)
            {
                _done = true;
                World.CreateFrom(Template!);
            }
        }
    }

    private sealed class MessageTaker : Component
    {
        /// <summary>
        /// Starts at a value the test does not send, so a component the message missed shows up.
        /// </summary>
        public int Received = -1;

        /// <summary>
        /// Called through its name as a string, so renaming it breaks the message test without a
        /// compile error.
        /// </summary>
        public void SetLevel(int level) => Received = level;
    }
}

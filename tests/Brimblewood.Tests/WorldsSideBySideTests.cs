/*
 * Checks that GameRuntime.World and the static instances of the store, the game manager and the
 * sound switch resolve to the world whose code is running. One test steps two rooms on two
 * threads, with a Barrier holding them to the same frame; the other alternates two rooms on one
 * thread. Open gives the rooms opposite sound settings, so a mix-up shows in the switch value as
 * well as in the references. InstanceProbe records what a component sees during a tick, and Check
 * turns each mismatch into a line of text.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Menu;
using Brimblewood.Store;
using Brimblewood.Tests.Room;
using Quorvane_Developer;

namespace Brimblewood.Tests;

/// <summary>
/// Two rooms open in one process at once, as the tests run: each world sees its
/// own class-wide instances and remembered state, inside its frames and in the
/// code that runs it between frames, whatever the other world does meanwhile.
/// </summary>
public class WorldsSideBySideTests
{
    private const int Frames = 20;

    [Fact]
    public void Worlds_stepped_frame_by_frame_on_two_threads_keep_their_own_instances()
    {
        using var inStep = new Barrier(2);
        var problems = new List<string>[2];
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() => problems[k] = PlayInStep(soundOn: k == 0, inStep))).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        // Each thread fills its slot only when PlayInStep returns, so both must be joined before
        // the lists are read.
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Empty(problems.SelectMany(p => p));
    }

    [Fact]
    public void Worlds_stepped_in_turn_on_one_thread_see_their_own_instances_in_their_frames()
    {
        // Both rooms are open before either is stepped, so the first room's frames run after the
        // second world was attached on this thread.
        var rooms = new[] { Open(soundOn: true), Open(soundOn: false) };
        var problems = new List<string>();
        for (var frame = 0; frame < Frames; frame++)
        {
            foreach (var (room, soundOn) in rooms)
            {
                room.Host.Step();
                problems.AddRange(Check(room, soundOn, room.World.FindComponent<InstanceProbe>()!.Seen, "in its frame"));
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>Opens a room and switches its sound, then steps it in turn with the other thread's room, checking after every frame.</summary>
    private static List<string> PlayInStep(bool soundOn, Barrier inStep)
    {
        var problems = new List<string>();
        try
        {
            var (room, _) = Open(soundOn);
            // Waits until the other room is open too; from here on each thread signals once per
            // frame, so neither gets a frame ahead.
            inStep.SignalAndWait();
            for (var frame = 0; frame < Frames; frame++)
            {
                room.Host.Step();
                problems.AddRange(Check(room, soundOn, room.World.FindComponent<InstanceProbe>()!.Seen, "in its frame"));
                problems.AddRange(Check(room, soundOn, InstanceProbe.Look(), "between frames"));
                inStep.SignalAndWait();
            }
        }
        catch (Exception ex)
        {
            // An exception leaving a raw thread would end the test process, so it becomes a
            // reported problem. Leaving the barrier lets the other thread finish its frames
            // instead of waiting forever for a partner that has stopped.
            problems.Add(ex.ToString());
            inStep.RemoveParticipant();
        }

        return problems;
    }

    private static (TestRoom Room, bool SoundOn) Open(bool soundOn)
    {
        var room = TestRoom.Open(extra: world =>
        {
            world.CreateObject("probe").AddComponent<InstanceProbe>();
            var pair = world.CreateObject("sound buttons").AddComponent<SOUNDBTN>();
            pair.soundOnBtn = world.CreateObject("sound on", pair.Object);
            pair.soundOffBtn = world.CreateObject("sound off", pair.Object);
        });
        var pair = room.World.FindComponent<SOUNDBTN>()!;
        if (soundOn)
        {
            pair.SoundOn();
        }
        else
        {
            pair.SoundOff();
        }

        return (room, soundOn);
    }

    /// <summary>
    /// Runs lazily, as an iterator: the callers' AddRange enumerates it at once, before the next
    /// frame can change what the world holds.
    /// </summary>
    private static IEnumerable<string> Check(TestRoom room, bool soundOn, Seen seen, string when)
    {
        var world = room.World;
        var name = soundOn ? "the room with sound" : "the silent room";
        if (seen.World != world)
        {
            yield return $"{name} ran in another world {when}";
        }

        if (seen.WorkerWorld != world)
        {
            yield return $"{name} handed work to a task that ran in another world {when}";
        }

        if (seen.Store != world.FindComponent<SaveManager>())
        {
            yield return $"{name} saw another layout store {when}";
        }

        if (seen.Manager != world.FindComponent<GameManager>())
        {
            yield return $"{name} saw another game manager {when}";
        }

        if (seen.Sound != (soundOn ? 1 : 0))
        {
            yield return $"{name} saw the sound switch at {seen.Sound} {when}";
        }
    }

    private sealed record Seen(World? World, World? WorkerWorld, SaveManager? Store, GameManager? Manager, int Sound);

    /// <summary>Looks at the class-wide instances every frame, as the room's own components do, and from work handed to a task.</summary>
    private sealed class InstanceProbe : Component
    {
        /// <summary>
        /// Starts with values no open room can have (no world, sound -1), so a probe that never
        /// ticked fails the checks instead of passing them.
        /// </summary>
        [NotCopied]
        public Seen Seen = new(null, null, null, null, -1);

        /// <summary>
        /// Blocks on the task's result, so the worker's view of the current world is taken within
        /// the same frame as the others.
        /// </summary>
        public static Seen Look() => new(GameRuntime.World, Task.Run(() => GameRuntime.World).Result, SaveManager.Instance, GameManager.instance, SOUNDBTN.val);

        protected override void OnTick() => Seen = Look();
    }
}

/*
 * Checks how items are sent to the front or back of a room, where a smaller Z is nearer the
 * viewer. Most tests open a small room with three items, select one through RoomSelection, tap a
 * page key and compare the depths of the stored items before and after. The others call
 * ItemDepth.ToBack directly, to follow a depth through saving and to test its limit in a real
 * kitchen. Selection and history are reached through static members, so each test opens its room
 * before it uses them.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Room;

public class ItemDepthTests
{
    /// <summary>
    /// Item i of the store is created at Places[i], so one index serves for both the item and the
    /// point to tap.
    /// </summary>
    private static readonly Vector2[] Places = [new(6, 6), new(10, 6), new(14, 4)];

    /// <summary>A room with the undo history and its keys and three items, all at <paramref name="depth"/> when given (as a stored room may have them).</summary>
    private static TestRoom OpenWithItems(float? depth = null)
    {
        var room = TestRoom.Open(extra: world =>
        {
            var edits = world.CreateObject("room edits");
            edits.AddComponent<RoomHistory>();
            edits.AddComponent<RoomKeys>();
        });
        for (var i = 0; i < Places.Length; i++)
        {
            var item = room.Create(id: i + 1, at: Places[i]);
            if (depth is { } z)
            {
                // Create gives each item a depth of its own, so a tie has to be written over it
                // afterwards.
                item.Transform.Position = new Vector3(Places[i], z);
            }
        }

        // Runs the frames an autosave needs before a test reads depths or counts undo steps.
        room.Host.Step(60);
        return room;
    }

    /// <summary>
    /// Builds a new array in store order, so a result kept as "before" does not change when the
    /// items move.
    /// </summary>
    private static float[] Depths(TestRoom room) => [.. room.Store.createdPrefabs.Select(item => item.Transform.Position.Z)];

    /// <summary>
    /// Inside this class the method's name hides the Key enum in expressions, which is why callers
    /// write the enum's full name.
    /// </summary>
    private static void Key(TestRoom room, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        room.Host.TapKey(key, modifiers);
        room.Host.Step(2);
    }

    /// <summary>Selects the item without pressing it, so its depth stays as it is.</summary>
    private static SceneObject Select(TestRoom room, int index) => RoomSelection.Selected = room.Store.createdPrefabs[index];

    /// <summary>
    /// Both directions for each of the three items, so the outcome cannot depend on the item's
    /// place in the store.
    /// </summary>
    public static TheoryData<bool, int> FrontOrBackOfEach => new() { { true, 0 }, { true, 1 }, { true, 2 }, { false, 0 }, { false, 1 }, { false, 2 } };

    [Theory]
    [MemberData(nameof(FrontOrBackOfEach))]
    public void Front_and_back_go_past_items_at_the_same_depth_and_undo_and_redo_to_the_bit(bool front, int index)
    {
        var room = OpenWithItems(depth: -40);
        var item = Select(room, index);
        var before = Depths(room);

        Key(room, front ? Brimblewood.Engine.Input.Key.PageUp : Brimblewood.Engine.Input.Key.PageDown);

        var after = Depths(room);
        var z = item.Transform.Position.Z;
        var others = after.Where((_, i) => i != index).ToArray();
        // The others must stay at exactly -40: the selected item has to move past them, not push
        // them aside.
        Assert.All(others, other => Assert.Equal(-40, other));
        // The comparison is strict, since a result of -40 would leave the tie unresolved.
        Assert.True(front ? others.All(o => z < o) : others.All(o => z > o), $"{(front ? "front" : "back")} left it at {z}");

        RoomHistory.Instance!.Undo();
        Assert.Equal(before, Depths(room));
        RoomHistory.Instance!.Redo();
        Assert.Equal(after, Depths(room));
    }

    [Fact]
    public void Front_takes_its_depth_from_the_counter_so_the_next_item_touched_still_comes_in_front_of_it()
    {
        var room = OpenWithItems();
        var item = Select(room, 0);
        Key(room, Brimblewood.Engine.Input.Key.PageUp);
        Assert.True(item.Transform.Position.Z < Depths(room).Skip(1).Min());
        // The counter must have gone down along with the item. Had the item only been put in front
        // of the others, the next one touched could take a counter value that still lies behind
        // it.
        Assert.True(room.Manager.selectedvalue <= item.Transform.Position.Z);

        room.Tap(Places[2]);

        Assert.True(room.Store.createdPrefabs[2].Transform.Position.Z < item.Transform.Position.Z);
    }

    [Fact]
    public void An_item_already_in_front_or_behind_every_other_is_left_as_it_is_and_no_step_is_added()
    {
        var room = OpenWithItems();
        var steps = RoomHistory.Instance!.UndoSteps.Count;
        var before = Depths(room);

        // Each later item is created in front of the earlier ones, so item 2 is already foremost
        // and item 0 rearmost, and both keys ask for what is already so.
        Select(room, 2);
        Key(room, Brimblewood.Engine.Input.Key.PageUp);
        Select(room, 0);
        Key(room, Brimblewood.Engine.Input.Key.PageDown);

        Assert.Equal(before, Depths(room));
        Assert.Equal(steps, RoomHistory.Instance.UndoSteps.Count);
    }

    [Fact]
    public void Page_keys_move_only_the_selected_item_and_nothing_without_one_or_with_ctrl()
    {
        var room = OpenWithItems();
        var before = Depths(room);

        // The selection is static, so it is cleared here rather than assumed to be empty.
        RoomSelection.Selected = null;
        Key(room, Brimblewood.Engine.Input.Key.PageUp);
        Key(room, Brimblewood.Engine.Input.Key.PageDown);
        Select(room, 1);
        Key(room, Brimblewood.Engine.Input.Key.PageDown, KeyModifiers.Ctrl);
        Assert.Equal(before, Depths(room));

        // The same key without Ctrl does move the item, which shows that the unchanged depths
        // above were not due to a dead key.
        Key(room, Brimblewood.Engine.Input.Key.PageDown);
        var after = Depths(room);
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[2], after[2]);
        Assert.True(after[1] > after.Where((_, i) => i != 1).Max());
    }

    [Fact]
    public void A_depth_change_is_stored_and_the_room_comes_back_with_it()
    {
        // Both rooms are opened on this one folder, so the second can know the new depth only from
        // what the first has saved.
        var folder = new MemoryDataFolder();
        var room = TestRoom.Open(folder);
        room.Create(id: 1, at: Places[0]);
        room.Create(id: 2, at: Places[1]);
        room.Host.Step(60);
        ItemDepth.ToBack(room.Store.createdPrefabs[1]);
        // The change must be saved before the second room opens and reads the folder.
        room.Host.Step(60);
        var stored = Depths(room);

        var again = TestRoom.Open(folder);

        Assert.Equal(stored, Depths(again));
        // Item 1 was created in front of item 0, so lying behind it proves that a moved depth was
        // stored and not the first one.
        Assert.True(stored[1] > stored[0]);
    }

    /// <summary>
    /// The farthest an item is sent back is just in front of the bin, which stands in front of the
    /// wall, floor and border; when the farthest item already lies there, nothing can go behind it.
    /// </summary>
    [Theory]
    [InlineData(20f, 21f)]
    [InlineData(DepthCounter.Farthest - 0.5f, (float)DepthCounter.Farthest)]
    [InlineData(DepthCounter.Farthest, null)]
    public void Back_never_goes_behind_the_bin_or_the_rooms_surfaces(float farthestOther, float? sentTo)
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Kitchen);
        var tab = ToolTab.Instance!;
        tab.DataSet1(1);
        tab.DataSet1(2);
        host.Step(3);
        var items = SaveManager.Instance!.createdPrefabs;
        var other = items[0];
        var item = items[1];
        // The item goes one unit behind this one, but no farther than Farthest: 20 gives 21,
        // Farthest - 0.5 gives Farthest instead of half a unit more, and at Farthest itself there
        // is no room left.
        other.Transform.Position = other.Transform.Position with { Z = farthestOther };
        var was = item.Transform.Position.Z;

        ItemDepth.ToBack(item);
        host.Step();

        var z = item.Transform.Position.Z;
        // A null sentTo stands for a refused move, so the item must still have the depth it had
        // before the call.
        Assert.Equal(sentTo ?? was, z);
        var surfaces = ChangingDefault.instance!;
        var behind = new[] { surfaces.Wall!, surfaces.Floor!, surfaces.border! }.Select(s => s.Transform.Position.Z)
            .Append(host.World.FindWithTag("Bin")!.Transform.Position.Z);
        Assert.All(behind, depth => Assert.True(z < depth, $"the item at {z} is behind something at {depth}"));
        // A refused move also has to leave a line in the log.
        if (sentTo is null)
        {
            Assert.Contains(host.LogLines.Texts, line => line.Contains("cannot go behind", StringComparison.Ordinal));
        }
    }
}

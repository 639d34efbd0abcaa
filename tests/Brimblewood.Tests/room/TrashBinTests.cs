using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class TrashBinTests
{
    [Fact]
    public void An_item_dragged_across_the_bin_shrinks_and_comes_back_and_nothing_is_removed()
    {
        var room = TestRoom.Open();
        // An item low in the room hangs 1.2 below the finger: a finger at y 3.2 holds it in the bin.
        var item = room.Create(at: new Vector2(6, 3));
        room.Press(new Vector2(6, 3));
        room.MoveTo(new Vector2(2, 3.2f));
        room.Host.Step(2);
        Assert.Equal("Small", item.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("BinOpen", room.Bin.GetComponent<Animator>()!.CurrentState);

        room.MoveTo(new Vector2(8, 6));
        room.Host.Step();
        Assert.Equal("Normal", item.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("BinClose", room.Bin.GetComponent<Animator>()!.CurrentState);
        Assert.Single(room.Store.createdPrefabs);
    }

    [Fact]
    public void Released_over_the_bin_an_item_leaves_the_store_at_once_and_the_room_after_1_5_seconds()
    {
        var folder = new Engine.Services.MemoryDataFolder();
        var room = TestRoom.Open(folder);
        room.Create(1, new Vector2(8, 6));
        var item = room.Create(2, new Vector2(6, 3));
        room.Press(new Vector2(6, 3));
        room.MoveTo(new Vector2(2, 3.2f));
        room.Release();
        room.Host.Step();

        Assert.Equal(["bathroom_tub"], room.Store.dataLoad.name);
        Assert.Equal("Untagged", item.Tag);
        room.Host.Step(85);
        Assert.True(item.IsAlive);
        room.Host.Step(5);
        Assert.False(item.IsAlive);

        room.Store.OnSceneChangeSave();
        var reopened = TestRoom.Open(folder);
        Assert.Equal(["bathroom_tub"], reopened.Store.createdPrefabs.Select(i => i.Name));
    }

    [Fact]
    public void An_item_sitting_in_the_bin_when_the_room_opens_is_thrown_away()
    {
        var folder = new Engine.Services.MemoryDataFolder();
        var room = TestRoom.Open(folder);
        room.Create(at: new Vector2(2, 2));
        room.Store.OnSceneChangeSave();

        var reopened = TestRoom.Open(folder);
        Assert.Single(reopened.Store.createdPrefabs);
        reopened.Host.Step(2);
        Assert.Empty(reopened.Store.createdPrefabs);
    }

    /// <summary>An item at (3.8, 2): its collider, one unit wide, ends 0.3 short of the bin, which spans 1 to 3.</summary>
    private static readonly Vector2 BesideTheBin = new(3.8f, 2);

    private static bool TouchesBin(TestRoom room, SceneObject item) =>
        item.GetComponent<BoxCollider2D>()!.Bounds.Overlaps(room.Bin.GetComponent<BoxCollider2D>()!.Bounds);

    /// <summary>Opens the item's control panel and holds grow until the item reaches the bin, then lets go of the button.</summary>
    private static void GrowIntoTheBin(TestRoom room, SceneObject item)
    {
        var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        room.Tap(at);
        room.Tap(at);
        var panel = room.World.FindComponent<Addon>()!;
        panel.ScalePlus(true);
        Assert.True(room.Host.RunUntil(() => TouchesBin(room, item), 300));
        panel.ScalePlus(false);
        panel.DestroY();
    }

    /// <summary>The ways an item beside the bin comes to touch it.</summary>
    private static readonly Dictionary<string, Action<TestRoom, SceneObject>> Ways = new()
    {
        ["carried onto it and let go"] = (room, item) =>
        {
            room.Press(BesideTheBin);
            room.MoveTo(new Vector2(3, 3.2f));
            room.Release();
        },
        ["grown with the control panel until it reaches it"] = GrowIntoTheBin,
        ["grown into it, then tapped where it lies"] = (room, item) =>
        {
            GrowIntoTheBin(room, item);
            room.Host.Step(40);
            room.Tap(BesideTheBin);
        },
        ["grown into it, then carried a little within it and let go"] = (room, item) =>
        {
            GrowIntoTheBin(room, item);
            room.Host.Step(40);
            room.Press(BesideTheBin);
            room.MoveTo(BesideTheBin + new Vector2(-0.2f, 1.2f));
            room.Release();
        },
        ["moved onto it without being carried"] = (room, item) => item.Transform.Position = new Vector3(2, 2, item.Transform.Position.Z),
    };

    /// <summary>
    /// Each way, whether the bin then takes the item, and whether the item comes back when the room
    /// opens again (the bin takes a restored item whose place is inside it).
    /// </summary>
    public static TheoryData<string, bool, bool> WaysIntoTheBin => new()
    {
        { "carried onto it and let go", true, false },
        { "grown with the control panel until it reaches it", false, true },
        { "grown into it, then tapped where it lies", false, true },
        { "grown into it, then carried a little within it and let go", true, false },
        { "moved onto it without being carried", false, false },
    };

    [Theory]
    [MemberData(nameof(WaysIntoTheBin))]
    public void The_bin_takes_an_item_put_into_it_and_leaves_one_that_only_came_to_touch_it(string way, bool taken, bool back)
    {
        var folder = new Engine.Services.MemoryDataFolder();
        var room = TestRoom.Open(folder);
        var item = room.Create(at: BesideTheBin);
        room.Host.Step(2);
        Assert.False(TouchesBin(room, item));

        Ways[way](room, item);
        Assert.True(taken || TouchesBin(room, item), way);
        room.Host.Step(3);

        Assert.Equal(taken ? [] : ["bathroom_tub"], room.Store.dataLoad.name);
        Assert.Equal(taken ? [] : [item], room.Store.createdPrefabs);
        Assert.Equal(taken ? "Untagged" : "Player", item.Tag);

        // Left and opened again, an item whose place is beside the bin stays, however far it reaches into it.
        room.Store.OnSceneChangeSave();
        var reopened = TestRoom.Open(folder);
        reopened.Host.Step(3);
        Assert.Equal(back ? 1 : 0, reopened.Store.createdPrefabs.Count);
    }
}

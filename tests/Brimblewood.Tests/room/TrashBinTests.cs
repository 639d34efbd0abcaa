using System.Numerics;
using Brimblewood.Engine.Animation;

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
}

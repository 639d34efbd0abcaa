using System.Numerics;
using Brimblewood.Engine.Services;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Reliability;

/// <summary>The room's two files stay paired when the game ends between a removal and the next time the room is left.</summary>
public class CrashAfterDeleteTests
{
    [Fact]
    public void Items_left_after_a_removal_keep_their_saved_places_when_the_game_ends_before_the_room_is_left()
    {
        var folder = new MemoryDataFolder();
        var room = TestRoom.Open(folder);
        var tub = room.Create(1, new Vector2(5, 8));
        room.Create(2, new Vector2(6, 4));
        room.Create(3, new Vector2(12, 7));
        room.Store.OnSceneChangeSave();

        // Thrown away as the control panel does; then the game ends without leaving the room.
        room.Store.createdPrefabs.RemoveAt(0);
        room.Store.Remove(0);
        room.World.Destroy(tub);
        room.Host.Step();

        var items = TestRoom.Open(folder).Store.createdPrefabs;
        Assert.Equal(["bathroom_duck", "bathroom_towel"], items.Select(i => i.Name));
        Assert.Equal(new Vector2(6, 4), new Vector2(items[0].Transform.Position.X, items[0].Transform.Position.Y));
        Assert.Equal(new Vector2(12, 7), new Vector2(items[1].Transform.Position.X, items[1].Transform.Position.Y));
    }
}

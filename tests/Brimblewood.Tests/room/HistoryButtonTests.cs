/*
 * Changes the floor in a started bedroom, takes the change back with the undo button and brings it
 * again with the redo keys. After each move it checks which of the two buttons can be pressed, and
 * compares both the floor's sprite and its stored setting, so an undo that restored only one of
 * them fails.
 */
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class HistoryButtonTests
{
    private static Button ButtonOf(string name) =>
        RoomHistory.Instance!.World.FindComponents<HistoryButton>().Single(b => b.Object.Name == name).GetComponent<Button>()!;

    [Fact]
    public void The_undo_and_redo_buttons_are_greyed_while_there_is_nothing_to_undo_or_redo_and_undo_a_surface_change()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.StartInRoom(folder, "Bedroom");
        var changer = ChangingDefault.instance!;
        var floor = changer.Floor!.Sprite;
        Assert.False(ButtonOf("undo").Interactable);
        Assert.False(ButtonOf("redo").Interactable);

        changer.ChangeFloor(2);
        host.Step();
        Assert.True(ButtonOf("undo").Interactable);
        Assert.False(ButtonOf("redo").Interactable);

        ButtonOf("undo").OnClick.Invoke(ButtonOf("undo"));
        host.Step();
        Assert.Same(floor, changer.Floor.Sprite);
        // The default of -1 would show a missing key, so 0 is a value in the store; ChangeFloor(2)
        // stands there as 1, which the redo below brings back.
        Assert.Equal(0, host.World.Services.Settings.GetInt(changer.savefloorKey, -1));
        Assert.False(ButtonOf("undo").Interactable);
        Assert.True(ButtonOf("redo").Interactable);

        host.TapKey(Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift);
        host.Step(2);
        Assert.Equal(1, host.World.Services.Settings.GetInt(changer.savefloorKey, -1));
        Assert.NotSame(floor, changer.Floor.Sprite);
    }
}

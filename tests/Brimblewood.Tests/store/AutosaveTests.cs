/*
 * Checks when the open room's autosave writes and that it writes what leaving the room would. Each
 * test opens a TestRoom, changes items through the pointer or the Addon panel, then steps frames
 * and looks for the transforms file, whose presence is the sign of a save. Make performs the named
 * change, and AssertSameAsLeaving then compares the saved bytes with those of a leaving save.
 */
using System.Numerics;
using Brimblewood.Room;
using Brimblewood.Store;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Store;

/// <summary>The open room saves itself shortly after every settled change, exactly as leaving it would.</summary>
public class AutosaveTests
{
    private const string Transforms = "SavedPrefabs.txt";
    private const string Records = "SaveFile.dat";

    /// <summary>Frames a little short of, and a little past, the delay after a change.</summary>
    private static readonly int FramesBeforeDue = (int)(SaveManager.AutosaveDelaySeconds * 60) - 3;

    /// <summary>
    /// Added to FramesBeforeDue, this ends 5 frames after the delay at 60 frames a second, while
    /// the first check comes 3 frames before it, not counting frames stepped by Make.
    /// </summary>
    private static readonly int FramesPastDue = 8;

    /// <summary>
    /// Each name needs a case in Make; an unknown one would change nothing and fail as not saved.
    /// One that works through the panel must also be in the test's panel condition.
    /// </summary>
    public static TheoryData<string> Changes => ["drop", "mirror", "end of a grow", "delete", "throw away"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_settled_change_is_saved_within_the_delay_as_leaving_would_save_it(string change)
    {
        var room = TestRoom.Open();
        room.Create(1, new Vector2(6, 6));
        var item = room.Create(2, new Vector2(12, 5));
        var panel = change is "mirror" or "end of a grow" or "delete" ? OpenPanel(room, item) : null;

        // Opening the panel took two taps, which are drops too: their save is let go, so the change's own shows.
        room.Host.Step(90);
        // With the old file gone, a later one can only come from the change under test. This needs
        // the 90 frames above to outlast the delay.
        room.Folder.Delete(Transforms);

        Make(room, item, change, panel);
        room.Host.Step(FramesBeforeDue);
        Assert.False(room.Folder.Exists(Transforms), "saved before the burst's delay");
        room.Host.Step(FramesPastDue);
        Assert.True(room.Folder.Exists(Transforms), "not saved after the delay");
        Assert.False(room.Store.HasUnsavedChanges);

        AssertSameAsLeaving(room);
    }

    [Fact]
    public void Nothing_is_saved_while_an_item_is_held_and_its_drop_is()
    {
        var room = TestRoom.Open();
        var item = room.Create(1, new Vector2(6, 6));
        var other = room.Create(2, new Vector2(12, 5));
        room.Host.Step(90);
        // Leaves a change waiting on the other item, so the hold below must keep back that save
        // too, not just the held item's own.
        Flip(room, other);

        room.Press(new Vector2(6, 6));
        room.MoveTo(new Vector2(8, 4));
        room.Host.Step(120);
        Assert.False(room.Folder.Exists(Transforms));

        room.Release();
        room.Host.Step(FramesBeforeDue + FramesPastDue);
        // Opening a second room on the same folder reads the save back; index 0 is the item
        // created first, index 1 the flipped one.
        var saved = TestRoom.Open(room.Folder).Store.createdPrefabs;
        Assert.Equal(item.Transform.Position, saved[0].Transform.Position);
        Assert.True(saved[1].GetComponent<Engine.Rendering.SpriteRenderer>()!.FlipX);
    }

    [Fact]
    public void Losing_the_focus_saves_a_waiting_change_at_once()
    {
        var room = TestRoom.Open();
        var item = room.Create(1, new Vector2(6, 6));
        room.Host.Step(90);
        room.World.LoseFocus();
        Assert.False(room.Folder.Exists(Transforms), "a room with nothing waiting wrote on a lost focus");

        Make(room, item, "drop");
        // Make steps only briefly after the drop, so the delay hasn't run out and the write must
        // come from the lost focus.
        room.World.LoseFocus();

        Assert.True(room.Folder.Exists(Transforms));
        Assert.False(room.Store.HasUnsavedChanges);
        AssertSameAsLeaving(room);
    }

    private static void Make(TestRoom room, Engine.Core.SceneObject item, string change, Addon? panel = null)
    {
        var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        switch (change)
        {
            case "drop":
                room.Press(at);
                room.MoveTo(at + new Vector2(-3, 2));
                room.Release();
                break;
            case "mirror":
                panel!.Flip();
                break;
            case "end of a grow":
                panel!.ScalePlus(true);
                // Growth runs between the two ScalePlus calls; the change settles when the second
                // one ends it.
                room.Host.Step(12);
                panel.ScalePlus(false);
                break;
            case "delete":
                panel!.DestroyItem();
                break;
            case "throw away":
                room.Press(at);
                room.MoveTo(new Vector2(2, 2));
                room.Release();
                break;
        }

        room.Host.Step();
    }

    private static void Flip(TestRoom room, Engine.Core.SceneObject item)
    {
        var panel = OpenPanel(room, item);
        panel.Flip();
        panel.DestroY();
        room.Host.Step();
    }

    private static Addon OpenPanel(TestRoom room, Engine.Core.SceneObject item)
    {
        var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        // Two taps on the item's place open its panel. They count as drops, so a caller that
        // watches for a save must first let theirs pass.
        room.Tap(at);
        room.Tap(at);
        return room.World.FindWithTag("Addon")!.GetComponent<Addon>()!;
    }

    /// <summary>Leaving the room now, over the files as they were before the save, writes the very same bytes.</summary>
    private static void AssertSameAsLeaving(TestRoom room)
    {
        var saved = (Record: room.Folder.ReadAllBytes(Records), Transforms: room.Folder.ReadAllBytes(Transforms));
        // The bytes are read before this delete, which ensures that the transforms compared next
        // were written by the leaving save. The records file stays, so the leaving save must
        // reproduce it over its present content.
        room.Folder.Delete(Transforms);
        room.Store.OnSceneChangeSave();
        Assert.Equal(saved.Transforms, room.Folder.ReadAllBytes(Transforms));
        Assert.Equal(saved.Record, room.Folder.ReadAllBytes(Records));
    }
}

/*
 * Opens the control panel on an item in a test room and checks what its scaling, mirroring and
 * deleting do to the item, to the store's list and record, and to the panel. OpenPanel builds the
 * room through simulated taps; after that the tests call the panel's methods directly. Work spread
 * over time happens only as the host is stepped, so the frame counts in these tests are part of
 * what they check.
 */
using System.Numerics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class ControlPanelTests
{
    /// <summary>
    /// Items stand 3 units apart along y = 6, so index 2 is the one at x = 8. Two taps in a row on
    /// it make the double tap that creates the panel, and index must be below items or the taps
    /// meet bare room.
    /// </summary>
    private static (TestRoom Room, Addon Panel) OpenPanel(int items = 1, int index = 0)
    {
        var room = TestRoom.Open();
        for (var i = 0; i < items; i++)
        {
            room.Create(at: new Vector2(2 + i * 3, 6));
        }

        var at = new Vector2(2 + index * 3, 6);
        room.Tap(at);
        room.Tap(at);
        return (room, room.World.FindComponent<Addon>()!);
    }

    [Theory]
    [InlineData(true, 3.0f, 3.05f)]
    [InlineData(false, 0.80f, 0.85f)]
    public void Holding_grow_or_shrink_stops_at_the_limits(bool grow, float low, float high)
    {
        var (room, panel) = OpenPanel();
        var item = panel._item!;
        if (grow)
        {
            panel.ScalePlus(true);
        }
        else
        {
            panel.ScaleMinus(true);
        }

        // With a change every third frame, 400 frames give about 133 changes. The upper bounds
        // leave 0.05 of room because the last step need not land exactly on the limit.
        room.Host.Step(400);
        var x = item.Transform.LocalScale.X;
        Assert.InRange(x, low - 0.001f, high);
        Assert.Equal(0, item.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_held_button_changes_the_scale_only_every_third_frame()
    {
        var (room, panel) = OpenPanel();
        var item = panel._item!;
        var changes = 0;
        panel.ScalePlus(true);
        for (var i = 0; i < 30; i++)
        {
            var before = item.Transform.LocalScale.X;
            room.Host.Step();
            if (item.Transform.LocalScale.X != before)
            {
                changes++;
                Assert.Equal(0, room.World.Time.FrameCount % 3);
            }
        }

        // Any 30 consecutive frames hold exactly ten multiples of 3, so the count does not depend
        // on the frame the button went down.
        Assert.Equal(10, changes);
    }

    [Fact]
    public void Mirroring_twice_returns_the_item_and_its_record()
    {
        // The panel is on the second of two items, so a flip written to the wrong index would show
        // in the record.
        var (room, panel) = OpenPanel(items: 2, index: 1);
        var renderer = panel._item!.GetComponent<SpriteRenderer>()!;
        panel.Flip();
        Assert.True(renderer.FlipX);
        Assert.Equal([false, true], room.Store.dataLoad.IsFlip);
        panel.Flip();
        Assert.Equal([false, false], room.Store.dataLoad.IsFlip);
        Assert.False(renderer.FlipX);
    }

    [Fact]
    public void Deleting_the_third_of_five_unregisters_it_and_it_shrinks_away_before_both_go()
    {
        var (room, panel) = OpenPanel(items: 5, index: 2);
        var item = panel._item!;
        var counter = room.Manager.selectedvalue;

        panel.DestroyItem();

        // No frame has run since DestroyItem, so the list, record and counter must change within
        // the call itself; only the shrinking and destruction wait for frames.
        Assert.Equal(4, room.Store.createdPrefabs.Count);
        Assert.DoesNotContain(item, room.Store.createdPrefabs);
        Assert.Equal(counter + 1, room.Manager.selectedvalue);
        Assert.Equal(4, room.Store.dataLoad.name.Count);
        var frames = 0;
        // The cap of 100 ends the loop if the item never shrinks, and the range check below then
        // fails instead of the test hanging.
        while (item.Transform.LocalScale.X > 0 && frames < 100)
        {
            room.Host.Step();
            frames++;
        }

        Assert.InRange(frames, 24, 27);
        Assert.Contains("CallingDestroy", room.Host.LogLines.Texts);
        // The next end of frame finds the item gone to nothing: 0.2 s (12 frames) from then it is destroyed.
        room.Host.Step(12);
        Assert.True(item.IsAlive);
        room.Host.Step(2);
        Assert.False(item.IsAlive);
        Assert.True(panel.IsAlive);
        room.Host.Step(20);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Closing_the_panel_midway_leaves_the_item_shrunk_and_unregistered()
    {
        var (room, panel) = OpenPanel();
        var item = panel._item!;
        panel.DestroyItem();
        room.Host.Step(5);
        panel.DestroY();
        room.Host.Step(60);

        // Five frames are well short of the 24 or more a full shrink takes, so the item stays at a
        // partial scale: closing the panel stops both the shrinking and the destruction.
        Assert.True(item.IsAlive);
        Assert.InRange(item.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.Empty(room.Store.createdPrefabs);
        Assert.Null(room.World.FindWithTag("Addon"));
    }

    [Fact]
    public void An_item_removed_meanwhile_leaves_the_panel_doing_nothing()
    {
        var (room, panel) = OpenPanel();
        room.World.Destroy(panel._item!);
        room.Host.Step();
        panel.ScalePlus(true);
        panel.Flip();
        panel.DestroyItem();
        room.Host.Step(10);

        Assert.True(panel.IsAlive);
        // The item was destroyed through the world, which leaves its list entry; the entry still
        // being there shows DestroyItem stopped before unregistering.
        Assert.Single(room.Store.createdPrefabs);
    }
}

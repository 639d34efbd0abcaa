/*
 * Plays mouse and finger input into a test room and checks how an item is pressed, carried,
 * dropped, selected and double tapped. Positions are in world units, 100 screen pixels to the
 * unit, and time passes in host frames, 60 to the second. A press lowers the manager's
 * selectedvalue, a carried item sits at Drag.HeldDepth, and a release gives it the counter's value
 * as its depth. Several tests therefore read the counter after the release rather than expect a
 * fixed depth.
 */
using System.Numerics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class DragTests
{
    [Fact]
    public void A_press_brings_the_item_forward_and_a_release_lands_it_in_front()
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(5, 5));
        room.Manager.selectedvalue = -10;

        room.Press(new Vector2(5, 5));
        // One press lowers the counter by two and stores the value in between: -10 becomes -11,
        // which is saved, then -12, which the release uses as the item's depth.
        Assert.Equal(-12, room.Manager.selectedvalue);
        Assert.Equal(-11, room.Setting("SaveLayer"));
        Assert.True(item.GetComponent<SpriteGlow>()!.Enabled);
        Assert.True(item.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);

        room.Release();
        Assert.Equal(new Vector3(5, 5, -12), item.Transform.Position);
        Assert.False(item.GetComponent<SpriteGlow>()!.Enabled);
        Assert.False(item.GetComponent<Drag>()!.Draging);
    }

    [Fact]
    public void The_last_item_pressed_is_selected_until_it_leaves_the_room()
    {
        var room = TestRoom.Open();
        var first = room.Create(at: new Vector2(3, 3));
        var second = room.Create(at: new Vector2(12, 3));
        Assert.Null(RoomSelection.Selected);

        room.Tap(new Vector2(3, 3));
        Assert.Same(first, RoomSelection.Selected);
        room.Tap(new Vector2(12, 3));
        Assert.Same(second, RoomSelection.Selected);

        room.World.Destroy(second);
        // The selection is read after a frame has run, so that the destruction has taken effect.
        room.Host.Step();
        Assert.Null(RoomSelection.Selected);
    }

    [Fact]
    public void A_new_item_made_over_the_one_just_dropped_is_drawn_in_front_and_is_the_one_a_press_moves()
    {
        var room = TestRoom.Open();
        var dropped = room.Create(at: new Vector2(5, 5));
        room.Press(new Vector2(5, 5), finger: 0);
        // A finger carries the item 1.2 above itself, so it is dropped at about (8.6, 6.1), close
        // enough to the middle for the new item to overlap it.
        room.MoveTo(new Vector2(8.6f, 4.9f), finger: 0);
        room.Release(finger: 0);

        // The new item comes in the middle at the dropped one's depth, half over it.
        var made = room.Create();
        // Equal depths mean depth alone cannot decide which item is in front. The draw order
        // settles the tie, and the press below must choose the same item, or the player would move
        // one that is hidden.
        Assert.Equal(dropped.Transform.Position.Z, made.Transform.Position.Z);
        Assert.Same(made.GetComponent<SpriteRenderer>(), room.World.DrawList.InDrawOrder()[^1]);
        var landed = dropped.Transform.Position;

        room.Press(new Vector2(8.8f, 6), finger: 0);
        room.MoveTo(new Vector2(12, 3), finger: 0);

        Assert.True(made.GetComponent<Drag>()!.Draging);
        Assert.Equal(12, made.Transform.Position.X, 3);
        Assert.False(dropped.GetComponent<Drag>()!.Draging);
        Assert.Equal(landed, dropped.Transform.Position);
    }

    [Theory]
    [InlineData(7.00f, false)]
    [InlineData(7.01f, true)]
    public void The_item_follows_only_once_the_pointer_is_more_than_7_pixels_from_the_press(float pixels, bool moves)
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(5, 5));
        var before = item.Transform.Position;

        // Raw pixels are used here because the limit is measured on screen: (500, 500) is world
        // (5, 5), and 7.01 pixels carry the item to x = 5.0701. The limit is exclusive, so exactly
        // 7 leaves it lying.
        room.Host.PointerDown(new Vector2(500, 500), finger: 0);
        room.Host.Step();
        room.Host.PointerMove(new Vector2(500 + pixels, 500), finger: 0);
        room.Host.Step();

        Assert.Equal(moves ? 5 + pixels / 100f : before.X, item.Transform.Position.X, 3);
        Assert.Equal(moves ? 6.2f : before.Y, item.Transform.Position.Y, 3);
        Assert.Equal(moves ? -95000f : before.Z, item.Transform.Position.Z);
        // Draging is set by the press, not by movement, so it holds in both cases.
        Assert.True(item.GetComponent<Drag>()!.Draging);
    }

    [Theory]
    [InlineData(3.5f, 4.7f)]
    [InlineData(3.4f, 0.8f)]
    public void The_lift_side_follows_the_items_own_height(float itemY, float liftedY)
    {
        var room = TestRoom.Open();
        room.Create(at: new Vector2(6, itemY));
        var item = room.Store.createdPrefabs[0];

        room.Press(new Vector2(6, itemY), finger: 0);
        // The side changes between item heights 3.4 and 3.5. At 3.5 the finger stays at 3.5 and
        // the item goes up to 3.5 + 1.2 = 4.7; at 3.4 the finger goes to 2.0 and the item hangs at
        // 2.0 - 1.2 = 0.8.
        room.MoveTo(new Vector2(6.5f, itemY == 3.5f ? 3.5f : 2.0f), finger: 0);

        Assert.Equal(liftedY, item.Transform.Position.Y, 3);
    }

    /// <summary>
    /// An item at (6, y) is pressed 0.3 right of and 0.2 below its place, then the pointer goes to (9, 7):
    /// the mouse keeps that grab point under it, a finger holds the item 1.2 above itself (below, for an
    /// item low in the room). Within 7 pixels neither moves it.
    /// </summary>
    [Theory]
    [InlineData(null, 5f, 9f, 7f, 8.7f, 7.2f)]
    [InlineData(null, 2f, 9f, 7f, 8.7f, 7.2f)]
    [InlineData(null, 5f, 6.37f, 4.8f, 6f, 5f)]
    [InlineData(0, 5f, 9f, 7f, 9f, 8.2f)]
    [InlineData(0, 2f, 9f, 7f, 9f, 5.8f)]
    [InlineData(0, 5f, 6.37f, 4.8f, 6f, 5f)]
    public void The_mouse_keeps_its_grab_point_while_a_finger_lifts_the_item(int? finger, float itemY, float toX, float toY, float heldX, float heldY)
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(6, itemY));
        var lying = item.Transform.Position;

        // A null finger means the mouse. For an item at y = 5 the press is at (6.3, 4.8), so with
        // the pointer at (9, 7) the mouse holds it at (9 - 0.3, 7 + 0.2) = (8.7, 7.2). A finger
        // ignores the grab offset and holds it at (9, 7 + 1.2).
        room.Press(new Vector2(6.3f, itemY - 0.2f), finger);
        room.MoveTo(new Vector2(toX, toY), finger);

        // The rows that stay within 7 pixels expect the starting x of 6, so a differing x is
        // enough to tell which depth to expect.
        var moved = heldX != lying.X;
        Assert.Equal(heldX, item.Transform.Position.X, 3);
        Assert.Equal(heldY, item.Transform.Position.Y, 3);
        Assert.Equal(moved ? Drag.HeldDepth : lying.Z, item.Transform.Position.Z);
        Assert.True(item.GetComponent<SpriteGlow>()!.Enabled);

        room.Release(finger);
        Assert.Equal(heldX, item.Transform.Position.X, 3);
        Assert.Equal(heldY, item.Transform.Position.Y, 3);
        // The release sets the depth from the counter even when the item was never carried.
        Assert.Equal(room.Manager.selectedvalue, item.Transform.Position.Z);
    }

    [Theory]
    [InlineData(20f, -1f, 18f, 0.5f)]
    [InlineData(0.1f, 9.5f, 0.1f, 9.5f)]
    [InlineData(-3f, 12f, 0.1f, 9.5f)]
    public void A_release_clamps_the_item_into_the_room(float x, float y, float landedX, float landedY)
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(9, 6));
        room.Press(new Vector2(9, 6));
        // The position is set directly while the pointer stays at the press point, so no drag
        // overrides it and the release has to clamp what it finds. The rows give the bounds: x
        // from 0.1 to 18 and y from 0.5 to 9.5, so (-3, 12) lands at (0.1, 9.5).
        item.Transform.Position = new Vector3(x, y, Drag.HeldDepth);
        room.Release();

        Assert.Equal(new Vector3(landedX, landedY, room.Manager.selectedvalue), item.Transform.Position);
    }

    /// <summary>A room with a 300 × 300 pixel button in its bottom-left corner (world 0 to 3).</summary>
    private static TestRoom RoomWithCornerButton() => TestRoom.Open(extra: world =>
    {
        var button = world.CreateObject("button", world.Objects.First(o => o.Name == "canvas"));
        var rect = button.AddComponent<WidgetRect>();
        // Zero anchors and pivot pin the button's own bottom-left corner to the canvas's, so Size
        // alone decides how far it reaches.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(300, 300);
        button.AddComponent<Image>();
    });

    [Fact]
    public void A_release_over_a_widget_puts_the_item_back_where_it_was_picked_up()
    {
        var room = RoomWithCornerButton();
        var item = room.Create(at: new Vector2(5, 5));
        room.Press(new Vector2(5, 5));
        // The stop at (6, 5) carries the item over open room first, so the test can tell the
        // pick-up place from the last place it was held over the room.
        room.MoveTo(new Vector2(6, 5));
        room.MoveTo(new Vector2(1, 1));
        room.Release();

        // Only x and y go back to the pick-up place; the depth is the counter's new value, as for
        // an ordinary drop.
        var putBack = new Vector3(5, 5, room.Manager.selectedvalue);
        Assert.Equal(putBack, item.Transform.Position);
        Assert.False(item.GetComponent<SpriteGlow>()!.Enabled);
        Assert.False(item.GetComponent<Drag>()!.Draging);

        // Saved like any drop, at an ordinary depth.
        room.Host.Step(60);
        var reopened = TestRoom.Open(room.Folder);
        Assert.Equal(putBack, reopened.Store.createdPrefabs[0].Transform.Position);
    }

    [Fact]
    public void A_finger_lifting_over_the_room_drops_the_item_there_even_with_the_mouse_resting_on_a_button()
    {
        var room = RoomWithCornerButton();
        var item = room.Create(at: new Vector2(5, 5));
        // The mouse is left over the button, so a release judged by the mouse's place instead of
        // the finger's would put the item back at (5, 5).
        room.Host.PointerMove(TestRoom.Screen(new Vector2(1, 1)));
        room.Host.Step();

        room.Press(new Vector2(5, 5), finger: 0);
        room.MoveTo(new Vector2(8, 4), finger: 0);
        room.Release(finger: 0);

        Assert.Equal(new Vector3(8, 5.2f, room.Manager.selectedvalue), item.Transform.Position);
        Assert.False(item.GetComponent<Drag>()!.Draging);
    }

    [Fact]
    public void A_press_the_controls_took_leaves_the_item_under_them_as_it_was()
    {
        var room = RoomWithCornerButton();
        var item = room.Create(at: new Vector2(2, 2));
        var before = item.Transform.Position;

        room.Press(new Vector2(2, 2));
        room.Release();

        // The comparison includes depth, which a press and release reaching the item would have
        // changed to the counter's value even without movement.
        Assert.Equal(before, item.Transform.Position);
    }

    [Fact]
    public void A_second_finger_stops_the_item_following_until_it_lifts()
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(5, 5));
        room.Press(new Vector2(5, 5), finger: 0);
        room.MoveTo(new Vector2(6, 5), finger: 0);
        Assert.Equal(6, item.Transform.Position.X, 3);

        room.Press(new Vector2(15, 8), finger: 1);
        room.MoveTo(new Vector2(7, 5), finger: 0);
        // Finger 0 has moved on to x = 7, but the item keeps the x of 6 it had when the second
        // finger came down. Once that finger lifts, the next move takes the item straight to
        // finger 0's place.
        Assert.Equal(6, item.Transform.Position.X, 3);

        room.Release(finger: 1);
        room.MoveTo(new Vector2(8, 5), finger: 0);
        Assert.Equal(8, item.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void Two_presses_closer_than_half_a_second_open_the_control_panel(int framesApart, bool opens)
    {
        var room = TestRoom.Open();
        room.Create(at: new Vector2(5, 5));
        room.Tap(new Vector2(5, 5));
        // The tap and the press that follows account for the other two frames, so the two presses
        // are framesApart frames apart. At 30 frames the gap is exactly half a second, which no
        // longer counts as a double tap.
        room.Host.Step(framesApart - 2);
        room.Press(new Vector2(5, 5));

        Assert.Equal(opens, room.World.FindWithTag("Addon") is not null);
        if (opens)
        {
            Assert.Same(room.Store.createdPrefabs[0], room.World.FindComponent<Addon>()!._item);
        }
    }

    [Fact]
    public void The_first_press_after_creation_never_completes_a_double_tap_and_an_open_panel_blocks_another()
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(5, 5));
        room.Tap(new Vector2(5, 5));
        room.Tap(new Vector2(5, 5));
        Assert.NotNull(room.World.FindWithTag("Addon"));

        room.Manager.selectedvalue = -20;
        room.World.Services.Settings.SetInt("SaveLayer", 99);
        item.GetComponent<SpriteGlow>()!.Enabled = false;
        room.Tap(new Vector2(5, 5));
        room.Press(new Vector2(5, 5));

        // The second press is a double tap that meets the open panel: only its first decrement happens.
        Assert.Equal(-20 - 2 - 1, room.Manager.selectedvalue);
        // The first press goes from -20 to -21, saves that over the 99, and goes on to -22. The
        // second stops at -23 without saving, so the setting still holds -21.
        Assert.Equal(-21, room.Setting("SaveLayer"));
        Assert.Single(room.World.FindAllWithTag("Addon"));
    }

    [Fact]
    public void The_first_drag_and_the_first_double_tap_move_the_tutorial_on()
    {
        var room = TestRoom.Open(firstRunDone: false);
        room.Host.Step(70);
        Assert.True(room.Tutorial.ActiveSelf);
        var item = room.Create(at: new Vector2(5, 5));
        Assert.False(room.Tutorial.Transform.GetChild(0).Object.ActiveSelf);

        // A press and release without movement changes nothing; while the first drag is not done, double taps are ignored.
        room.Tap(new Vector2(5, 5));
        room.Tap(new Vector2(5, 5));
        Assert.Equal(0, room.Setting("FirstTimeGame"));
        Assert.Null(room.World.FindWithTag("Addon"));

        room.Press(new Vector2(5, 5));
        // A move of 0.03 units is 3 pixels, too little to carry the item, yet it counts as the
        // first drag for the tutorial.
        room.MoveTo(new Vector2(5.03f, 5));
        room.Release();
        Assert.Equal(1, room.Setting("FirstTimeGame"));
        // The wait gives the tutorial time to change steps, and at over half a second it also
        // keeps the press above from pairing with the taps below.
        room.Host.Step(65);
        Assert.False(room.Tutorial.Transform.GetChild(1).Object.ActiveSelf);
        Assert.True(room.Tutorial.Transform.GetChild(2).Object.ActiveSelf);

        var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        room.Tap(at);
        room.Tap(at);
        Assert.NotNull(room.World.FindWithTag("Addon"));
        Assert.Equal(1, room.Setting("TutClear"));
        Assert.False(room.Tutorial.ActiveSelf);
    }

    [Fact]
    public void Deactivating_an_item_puts_it_back_at_its_recorded_start()
    {
        var room = TestRoom.Open();
        var item = room.Create(at: new Vector2(5, 5));
        var drag = item.GetComponent<Drag>()!;
        // Records the start position before the item is moved away, so that the switch off and on
        // has a known place to restore.
        drag.SetPosition();
        item.Transform.Position = new Vector3(1, 1, 1);
        item.SetActive(false);
        item.SetActive(true);

        Assert.Equal(drag.startposition, item.Transform.Position);
        // Called directly, SourcePlay starts the item's sound without a press.
        drag.SourcePlay();
        Assert.True(item.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
    }
}

/*
 * Checks that each way of editing a room becomes one undo step, and that undo and redo restore the
 * room exactly. The main test runs over a table of named edits: it prepares the room, takes a text
 * snapshot and the save file's bytes, makes the edit, then undoes and redoes it by key and
 * compares. The remaining tests cover what the table cannot show, such as merged wheel turns, the
 * end of a redo, keys during a hold and the depth counter. Frames are run after an edit before its
 * result is compared, because saving and some deletions finish later.
 */
using System.Numerics;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Rendering;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class RoomHistoryTests
{
    /// <summary>Long enough for the autosave of a change to have run.</summary>
    private const int SettleFrames = 60;

    /// <summary>
    /// Item i of the store is created at Places[i], so an index names both the item and where to
    /// press it.
    /// </summary>
    private static readonly Vector2[] Places = [new(6, 6), new(10, 6), new(14, 4)];

    /// <summary>A room with the undo history and its keys, three items placed and saved.</summary>
    private static TestRoom OpenWithItems()
    {
        var room = TestRoom.Open(extra: world =>
        {
            var edits = world.CreateObject("room edits");
            edits.AddComponent<RoomHistory>();
            edits.AddComponent<RoomKeys>();
        });
        for (var i = 0; i < Places.Length; i++)
        {
            room.Create(id: i + 1, at: Places[i]);
        }

        // The placements are saved before a test starts, so their autosave cannot fall into the
        // middle of an edit under test.
        room.Host.Step(SettleFrames);
        return room;
    }

    /// <summary>
    /// Looked up on each use, so it is the history of the room opened last; it is null-forgiving
    /// and needs a room opened with RoomHistory in it.
    /// </summary>
    private static RoomHistory History => RoomHistory.Instance!;

    /// <summary>Every registered item in store order, exactly, with the record as it stands.</summary>
    private static string State(TestRoom room)
    {
        // A text snapshot lets one comparison cover order, sprite, place, size, mirroring, tag and
        // the save record, and a failure shows which item differs.
        var items = room.Store.createdPrefabs.Select(item =>
        {
            var t = item.Transform;
            var renderer = item.GetComponent<SpriteRenderer>()!;
            return FormattableString.Invariant(
                $"{item.Name} {renderer.Sprite?.Name} {Bits(t.Position)} {Bits(t.LocalScale)} {renderer.FlipX} {t.LocalRotation} {item.Tag} active={item.ActiveInHierarchy}");
        });
        var record = room.Store.dataLoad;
        return string.Join("\n", items) + $"\nrecord {string.Join(",", record.name)} / {string.Join(",", record.IsFlip)}";
    }

    /// <summary>
    /// Writes the raw bits in hex so that the smallest drift shows: 1 is 3F800000, and the next
    /// float above it is 3F800001.
    /// </summary>
    private static string Bits(Vector3 v) => $"({BitConverter.SingleToInt32Bits(v.X):X8} {BitConverter.SingleToInt32Bits(v.Y):X8} {BitConverter.SingleToInt32Bits(v.Z):X8})";

    private static Vector2 At(int item) => Places[item];

    /// <summary>
    /// Two taps on the same item open the panel. The assert stops a test here if it stayed shut,
    /// before Panel is used on nothing.
    /// </summary>
    private static void OpenPanel(TestRoom room, int item)
    {
        room.Tap(At(item));
        room.Tap(At(item));
        Assert.NotNull(room.World.FindComponent<Addon>()?._item);
    }

    private static Addon Panel(TestRoom room) => room.World.FindComponent<Addon>()!;

    /// <summary>
    /// Only two frames follow a tap, so an edit made of several keys, such as the two arrows, stays
    /// close enough together to count as one step.
    /// </summary>
    private static void Key(TestRoom room, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        room.Host.TapKey(key, modifiers);
        room.Host.Step(2);
    }

    /// <summary>
    /// Moves in fifths of the way, so the item is carried through points in between as with a real
    /// pointer: from (6, 6) to (2, 2) x passes 5.2, 4.4, 3.6 and 2.8 before 2.
    /// </summary>
    private static void Drag(TestRoom room, Vector2 from, Vector2 to)
    {
        room.Press(from);
        for (var k = 1; k <= 5; k++)
        {
            room.MoveTo(Vector2.Lerp(from, to, k / 5f));
        }

        room.Release();
    }

    /// <summary>Each edit: what is done before it (not an edit itself), and the edit.</summary>
    private static readonly Dictionary<string, (Action<TestRoom> Prepare, Action<TestRoom> Edit)> s_edits = new()
    {
        ["create from the tool tab"] = (_ => { }, room => room.Tab.DataSet1(4)),
        ["carry to another place"] = (_ => { }, room => Drag(room, At(1), new Vector2(12, 3))),
        ["carry into the bin"] = (_ => { }, room => Drag(room, At(0), new Vector2(2, 2))),
        ["panel grow"] = (room => OpenPanel(room, 1), room => { Panel(room).ScalePlus(true); room.Host.Step(20); Panel(room).ScalePlus(false); }),
        ["panel shrink"] = (room => OpenPanel(room, 1), room => { Panel(room).ScaleMinus(true); room.Host.Step(9); Panel(room).ScaleMinus(false); }),
        ["panel mirror"] = (room => OpenPanel(room, 2), room => Panel(room).Flip()),
        ["panel delete"] = (room => OpenPanel(room, 1), room => { Panel(room).DestroyItem(); room.Host.Step(40); }),
        ["wheel"] = (_ => { }, room => { room.Host.TurnWheel(TestRoom.Screen(At(2)), 3); room.Host.Step(); }),
        ["right click"] = (_ => { }, room => { room.Host.RightButton(true, TestRoom.Screen(At(0))); room.Host.Step(); room.Host.RightButton(false); room.Host.Step(); }),
        ["Delete key"] = (room => room.Tap(At(1)), room => { Key(room, Brimblewood.Engine.Input.Key.Delete); room.Host.Step(40); }),
        ["Backspace key"] = (room => room.Tap(At(0)), room => { Key(room, Brimblewood.Engine.Input.Key.Backspace); room.Host.Step(40); }),
        ["arrow keys"] = (room => room.Tap(At(2)), room => { Key(room, Brimblewood.Engine.Input.Key.Right, KeyModifiers.Shift); Key(room, Brimblewood.Engine.Input.Key.Up); }),
        ["M key"] = (room => room.Tap(At(1)), room => Key(room, Brimblewood.Engine.Input.Key.M)),
        ["Page Up key"] = (room => { room.Tap(At(0)); Key(room, Brimblewood.Engine.Input.Key.PageDown); }, room => Key(room, Brimblewood.Engine.Input.Key.PageUp)),
        ["Page Down key"] = (room => room.Tap(At(1)), room => Key(room, Brimblewood.Engine.Input.Key.PageDown)),
        ["panel to the front"] = (room => { OpenPanel(room, 1); Panel(room).ToBack(); }, room => Panel(room).ToFront()),
        ["panel to the back"] = (room => OpenPanel(room, 2), room => Panel(room).ToBack()),
        ["plus and minus keys"] = (room => room.Tap(At(1)), room => { Key(room, Brimblewood.Engine.Input.Key.Plus); Key(room, Brimblewood.Engine.Input.Key.Plus); Key(room, Brimblewood.Engine.Input.Key.Minus); }),
    };

    /// <summary>
    /// Only the names are handed to the theory; the actions are looked up in the table by name, so
    /// a new entry there is tested without further changes.
    /// </summary>
    public static TheoryData<string> Edits => [.. s_edits.Keys];

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_is_one_step_that_undoes_to_the_room_before_it_and_redoes_to_the_room_after_it(string edit)
    {
        var room = OpenWithItems();
        var (prepare, act) = s_edits[edit];
        prepare(room);
        // The preparation may be an edit itself, such as the Page Down before Page Up, so it must
        // be settled and counted before the snapshot is taken.
        room.Host.Step(SettleFrames);
        var before = State(room);
        // The file is compared as well as the live room, since an undo that was never saved would
        // be lost on the next start.
        var recordBefore = room.Folder.ReadAllBytes("SaveFile.dat");
        var steps = History.UndoSteps.Count;

        act(room);
        room.Host.Step(SettleFrames);
        var after = State(room);
        // An edit that did nothing would pass the undo check below without proving anything.
        Assert.NotEqual(before, after);
        Assert.Equal(steps + 1, History.UndoSteps.Count);

        room.Host.TapKey(Brimblewood.Engine.Input.Key.Z, KeyModifiers.Ctrl);
        room.Host.Step(SettleFrames);
        Assert.Equal(before, State(room));
        Assert.Equal(recordBefore, room.Folder.ReadAllBytes("SaveFile.dat"));
        Assert.Equal(steps, History.UndoSteps.Count);

        // Redo is tested by Ctrl+Y here; it must bring back the state after the edit and use up
        // the only step there was to redo.
        room.Host.TapKey(Brimblewood.Engine.Input.Key.Y, KeyModifiers.Ctrl);
        room.Host.Step(SettleFrames);
        Assert.Equal(after, State(room));
        Assert.False(History.CanRedo);
    }

    [Fact]
    public void An_item_put_into_the_bin_comes_back_where_it_was_before_the_carry_and_stays()
    {
        var room = OpenWithItems();
        var item = room.Store.createdPrefabs[0];
        // Taken before the press and with its Z, because picking an item up can change its depth
        // too, and the undo must take that back along with the carry.
        var was = item.Transform.Position;
        Drag(room, At(0), new Vector2(2, 2));
        room.Host.Step(SettleFrames);
        Assert.Equal(2, room.Store.createdPrefabs.Count);

        History.Undo();
        // The item has to survive these frames: one that came back where it was dropped would lie
        // in the bin again.
        room.Host.Step(SettleFrames);

        var back = room.Store.createdPrefabs[0];
        // The binned object is gone for good, so undo builds a new one; code must not hold on to
        // the old reference across an undo.
        Assert.NotSame(item, back);
        Assert.Equal(was, back.Transform.Position);
        Assert.Equal(3, room.Store.createdPrefabs.Count);
        Assert.Equal("Player", back.Tag);
    }

    [Fact]
    public void A_turn_of_the_wheel_is_one_step_and_a_turn_after_a_pause_another()
    {
        var room = OpenWithItems();
        var at = TestRoom.Screen(At(1));
        var steps = History.UndoSteps.Count;
        // Four turns six frames apart are close enough to be one gesture, so together they add a
        // single step.
        for (var i = 0; i < 4; i++)
        {
            room.Host.TurnWheel(at, 1);
            room.Host.Step(6);
        }

        Assert.Equal(steps + 1, History.UndoSteps.Count);
        // GestureSeconds is turned into frames at 60 a second, and five more make sure that the
        // pause has passed.
        room.Host.Step((int)(RoomHistory.GestureSeconds * 60) + 5);
        room.Host.TurnWheel(at, -1);
        room.Host.Step();

        Assert.Equal(steps + 2, History.UndoSteps.Count);
        History.Undo();
        History.Undo();
        // The first undo takes back the single turn down and the second all four turns up, which
        // ends at the scale the item was created with.
        Assert.Equal(Vector3.One, room.Store.createdPrefabs[1].Transform.LocalScale);
    }

    [Theory]
    [InlineData(100, Addon.MaxScale)]
    [InlineData(-100, Addon.MinScale)]
    public void The_wheel_stops_at_the_control_panels_limits(int notches, float limit)
    {
        var room = OpenWithItems();
        // One notch is turned in each frame, 100 in all, so the limit is reached step by step and
        // then pushed against.
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            room.Host.TurnWheel(TestRoom.Screen(At(1)), Math.Sign(notches));
            room.Host.Step();
        }

        var scale = room.Store.createdPrefabs[1].Transform.LocalScale;
        Assert.Equal(limit, scale.X);
        Assert.Equal(limit, scale.Y, 4);
    }

    [Fact]
    public void A_new_edit_after_an_undo_ends_the_redo()
    {
        var room = OpenWithItems();
        room.Tap(At(2));
        Key(room, Brimblewood.Engine.Input.Key.M);
        // With n steps after the mirroring, the undo leaves n - 1 and the arrow key makes n again,
        // so an equal count below means that the new edit took the undone one's place.
        var steps = History.UndoSteps.Count;
        History.Undo();
        Assert.True(History.CanRedo);

        Key(room, Brimblewood.Engine.Input.Key.Left);

        Assert.False(History.CanRedo);
        Assert.Equal(steps, History.UndoSteps.Count);
    }

    [Fact]
    public void Keys_do_nothing_while_an_item_is_held()
    {
        var room = OpenWithItems();
        room.Tap(At(1));
        // The item is pressed and not let go until all three keys have been tapped, so each of
        // them arrives during the hold.
        room.Press(At(1));

        Key(room, Brimblewood.Engine.Input.Key.Delete);
        Key(room, Brimblewood.Engine.Input.Key.M);
        room.Host.TapKey(Brimblewood.Engine.Input.Key.Z, KeyModifiers.Ctrl);
        room.Host.Step();
        room.Release();

        Assert.Equal(3, room.Store.createdPrefabs.Count);
        Assert.False(room.Store.createdPrefabs[1].GetComponent<SpriteRenderer>()!.FlipX);
    }

    [Fact]
    public void Undo_and_redo_leave_the_depth_counter_counting_on()
    {
        var room = OpenWithItems();
        var counter = room.Manager.selectedvalue;
        room.Tab.DataSet1(5);
        room.Host.Step();
        var afterCreate = room.Manager.selectedvalue;

        History.Undo();
        History.Redo();

        // A new item takes the counter's value and the counter then goes down by one: from -3, the
        // item lies at -3 and the counter stands at -4.
        Assert.Equal(counter - 1, afterCreate);
        Assert.Equal(afterCreate, room.Manager.selectedvalue);
        // The redo must restore the depth the item had. Creating it afresh from the counter would
        // put it one unit nearer and use up another value.
        Assert.Equal(counter, room.Store.createdPrefabs[^1].Transform.Position.Z);
    }

    [Fact]
    public void An_undone_delete_comes_back_at_its_place_in_the_store_and_with_its_sprite()
    {
        var room = OpenWithItems();
        room.Tap(At(1));
        var item = room.Store.createdPrefabs[1];
        // Noted while the item is alive, since the object itself can no longer be read for
        // comparison once it has been deleted.
        var look = ItemLook.Of(item);
        Key(room, Brimblewood.Engine.Input.Key.Delete);
        room.Host.Step(SettleFrames);
        Assert.False(item.IsAlive);

        History.Undo();
        room.Host.Step();

        var back = room.Store.createdPrefabs[1];
        Assert.Equal(look, ItemLook.Of(back));
        // The ids given to Create start at 1 and the sprites at 0, so the item with id 2 has
        // spriteSet[1].
        Assert.Equal(TestRoom.Catalogue.spriteSet[1], back.GetComponent<SpriteRenderer>()!.Sprite);
        // The duck was the middle item and must return to the middle of the record, not be added
        // at its end.
        Assert.Equal(["bathroom_tub", "bathroom_duck", "bathroom_towel"], room.Store.dataLoad.name);
        // The pointer finds items by their collider, so one restored without it could be seen but
        // not picked up.
        Assert.NotNull(back.GetComponent<Engine.Physics.BoxCollider2D>());
    }

    [Fact]
    public void Delete_on_the_item_the_control_panel_is_open_for_is_the_panels_delete_and_closes_it()
    {
        var room = OpenWithItems();
        OpenPanel(room, 1);
        var item = room.Store.createdPrefabs[1];

        Key(room, Brimblewood.Engine.Input.Key.Delete);
        // Gives the panel's delete and its closing time to finish before either is checked.
        room.Host.Step(90);

        Assert.False(item.IsAlive);
        Assert.Null(room.World.FindWithTag("Addon"));
        Assert.Equal(2, room.Store.createdPrefabs.Count);
    }
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>One step of the room's undo history: a change the player made, which can be undone and redone.</summary>
public abstract class RoomEdit
{
    /// <summary>What the step is, for the log.</summary>
    public abstract string What { get; }

    internal abstract void Undo(RoomHistory history);

    internal abstract void Redo(RoomHistory history);
}

/// <summary>How an item's look was changed; changes of one kind made on the same item in quick succession are one step.</summary>
public enum LookChange
{
    Move,
    Size,
    Mirror,
    Nudge,
    Front,
    Back,
}

/// <summary>
/// A move, a grow or shrink, a mirror or a change of depth of one item. The look it leaves is taken again each time it
/// is undone (and the look it starts from each time it is redone), so what only touching the item
/// changed meanwhile (a tap brings it to the front) comes back with the redo.
/// </summary>
public sealed class ItemChanged(int handle, LookChange kind, ItemLook before, ItemLook after, float at) : RoomEdit
{
    public int Handle { get; } = handle;

    public LookChange Kind { get; } = kind;

    public ItemLook Before { get; private set; } = before;

    public ItemLook After { get; internal set; } = after;

    /// <summary>Real time of the latest change the step holds.</summary>
    public float At { get; internal set; } = at;

    public override string What => Kind switch
    {
        LookChange.Move => "move",
        LookChange.Size => "size change",
        LookChange.Mirror => "mirror",
        LookChange.Front => "bring to the front",
        LookChange.Back => "send to the back",
        _ => "nudge",
    };

    internal override void Undo(RoomHistory history)
    {
        var item = history.Item(Handle);
        After = ItemLook.Of(item);
        Before.Apply(item);
    }

    internal override void Redo(RoomHistory history)
    {
        var item = history.Item(Handle);
        Before = ItemLook.Of(item);
        After.Apply(item);
    }
}

/// <summary>
/// An item made from the tool tab, or taken away (deleted with the panel or a key, or put into the bin).
/// The record's numbers before the change are kept; the ones after it are taken when it is undone.
/// Whenever the item is taken away it is kept as it is at that moment, to come back so.
/// </summary>
public sealed class ItemRegistration(int handle, bool added, ItemSnapshot item, int index, RecordCounters before) : RoomEdit
{
    private RecordCounters _after;

    public int Handle { get; } = handle;

    /// <summary>True for a made item, false for one taken away.</summary>
    public bool Added { get; } = added;

    public ItemSnapshot Item { get; private set; } = item;

    /// <summary>The item's place in the store's lists.</summary>
    public int Index { get; } = index;

    public override string What => Added ? "new item" : "removal";

    internal override void Undo(RoomHistory history)
    {
        _after = history.Store.Counters;
        Put(history, present: !Added, before);
    }

    internal override void Redo(RoomHistory history) => Put(history, present: Added, _after);

    private void Put(RoomHistory history, bool present, RecordCounters counters)
    {
        if (present)
        {
            history.Handles.Rebind(Handle, ItemEdits.Recreate(history.Store, Item, Index, counters));
        }
        else
        {
            var leaving = history.Item(Handle);
            Item = ItemSnapshot.Of(leaving);
            ItemEdits.TakeAway(history.Store, leaving, counters);
        }
    }
}

/// <summary>A floor, wall or border changed to another sprite of the room's set.</summary>
public sealed class SurfaceChanged(SpriteRenderer surface, string key, Sprite before, Sprite after, SpriteSet set) : RoomEdit
{
    public override string What => "surface change";

    internal override void Undo(RoomHistory history) => Show(history.World, before);

    internal override void Redo(RoomHistory history) => Show(history.World, after);

    private void Show(World world, Sprite sprite)
    {
        surface.Sprite = sprite;
        var index = Array.IndexOf(set.spriteSet, sprite);
        if (index >= 0)
        {
            world.Services.Settings.SetInt(key, index);
        }
    }
}

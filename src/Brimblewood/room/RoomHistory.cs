using Brimblewood.Engine.Core;
using Brimblewood.Store;

namespace Brimblewood.Room;

/// <summary>
/// The room's undo and redo for the visit: every create, move, grow or shrink,
/// mirror, change of depth, delete, throw-away and surface change is a step. An undo puts the
/// room back as it was before the step, to the bit: items at their depths,
/// an item taken away back with its sprite, place, size, flip and depth at its
/// place in the store's lists, and the record with the numbers it had, so the
/// files are written as they were. The depth counter is left alone: it only
/// ever counts on, so whatever the player touches after an undo still comes to
/// the front. Each undo and redo is stored as an edit is: the record at once
/// when an item comes or goes, the autosave after it. A new edit ends the redo.
/// </summary>
public sealed class RoomHistory : Component
{
    /// <summary>Grow, shrink or nudge steps on one item this close together are one step (a turn of the wheel, a run of key presses).</summary>
    public const float GestureSeconds = 0.6f;

    private static readonly WorldLocal<RoomHistory?> s_instance = new();

    [NotCopied]
    private readonly List<RoomEdit> _undo = [];

    [NotCopied]
    private readonly List<RoomEdit> _redo = [];

    /// <summary>True while a step is undone or redone: the changes it makes are not new edits.</summary>
    [NotCopied]
    private bool _applying;

    public static RoomHistory? Instance => s_instance.Value is { IsAlive: true } history ? history : null;

    public ItemHandles Handles { get; } = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public IReadOnlyList<RoomEdit> UndoSteps => _undo;

    internal SaveManager Store => SaveManager.Instance ?? throw new InvalidOperationException("the room has no layout store");

    public void Undo() => Apply(_undo, _redo, undo: true);

    public void Redo() => Apply(_redo, _undo, undo: false);

    // ----- what the edits report -----

    /// <summary>An item's look changed from <paramref name="before"/> to what it is now; nothing when it did not change.</summary>
    public void ItemChanged(SceneObject item, LookChange kind, ItemLook before)
    {
        var after = ItemLook.Of(item);
        if (_applying || after == before)
        {
            return;
        }

        var handle = Handles.Of(item);
        var now = World.Time.RealTime;
        if (kind is LookChange.Size or LookChange.Nudge && _redo.Count == 0
            && _undo.Count > 0 && _undo[^1] is ItemChanged last && last.Handle == handle && last.Kind == kind && now - last.At <= GestureSeconds)
        {
            last.After = after;
            last.At = now;
            return;
        }

        Record(new ItemChanged(handle, kind, before, after, now));
    }

    /// <summary>A new item was registered; <paramref name="before"/> are the record's numbers from before.</summary>
    public void ItemAdded(SceneObject item, RecordCounters before)
    {
        var index = Store.createdPrefabs.IndexOf(item);
        if (!_applying && index >= 0)
        {
            Record(new ItemRegistration(Handles.Of(item), added: true, ItemSnapshot.Of(item), index, before));
        }
    }

    /// <summary>
    /// A registered item is about to be taken away. Put into the bin, it comes back where it was before
    /// the carry that put it there: carrying it in and the bin taking it are one step.
    /// </summary>
    public void ItemRemoving(SceneObject item, bool intoBin)
    {
        var index = Store.createdPrefabs.IndexOf(item);
        if (_applying || index < 0)
        {
            return;
        }

        var handle = Handles.Of(item);
        ItemLook? look = null;
        if (intoBin && _undo.Count > 0 && _undo[^1] is ItemChanged { Kind: LookChange.Move } carry && carry.Handle == handle)
        {
            _undo.RemoveAt(_undo.Count - 1);
            look = carry.Before;
        }

        Record(new ItemRegistration(handle, added: false, ItemSnapshot.Of(item, look), index, Store.Counters));
    }

    public void Record(RoomEdit edit)
    {
        if (_applying)
        {
            return;
        }

        _undo.Add(edit);
        _redo.Clear();
    }

    /// <summary>
    /// Takes every item out of the room as one step, last first, each stored as a delete is
    /// (the record at once, the autosave after); an undo brings them all back where they were.
    /// </summary>
    public void ClearRoom()
    {
        var store = Store;
        if (store.createdPrefabs.Count == 0)
        {
            return;
        }

        CloseControlPanel();
        var removals = new List<ItemRegistration>();
        for (var index = store.createdPrefabs.Count - 1; index >= 0; index--)
        {
            var item = store.createdPrefabs[index];
            var counters = store.Counters;
            removals.Add(new ItemRegistration(Handles.Of(item), added: false, ItemSnapshot.Of(item), index, counters));
            ItemEdits.TakeAway(store, item, counters);
        }

        Record(new RoomCleared(removals));
        World.Log.Info($"The room was cleared of {removals.Count} items.");
        store.ChangeSettled();
    }

    /// <summary>The live item with this handle; a step whose item is gone cannot be applied.</summary>
    internal SceneObject Item(int handle) =>
        Handles.Find(handle) ?? throw new InvalidOperationException($"its item (handle {handle}) is no longer in the room");

    protected override void OnCreate() => s_instance.Value = this;

    private void Apply(List<RoomEdit> from, List<RoomEdit> to, bool undo)
    {
        if (from.Count == 0)
        {
            return;
        }

        var edit = from[^1];
        from.RemoveAt(from.Count - 1);
        CloseControlPanel();
        _applying = true;
        try
        {
            if (undo)
            {
                edit.Undo(this);
            }
            else
            {
                edit.Redo(this);
            }

            to.Add(edit);
        }
        catch (Exception ex)
        {
            World.Log.Warning($"The {edit.What} could not be {(undo ? "undone" : "redone")}: {ex.Message}; the room's undo history starts again from here.");
            _undo.Clear();
            _redo.Clear();
        }
        finally
        {
            _applying = false;
        }

        SaveManager.Instance?.ChangeSettled();
    }

    /// <summary>
    /// The control panel works on one item, which the step may take away or bring back as another object:
    /// it is closed first, unless it is still shrinking away an item it deleted (it closes itself then).
    /// </summary>
    private void CloseControlPanel()
    {
        if (World.FindWithTag("Addon") is not { } panel)
        {
            return;
        }

        var item = panel.GetComponentInChildren<Addon>(includeInactive: true)?._item;
        var deleting = item is { IsAlive: true } && SaveManager.Instance?.createdPrefabs.Contains(item) == false;
        if (!deleting)
        {
            World.Destroy(panel);
        }
    }
}

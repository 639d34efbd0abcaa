namespace Brimblewood.Room;

/// <summary>
/// The settings panel's "reset this room": every item taken away, last first. Undone, they come
/// back first to last, so each returns to its own place in the store's lists; redone, they go again.
/// </summary>
public sealed class RoomCleared(IReadOnlyList<ItemRegistration> removals) : RoomEdit
{
    public IReadOnlyList<ItemRegistration> Removals { get; } = removals;

    public override string What => "room reset";

    internal override void Undo(RoomHistory history)
    {
        for (var i = Removals.Count - 1; i >= 0; i--)
        {
            Removals[i].Undo(history);
        }
    }

    internal override void Redo(RoomHistory history)
    {
        foreach (var removal in Removals)
        {
            removal.Redo(history);
        }
    }
}

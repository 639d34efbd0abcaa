using Brimblewood.Store;

/// <summary>
/// The record of a room's items: their names and mirror flags in registration
/// order. It is stored as the one object of the room's record file, so its
/// class and member names are part of that file and must not change.
/// </summary>
[Serializable]
public sealed class ObjectData
{
    public TrackedList<string> name = new();

    public TrackedList<bool> IsFlip = new();
}

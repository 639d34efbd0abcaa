using Brimblewood.Engine.Core;

namespace Brimblewood.Room;

/// <summary>
/// Stable names for the items of a visit. An undone delete brings an item back
/// as a new scene object, so the history names items by a handle, which moves
/// to the new object, and never holds on to one that is gone.
/// </summary>
public sealed class ItemHandles
{
    private readonly Dictionary<SceneObject, int> _handles = [];
    private readonly Dictionary<int, SceneObject> _items = [];
    private int _next;

    /// <summary>The item's handle, given on first sight.</summary>
    public int Of(SceneObject item)
    {
        if (!_handles.TryGetValue(item, out var handle))
        {
            handle = ++_next;
            _handles[item] = handle;
            _items[handle] = item;
        }

        return handle;
    }

    /// <summary>The live item with this handle, or null.</summary>
    public SceneObject? Find(int handle) => _items.TryGetValue(handle, out var item) && item.IsAlive ? item : null;

    /// <summary>The item brought back under <paramref name="handle"/> is <paramref name="item"/> from now on.</summary>
    public void Rebind(int handle, SceneObject item)
    {
        if (_items.TryGetValue(handle, out var old))
        {
            _handles.Remove(old);
        }

        _items[handle] = item;
        _handles[item] = handle;
    }
}

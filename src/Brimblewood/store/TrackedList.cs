using System.Collections;

namespace Brimblewood.Store;

/// <summary>
/// A growable list that also keeps the two numbers the record file stores with
/// it: its capacity (0 when built, 4 at the first addition, doubled whenever an
/// addition finds it full, never shrunk) and its modification counter (one up
/// for every addition, removal or change). A list read from the file continues
/// from the stored numbers, so writing it back gives the same bytes.
/// The capacity is only a number here: nothing is allocated for empty slots.
/// </summary>
public sealed class TrackedList<T> : IList<T>, IReadOnlyList<T>
{
    private readonly List<T> _items;

    public TrackedList()
    {
        _items = [];
    }

    internal TrackedList(IEnumerable<T> items, int capacity, int version)
    {
        _items = [.. items];
        Capacity = Math.Max(capacity, _items.Count);
        Version = version;
    }

    public int Count => _items.Count;

    /// <summary>Slots of the list's storage, used or not.</summary>
    public int Capacity { get; private set; }

    /// <summary>The modification counter.</summary>
    public int Version { get; private set; }

    public bool IsReadOnly => false;

    /// <summary>
    /// Puts back the two stored numbers the list had at another moment, so an
    /// undone change leaves the record file with the bytes it had before it.
    /// </summary>
    internal void PutCounters(int capacity, int version)
    {
        Capacity = Math.Max(capacity, _items.Count);
        Version = version;
    }

    public T this[int index]
    {
        get => _items[index];
        set
        {
            _items[index] = value;
            Version++;
        }
    }

    public void Add(T item)
    {
        if (_items.Count == Capacity)
        {
            Capacity = Capacity == 0 ? 4 : (int)Math.Min(Array.MaxLength, 2L * Capacity);
        }

        _items.Add(item);
        Version++;
    }

    public void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        Version++;
    }

    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void Insert(int index, T item)
    {
        if (_items.Count == Capacity)
        {
            Capacity = Capacity == 0 ? 4 : (int)Math.Min(Array.MaxLength, 2L * Capacity);
        }

        _items.Insert(index, item);
        Version++;
    }

    public void Clear()
    {
        _items.Clear();
        Version++;
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

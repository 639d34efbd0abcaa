using Brimblewood.Engine.Services;

namespace Brimblewood.Picture;

/// <summary>
/// The gallery's thumbnails, each read and shrunk on a worker to the one size
/// the grid shows them at, and kept for as long as they are among the
/// <see cref="Capacity"/> last wanted: a folder of thousands of pictures holds
/// only a few screens of thumbnails in memory. The frame loop only asks
/// (<see cref="Want"/>), collects what the workers finished
/// (<see cref="Collect"/>) and looks up (<see cref="TryGet"/>); it never reads
/// or decodes a file. At most <see cref="Workers"/> pictures are read at once,
/// the most wanted first, so a fast scroll never queues up pictures already
/// gone past.
/// </summary>
public sealed class ThumbnailCache(IPictureFolder folder, int width, int height, int capacity, int workers = 3)
{
    private readonly Dictionary<string, LinkedListNode<FittedPicture>> _kept = new(StringComparer.Ordinal);
    private readonly LinkedList<FittedPicture> _recent = new();
    private readonly Dictionary<string, Task<FittedPicture>> _working = new(StringComparer.Ordinal);
    private readonly HashSet<string> _forgotten = new(StringComparer.Ordinal);
    private readonly List<FittedPicture> _finished = [];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The most thumbnails kept; more than the grid ever wants at once.</summary>
    public int Capacity { get; } = capacity;

    public int Workers { get; } = workers;

    /// <summary>Thumbnails kept just now (readable or not).</summary>
    public int Count => _kept.Count;

    /// <summary>
    /// The pictures the grid shows or is about to, most wanted first: each one
    /// kept counts as just used, and the first ones neither kept nor being
    /// read are given to the free workers.
    /// </summary>
    public void Want(IReadOnlyList<string> names)
    {
        for (var i = names.Count - 1; i >= 0; i--)
        {
            if (_kept.TryGetValue(names[i], out var node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
            }
        }

        foreach (var name in names)
        {
            if (_working.Count >= Workers)
            {
                break;
            }

            if (!_kept.ContainsKey(name) && !_working.ContainsKey(name))
            {
                _working[name] = Task.Run(() => KeptPictureDecode.Fit(folder, name, Width, Height));
            }
        }
    }

    /// <summary>Keeps every thumbnail the workers have finished and returns them (for saying which could not be read).</summary>
    public IReadOnlyList<FittedPicture> Collect()
    {
        _finished.Clear();
        foreach (var (name, task) in _working)
        {
            if (task.IsCompleted)
            {
                _finished.Add(task.IsCompletedSuccessfully ? task.Result : new FittedPicture(name, Width, Height, null, task.Exception?.InnerException?.Message ?? "it could not be read"));
            }
        }

        foreach (var picture in _finished)
        {
            _working.Remove(picture.Name);
            if (!_forgotten.Remove(picture.Name))
            {
                Keep(picture);
            }
        }

        _finished.RemoveAll(p => !_kept.ContainsKey(p.Name));
        return _finished;
    }

    public bool TryGet(string name, out FittedPicture picture)
    {
        if (_kept.TryGetValue(name, out var node))
        {
            picture = node.Value;
            return true;
        }

        picture = null!;
        return false;
    }

    /// <summary>A picture gone from the folder: its thumbnail goes, and one still being read is dropped when it is done.</summary>
    public void Forget(string name)
    {
        if (_kept.Remove(name, out var node))
        {
            _recent.Remove(node);
        }

        if (_working.ContainsKey(name))
        {
            _forgotten.Add(name);
        }
    }

    /// <summary>Lets every kept thumbnail go (the gallery closed); pictures still being read are dropped when done.</summary>
    public void Clear()
    {
        _kept.Clear();
        _recent.Clear();
        _forgotten.UnionWith(_working.Keys);
    }

    private void Keep(FittedPicture picture)
    {
        if (_kept.Remove(picture.Name, out var old))
        {
            _recent.Remove(old);
        }

        _kept[picture.Name] = _recent.AddFirst(picture);
        while (_kept.Count > Capacity && _recent.Last is { } last)
        {
            _recent.RemoveLast();
            _kept.Remove(last.Value.Name);
        }
    }
}

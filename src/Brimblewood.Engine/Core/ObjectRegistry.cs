namespace Brimblewood.Engine.Core;

/// <summary>
/// Every live scene object in creation order, with an index by tag. Lookups
/// walk creation order, so "the first one" is the same in every run.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private int _removed;

    public IReadOnlyList<SceneObject> All => _objects;

    public void Add(SceneObject obj)
    {
        if (obj.Registered)
        {
            return;
        }

        obj.Registered = true;
        _objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    /// <summary>Marks the object gone; the lists drop it at the next compaction.</summary>
    public void Remove(SceneObject obj)
    {
        if (!obj.Registered)
        {
            return;
        }

        obj.Registered = false;
        TagList(obj.Tag).Remove(obj);
        _removed++;
    }

    public void Compact()
    {
        if (_removed > 0)
        {
            _objects.RemoveAll(o => !o.Registered);
            _removed = 0;
        }
    }

    public void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (!obj.Registered)
        {
            return;
        }

        TagList(oldTag).Remove(obj);
        TagList(obj.Tag).Add(obj);
    }

    public SceneObject? FirstWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            foreach (var obj in list)
            {
                if (obj.ActiveInHierarchy)
                {
                    return obj;
                }
            }
        }

        return null;
    }

    public List<SceneObject> AllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out var list))
        {
            found.AddRange(list.Where(o => o.ActiveInHierarchy));
        }

        return found;
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        return list;
    }
}

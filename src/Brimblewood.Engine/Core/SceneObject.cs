using Brimblewood.Engine.Scenes;

namespace Brimblewood.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform with
/// ordered children, and its components. Templates are scene objects too, kept
/// outside every scene: they get no events and are only ever copied.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = DefaultTag;
    private string _name;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        _name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? DefaultTag : value;
            if (_tag == value)
            {
                return;
            }

            var old = _tag;
            _tag = value;
            World.Registry.OnTagChanged(this, old);
        }
    }

    /// <summary>The physics and pointer layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself and under active parents; only such objects receive events.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>The scene this object belongs to; the persistent scene once kept across loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Made inside a batch whose creation handlers have not run yet.</summary>
    internal bool AwaitingActivation { get; set; }

    public bool IsAlive => !IsDestroyed;

    public bool IsPersistent => Scene?.IsPersistent == true;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public void SetActive(bool active) => World.Lifecycle.SetActive(this, active);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component)
    {
        World.AssertNotDrawing();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed; no component can be added to it.");
        }

        component.Object = this;
        _components.Add(component);
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>The first matching component on this object or, failing that, on the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first matching component on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (child.Object.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The child with that name directly under this object, or nothing.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.Object.Name == name)
            {
                return child.Object;
            }
        }

        return null;
    }

    /// <summary>
    /// Invokes the method named <paramref name="method"/> with <paramref name="value"/>
    /// on every component of this object that has one; logs an error when none has.
    /// </summary>
    public void SendMessage(string method, int value) => Messages.Send(this, method, value, requireReceiver: true);

    /// <summary>As <see cref="SendMessage(string,int)"/>, with any argument or none, and optionally silent when nobody listens.</summary>
    public bool SendMessage(string method, object? argument, bool requireReceiver) =>
        Messages.Send(this, method, argument, requireReceiver);

    public void Destroy(float delaySeconds = 0) => World.Destroy(this, delaySeconds);

    public override string ToString() => Name;

    internal void OnParentChanged() => World.Lifecycle.OnParentChanged(this);

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        found.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children)
        {
            child.Object.CollectInChildren(found, includeInactive);
        }
    }
}

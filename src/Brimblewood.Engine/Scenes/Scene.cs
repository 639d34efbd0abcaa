namespace Brimblewood.Engine.Scenes;

/// <summary>A loaded scene: its name and build index. The persistent scene holds what survives loads.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, bool isPersistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsPersistent { get; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

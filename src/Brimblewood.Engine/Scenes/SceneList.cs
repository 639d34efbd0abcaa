using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Scenes;

/// <summary>One scene of the build: its name, build index and the builder that creates its objects.</summary>
public sealed class SceneEntry
{
    internal SceneEntry(string name, int buildIndex, Action<World> build, int loadFrames)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        LoadFrames = loadFrames;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public Action<World> Build { get; }

    /// <summary>How many frames a background load of this scene takes before it is ready.</summary>
    public int LoadFrames { get; }
}

/// <summary>The scenes of the build in build-index order; a name can be given to more than one index.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = [];

    public int Count => _entries.Count;

    public IReadOnlyList<SceneEntry> Entries => _entries;

    /// <summary>Adds a scene at the next build index.</summary>
    public SceneList Add(string name, Action<World> build, int loadFrames = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _entries.Add(new SceneEntry(name, _entries.Count, build, Math.Max(0, loadFrames)));
        return this;
    }

    public SceneEntry? this[int buildIndex] =>
        buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex] : null;

    public SceneEntry? Find(string name) => _entries.FirstOrDefault(e => e.Name == name);
}

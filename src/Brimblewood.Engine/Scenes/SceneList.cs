using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Scenes;

/// <summary>One scene of the build: its name, build index, the builder that creates its objects and the art it shows.</summary>
public sealed class SceneEntry
{
    internal SceneEntry(string name, int buildIndex, Action<World> build, int loadFrames, Func<World, IEnumerable<string>>? art,
        Func<World, IEnumerable<string>>? smallArt)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        LoadFrames = loadFrames;
        Art = art;
        SmallArt = smallArt;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public Action<World> Build { get; }

    /// <summary>How many frames a background load of this scene takes before it is ready.</summary>
    public int LoadFrames { get; }

    /// <summary>
    /// The pictures the builder will load, when it says: a background load decodes
    /// them on other cores while the scene before it still runs (see
    /// <see cref="Rendering.SpriteLibrary.DecodeAhead"/>).
    /// </summary>
    public Func<World, IEnumerable<string>>? Art { get; }

    /// <summary>
    /// Those of its pictures the scene first shows only small (a room's floors,
    /// walls and borders not on show, on their buttons), so a host need not make
    /// a large copy of them ahead (see <see cref="Rendering.SpriteLibrary.IsShownSmallAhead"/>).
    /// </summary>
    public Func<World, IEnumerable<string>>? SmallArt { get; }
}

/// <summary>The scenes of the build in build-index order; a name can be given to more than one index.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = [];

    /// <summary>
    /// Adds a scene at the next build index; <paramref name="art"/> lists the pictures its builder will load,
    /// <paramref name="smallArt"/> those of them it first shows only small.
    /// </summary>
    public SceneList Add(string name, Action<World> build, int loadFrames = 1, Func<World, IEnumerable<string>>? art = null,
        Func<World, IEnumerable<string>>? smallArt = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _entries.Add(new SceneEntry(name, _entries.Count, build, Math.Max(0, loadFrames), art, smallArt));
        return this;
    }

    public SceneEntry? this[int buildIndex] =>
        buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex] : null;

    public SceneEntry? Find(string name) => _entries.FirstOrDefault(e => e.Name == name);
}

namespace Brimblewood.Engine.Scenes;

/// <summary>
/// A scene loading in the background. While <see cref="AllowActivation"/> is
/// false the scene loads only up to 0.9 progress and waits; once it is true the
/// scene replaces the loaded ones as soon as its loading is complete.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneEntry entry, bool holdActivation)
    {
        Entry = entry;
        AllowActivation = !holdActivation;
    }

    internal SceneEntry Entry { get; }

    public int BuildIndex => Entry.BuildIndex;

    public bool AllowActivation { get; set; }

    /// <summary>0 to 0.9 while loading, 1 once the scene has taken over.</summary>
    public float Progress { get; internal set; }

    public bool IsLoaded => FramesLoaded >= Entry.LoadFrames;

    public bool IsDone { get; internal set; }

    internal int FramesLoaded { get; set; }
}

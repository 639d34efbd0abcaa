using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Scenes;

/// <summary>
/// Loads scenes from the scene list. A load replaces every loaded scene, except
/// the objects kept across loads, in the scene-activation phase at the end of a
/// frame. The new scene's objects are all created, then their creation handlers
/// run, then <see cref="Loaded"/> is raised, and their start handlers run in the
/// next frame.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly List<SceneLoadOperation> _background = [];
    private SceneLoadOperation? _immediate;

    internal SceneDirector(World world, SceneList list)
    {
        _world = world;
        List = list;
        Active = new Scene(string.Empty, -1);
        Persistent = new Scene("Persistent", -1, isPersistent: true);
    }

    public SceneList List { get; }

    /// <summary>The scene loaded last.</summary>
    public Scene Active { get; private set; }

    internal Scene Persistent { get; }

    /// <summary>Raised after each load with the loaded scene, after its creation handlers and before its start handlers.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Begins loading a scene in the background, replacing the loaded scenes when it activates.</summary>
    public SceneLoadOperation? LoadInBackground(int buildIndex, bool holdActivation = false)
    {
        if (List[buildIndex] is not { } entry)
        {
            _world.Log.Error($"There is no scene with build index {buildIndex} in the scene list.");
            return null;
        }

        var operation = new SceneLoadOperation(entry, holdActivation);
        _background.Add(operation);
        DecodeArtAhead(entry);
        return operation;
    }

    /// <summary>Replaces the loaded scenes with the named scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (List.Find(name) is not { } entry)
        {
            _world.Log.Error($"There is no scene named \"{name}\" in the scene list.");
            return;
        }

        _immediate = new SceneLoadOperation(entry, holdActivation: false) { FramesLoaded = int.MaxValue };
    }

    public void Load(int buildIndex)
    {
        if (List[buildIndex] is not { } entry)
        {
            _world.Log.Error($"There is no scene with build index {buildIndex} in the scene list.");
            return;
        }

        _immediate = new SceneLoadOperation(entry, holdActivation: false) { FramesLoaded = int.MaxValue };
    }

    /// <summary>Builds a scene straight away; the host uses it for the first scene, before the first frame.</summary>
    public void LoadNow(int buildIndex)
    {
        if (List[buildIndex] is not { } entry)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        }

        using var running = _world.EnterRunning();
        Activate(new SceneLoadOperation(entry, holdActivation: false));
    }

    /// <summary>The scene-activation phase: an immediate load first, else the oldest background load.</summary>
    internal void RunActivationPhase()
    {
        if (_immediate is { } immediate)
        {
            _immediate = null;
            Activate(immediate);
            return;
        }

        // Background loads go one at a time, in order: one held back blocks those behind it.
        if (_background.Count == 0)
        {
            return;
        }

        var head = _background[0];
        if (!head.IsLoaded)
        {
            head.FramesLoaded++;
        }

        head.Progress = head.Entry.LoadFrames == 0 ? 0.9f : 0.9f * Math.Min(1f, head.FramesLoaded / (float)head.Entry.LoadFrames);
        if (head.IsLoaded && head.AllowActivation)
        {
            _background.RemoveAt(0);
            Activate(head);
        }
    }

    /// <summary>
    /// Starts decoding the scene's art while the frames of its background load
    /// go by; the build then finds it ready (or waits for the rest), so the frame
    /// that activates the scene only creates its objects.
    /// </summary>
    private void DecodeArtAhead(SceneEntry entry)
    {
        if (entry.Art is not { } art)
        {
            return;
        }

        try
        {
            _world.Sprites.DecodeAhead(art(_world), entry.SmallArt?.Invoke(_world));
        }
        catch (Exception ex)
        {
            _world.Log.Warning($"The art of the scene \"{entry.Name}\" could not be listed ahead ({ex.GetType().Name}: {ex.Message}); it is read while the scene is built.");
        }
    }

    private void Activate(SceneLoadOperation operation)
    {
        _world.UnloadScenes();
        var scene = new Scene(operation.Entry.Name, operation.Entry.BuildIndex);
        Active = scene;
        _world.Lifecycle.BeginBatch();
        try
        {
            operation.Entry.Build(_world);
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Building the scene \"{scene.Name}\" failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            _world.Lifecycle.EndBatch();
        }

        operation.Progress = 1;
        operation.IsDone = true;
        foreach (var handler in Loaded?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"A scene-loaded handler failed for \"{scene.Name}\": {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}

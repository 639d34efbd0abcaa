using Brimblewood;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Settings;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>
/// The one game manager of the run. It survives scene loads, holds the open
/// room's index and the depth counter that puts the most recently touched item
/// in front, keeps the screen awake, shows the open room's own object (its
/// ambience) while the room is open, and stores the counter when the game quits.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly WorldLocal<GameManager?> s_instance = new();

    public static GameManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The open room's index: its build index − 3.</summary>
    public int Level;

    public int LevelSequence;

    /// <summary>The depth counter: new and touched items take their z from it.</summary>
    // name kept: the store, the items and the reliability tools read the depth counter by this name
    public int selectedvalue;

    /// <summary>Entry r belongs to room r and is shown while that room is open; they live under this object.</summary>
    public SceneObject?[] SceneObjects = [];

    public int IdCreated;

    public SceneObject? Flip;

    [NotCopied]
    private bool _isTheManager;

    public SceneObject? getFlips() => Flip;

    public void SetFlips(SceneObject Flip) => this.Flip = Flip;

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            World.Destroy(Object);
            return;
        }

        instance = this;
        _isTheManager = true;
        World.KeepAcrossLoads(Object);
        selectedvalue = DepthCounter.Read(World.Services.Settings, World.Log);
        World.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        World.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnApplicationQuit()
    {
        if (!_isTheManager)
        {
            return;
        }

        var settings = World.Services.Settings;
        settings.SetInt(SettingsKeys.SaveLayer, selectedvalue - 1);
        settings.Flush();
    }

    protected override void OnDestroyed()
    {
        if (_isTheManager)
        {
            World.Scenes.Loaded -= OnSceneLoaded;
        }
    }

    /// <summary>After every load: the open room's object is hidden in the menus and shown everywhere else.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (Level < 0 || Level >= SceneObjects.Length || SceneObjects[Level] is not { IsAlive: true } roomObject)
        {
            World.Log.Error($"GameManager has no scene object for room {Level}.");
            return;
        }

        roomObject.SetActive(scene.BuildIndex is not (GameScenes.MainMenuIndex or GameScenes.LevelSelectionIndex));
    }
}

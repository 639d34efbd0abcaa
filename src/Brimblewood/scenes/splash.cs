using System.Collections;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Scenes;

/// <summary>
/// The loading screen: it loads one scene in the background while its bar
/// fills at a fixed pace (0.02 every 0.03 s of game time), and lets the new
/// scene take over only once the bar reaches 0.99 — never sooner than 1.5 s from
/// an empty bar, however fast the load, and not before a slow load completes.
/// The starting scene has one; other scenes show one as a loading panel.
/// </summary>
// name kept: the scenes build and find the loading screen by this name
#pragma warning disable CS8981 // the loading screen keeps the name the scenes know it by
public sealed class splash : Component
#pragma warning restore CS8981
{
    /// <summary>The progress bar; its range must be 0 to 1.</summary>
    public Slider? slide;

    /// <summary>Build index of the scene to load.</summary>
    public int LoadLevel = GameScenes.MainMenuIndex;

    [NotCopied]
    public SceneLoadOperation? AsyncOperation;

    /// <summary>Shown when the loading screen starts outside the starting scene.</summary>
    public SceneObject? Cp;

    /// <summary>Hidden when the loading screen starts outside the starting scene.</summary>
    public SceneObject? loading;

    [NotCopied]
    private bool _started;

    /// <summary>Chooses the scene to load; it counts only before the loading screen starts.</summary>
    public void SetLevel(int Level)
    {
        if (!_started)
        {
            LoadLevel = Level;
        }
    }

    protected override void OnStart()
    {
        _started = true;
        if (World.Scenes.Active.Name != GameScenes.Splash)
        {
            Cp?.SetActive(true);
            loading?.SetActive(false);
        }

        AsyncOperation = World.Scenes.LoadInBackground(LoadLevel, holdActivation: true);
        StartRoutine(LoadScene());
    }

    /// <summary>One pass per 0.03 s: fill the bar a little, or release the new scene once it is (almost) full.</summary>
    public IEnumerator LoadScene()
    {
        if (slide is null)
        {
            World.Log.Error("The loading screen has no progress bar.");
            yield break;
        }

        while (slide.Value < 0.99f)
        {
            slide.Value += 0.02f;
            yield return Wait.Seconds(0.03f);
        }

        // A picture still being written must be on disk before the scene that shows it takes over.
        var pictures = World.GetSystem<Picture.PictureWrites>();
        while (!pictures.IsIdle)
        {
            yield return null;
        }

        if (AsyncOperation is not null)
        {
            AsyncOperation.AllowActivation = true;
        }
    }
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Scenes;

namespace Brimblewood.Setup;

/// <summary>
/// The loading screen's look: the splash picture, the logo and the progress
/// bar. The starting scene shows it at once; other scenes keep it hidden as a
/// loading panel until a control opens it with the scene to load.
/// </summary>
internal static class LoadingPanel
{
    /// <summary>The splash picture, the panel's largest, which the starting scene shows first.</summary>
    public const string Splash = "screens/splash.png";

    private const string Logo = "screens/logo.png", ProgressBack = "ui/progress_back.png", ProgressFill = "ui/progress_fill.png";

    /// <summary>Every picture of the panel, for the scenes that decode their art ahead.</summary>
    public static readonly string[] Art = [Splash, Logo, ProgressBack, ProgressFill];

    public static splash Create(SceneObject canvas, GameAssets assets, int loadLevel, bool hidden)
    {
        var panel = Ui.Fill(canvas, "loading panel");
        if (hidden)
        {
            panel.SetActive(false);
        }

        Ui.Backdrop(panel, "splash picture", assets.Sprite(Splash), hit: true);
        Ui.Picture(panel, "logo", assets.Sprite(Logo), 960, 330);

        var bar = Ui.Box(panel, "progress bar", 960, 930, 900, 56);
        var back = Ui.Fill(bar, "back").AddComponent<Image>();
        back.Sprite = assets.Panel(ProgressBack);
        var fill = Ui.Fill(bar, "fill");
        fill.AddComponent<Image>().Sprite = assets.Panel(ProgressFill);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<WidgetRect>();
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0;

        var loadingText = Ui.Label(panel, "loading", "Loading…", 960, 870, 600, 60, 40, Ui.Ink);
        var cp = Ui.Label(panel, "cp", "Just a moment…", 960, 870, 800, 60, 40, Ui.Ink).Object;
        cp.SetActive(false);

        var loader = panel.AddComponent<splash>();
        loader.slide = slider;
        loader.LoadLevel = loadLevel;
        loader.Cp = cp;
        loader.loading = loadingText.Object;
        panel.AddComponent<LoadingPanelOpener>();
        panel.AddComponent<BackKey>().Layer = BackKeyLayer.LoadingScreen;
        return loader;
    }
}

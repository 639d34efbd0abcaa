using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Settings;

namespace Brimblewood.Setup;

/// <summary>
/// The gear button and the settings panel it opens, on a layer of its own over
/// the screen (and over a room's picture preview): the cream panel with the
/// three volumes, the sound, calm motion and full screen switches, replaying
/// the tutorial and, in rooms, resetting the room behind a Yes/No prompt.
/// </summary>
internal static class SettingsPanelSetup
{
    public const string GearPicture = "ui/button_settings.png";

    /// <summary>The panel's own pictures, for decoding them with the screen's.</summary>
    public static readonly string[] Art =
    [
        GearPicture, "ui/slider_knob.png", "ui/progress_back.png", "ui/progress_fill.png", "ui/panel_cream.png", "ui/panel_pastel.png",
        "ui/button_yes.png", "ui/button_no.png", "ui/button_close.png", "ui/exit_panel.png",
    ];

    private const float Width = 1000, Height = 860;

    private static readonly (string Caption, string Method)[] VolumeRows =
    [
        ("Music", nameof(SettingsPanel.MusicChanged)),
        ("Effects", nameof(SettingsPanel.EffectsChanged)),
        ("Voices", nameof(SettingsPanel.VoicesChanged)),
    ];

    /// <summary>The gear at (x, y) of <paramref name="screenCanvas"/>, and the hidden panel; with <paramref name="inRoom"/> it can reset the room.</summary>
    public static SettingsPanel Create(World world, GameAssets assets, SceneObject screenCanvas, float x, float y, float? size, bool inRoom)
    {
        var canvas = Ui.Canvas(world, "settings canvas", sortOrder: 9);
        var settings = canvas.AddComponent<SettingsPanel>();
        var root = Ui.Fill(canvas, "settings panel");
        var dim = Ui.Fill(root, "dim").AddComponent<Image>();
        dim.Color = new Color(0.2f, 0.14f, 0.12f, 0.5f);
        var panel = Ui.Picture(root, "panel", assets.Panel(Tooltips.PlatePicture), 960, 540, new Vector2(Width, Height), hit: true).Object;
        Ui.Label(panel, "title", "Settings", Width / 2, 70, 600, 70, 52, Ui.Ink);

        var close = MainMenuScene.PushButton(panel, assets, "close", "ui/button_close.png", Width - 70, 70, 90);
        Tooltips.Add(close, assets, "Close");
        Ui.Bind(close.OnClick, settings, nameof(SettingsPanel.Close));
        Ui.EscapeClicks(close, BackKeyLayer.SettingsPanel, notWhileHeld: false);

        var rows = VolumeRows.Select((row, i) => VolumeSlider(panel, assets, settings, row.Caption, row.Method, 180 + 95 * i)).ToList();
        settings.Volumes = [.. rows.Select(r => r.Slider)];
        settings.VolumeMarks = [.. rows.Select(r => r.Mark)];

        settings.SwitchLooks = [assets.Sprite("ui/button_no.png"), assets.Sprite("ui/button_yes.png")];
        var sound = Switch(panel, assets, settings, "Sound", nameof(SettingsPanel.SwitchSound), 250, 480);
        var calm = Switch(panel, assets, settings, "Calm motion", nameof(SettingsPanel.SwitchCalmMotion), 750, 480);
        var fullScreen = Switch(panel, assets, settings, "Full screen", nameof(SettingsPanel.SwitchFullScreen), 250, 600);
        settings.SoundSwitch = sound.GetComponent<Image>();
        settings.CalmMotionSwitch = calm.GetComponent<Image>();
        settings.FullScreenSwitch = fullScreen.GetComponent<Image>();

        var replay = WordButton(panel, assets, "replay tutorial", "Replay the tutorial", inRoom ? 270 : Width / 2, 750);
        Ui.Bind(replay.OnClick, settings, nameof(SettingsPanel.ReplayTutorial));
        List<Button> rowButtons = [sound, calm, fullScreen, replay];
        if (inRoom)
        {
            var reset = WordButton(panel, assets, "reset room", "Reset this room", 730, 750);
            Ui.Bind(reset.OnClick, settings, nameof(SettingsPanel.AskToResetRoom));
            settings.ResetPrompt = ResetPrompt(root, assets, settings);
            rowButtons.Add(reset);
        }

        // The keys' mark for a switch or button: the volumes' knob at its left edge.
        settings.RowButtons = [.. rowButtons];
        settings.RowMarks = [.. rowButtons.Select(button => KeyMark(button.Object, assets))];

        root.SetActive(false);
        settings.Panel = root;

        var gear = MainMenuScene.PushButton(screenCanvas, assets, "settings", GearPicture, x, y, size, pressedLook: false);
        Tooltips.Add(gear, assets, "Settings");
        Ui.Bind(gear.OnClick, settings, nameof(SettingsPanel.Open));
        return settings;
    }

    /// <summary>A volume's row: the mark that shows the keys move it, its caption and its slider.</summary>
    private static (Slider Slider, SceneObject Mark) VolumeSlider(SceneObject panel, GameAssets assets, SettingsPanel settings, string caption, string method, float y)
    {
        var row = Ui.Box(panel, caption.ToLowerInvariant(), Width / 2, y, Width - 120, 80);
        var chosen = Ui.Picture(row, "chosen", assets.Sprite("ui/slider_knob.png"), 20, 40, new Vector2(28, 28)).Object;
        chosen.SetActive(false);
        Ui.Label(row, "caption", caption, 150, 40, 220, 60, 36, Ui.Ink);
        var bar = Ui.Box(row, "slider", 570, 40, 520, 36);
        var back = Ui.Fill(bar, "back").AddComponent<Image>();
        back.Sprite = assets.Panel("ui/progress_back.png");
        back.RaycastTarget = true;
        var fill = Ui.Fill(bar, "fill");
        fill.AddComponent<Image>().Sprite = assets.Panel("ui/progress_fill.png");
        var knob = Ui.Picture(bar, "knob", assets.Sprite("ui/slider_knob.png"), 0, 0, new Vector2(56, 56));
        var knobRect = knob.GetComponent<WidgetRect>()!;
        // Centred on the bar across; along it the slider puts it at the value.
        knobRect.AnchorMin = knobRect.AnchorMax = new Vector2(0, 0.5f);
        knobRect.AnchoredPosition = Vector2.Zero;
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.FillRect = fill.GetComponent<WidgetRect>();
        slider.HandleRect = knobRect;
        slider.OnValueChanged.Bindings.Add(new WidgetBinding { Target = settings, Method = method, Argument = BindingArgument.EventValue });
        return (slider, chosen);
    }

    /// <summary>A switch: its caption, and a check or a cross that a click turns over.</summary>
    private static Button Switch(SceneObject panel, GameAssets assets, SettingsPanel settings, string caption, string method, float x, float y)
    {
        Ui.Label(panel, caption.ToLowerInvariant() + " caption", caption, x - 40, y, 300, 60, 36, Ui.Ink);
        var button = MainMenuScene.PushButton(panel, assets, caption.ToLowerInvariant() + " switch", "ui/button_yes.png", x + 170, y, 90, pressedLook: false);
        Ui.Bind(button.OnClick, settings, method);
        return button;
    }

    /// <summary>A small knob at the left edge of a switch or button, shown while the keys have chosen it.</summary>
    private static SceneObject KeyMark(SceneObject button, GameAssets assets)
    {
        var mark = Ui.Picture(button, "chosen", assets.Sprite("ui/slider_knob.png"), -10, 0, new Vector2(28, 28)).Object;
        var rect = mark.GetComponent<WidgetRect>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(-10, 0);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>A button that says what it does, on a soft plate.</summary>
    private static Button WordButton(SceneObject panel, GameAssets assets, string name, string text, float x, float y)
    {
        var button = Ui.Button(panel, name, assets.Panel("ui/panel_pastel.png"), x, y, new Vector2(420, 110));
        Ui.Label(button.Object, "text", text, 210, 52, 360, 60, 32, Ui.Ink);
        MainMenuScene.SoftClick(button, assets);
        return button;
    }

    private static SceneObject ResetPrompt(SceneObject root, GameAssets assets, SettingsPanel settings) =>
        YesNoPrompt.Create(root, assets, "reset prompt", "Start this room again?", "Every item goes away. Undo brings them back.",
            settings, nameof(SettingsPanel.ResetRoom), nameof(SettingsPanel.CancelResetRoom), BackKeyLayer.SettingsPrompt);
}

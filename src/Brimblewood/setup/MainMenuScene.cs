using System.Numerics;
using Brimblewood.Analytics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Menu;
using Brimblewood.Motion;
using Brimblewood.Scenes;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// The main menu: the garden with the toy house, clouds and a balloon drifting,
/// a butterfly fluttering and stars twinkling; the logo and the Play button
/// gently breathing; the sound switch, rate us, more games, the settings and
/// the gallery of the player's pictures, and the small privacy button, in the
/// lower corners; the banner of our other games; the
/// privacy notice until it is accepted; and the back-key prompts (rate us, then
/// leave the game).
/// </summary>
internal static class MainMenuScene
{
    /// <summary>The scenery's depths: the background far behind, decorations in front of it.</summary>
    private const float BackgroundDepth = 100, DecorationDepth = 50;

    /// <summary>A prompt's entrance: a little pop from slightly small.</summary>
    internal static readonly AnimationClip PopIn = AnimationClip.Once("PopIn", 0.22f)
        .ScaleKey(0, new Vector3(0.85f, 0.85f, 1)).ScaleKey(0.14f, new Vector3(1.04f, 1.04f, 1)).ScaleKey(0.22f, Vector3.One);

    public static readonly (string Picture, string Identifier)[] PromotedGames =
    [
        ("screens/banner_1.png", "com.crumplecake.bakery"),
        ("screens/banner_2.png", "com.pebbleton.pets"),
        ("screens/banner_3.png", "com.fernfold.garden"),
    ];

    /// <summary>The menu's large pictures, decoded side by side (and ahead, while the loading screen before it shows).</summary>
    public static readonly string[] Art = ["screens/menu_background.png", .. LoadingPanel.Art, .. GallerySetup.Art];

    public static void Build(World world)
    {
        var assets = new GameAssets(world);
        assets.Preload(Art);
        CreateCamera(world);
        WorldPicture(world, "background", assets.Sprite("screens/menu_background.png"), 960, 540, BackgroundDepth);
        CreateDecorations(world, assets);

        var controller = world.CreateObject("MainMenu");
        var menu = controller.AddComponent<MainMenu>();
        var buttons = controller.AddComponent<MainMenuButtons>();
        Ui.Bind(controller.AddComponent<BackKey>().OnBack, buttons, nameof(MainMenuButtons.BackKeyPressed));

        var canvas = Ui.Canvas(world, "canvas");
        Breathe(Ui.Picture(canvas, "logo", assets.Sprite("screens/logo.png"), 960, 215).Object, 0.96f, 0.1f, 0.3f);

        var loading = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.LevelSelectionIndex, hidden: true);
        var play = PushButton(canvas, assets, "play", "ui/button_play.png", 960, 600);
        Tooltips.Add(play, assets, "Play");
        Ui.Bind(play.OnClick, buttons, nameof(MainMenuButtons.ReportEvent));
        Ui.Bind(play.OnClick, loading.GetComponent<LoadingPanelOpener>()!, nameof(LoadingPanelOpener.Open), GameScenes.LevelSelectionIndex);
        Breathe(play.Object, 0.93f, 0.6f, 0.8f);

        // The menu swaps the sound button's picture itself, so it has no pressed look of its own.
        var sound = PushButton(canvas, assets, "sound", "ui/button_sound_on.png", 75, 995, 110, pressedLook: false);
        Tooltips.Add(sound, assets, "Sound on/off");
        Ui.Bind(sound.OnClick, menu, nameof(MainMenu.AudioChange));
        menu.SoundButton = sound.GetComponent<Image>();
        menu.AudioMute = [assets.Sprite("ui/button_sound_off.png"), assets.Sprite("ui/button_sound_on.png")];

        SettingsPanelSetup.Create(world, assets, canvas, 420, 995, 110, inRoom: false);
        GallerySetup.Create(world, assets, canvas, 535, 995, 110);
        var rate = PushButton(canvas, assets, "rate us", "ui/button_rate.png", 190, 995, 110);
        Tooltips.Add(rate, assets, "Rate us");
        Ui.Bind(rate.OnClick, buttons, nameof(MainMenuButtons.RateUsLink));
        var more = PushButton(canvas, assets, "more games", "ui/button_more_games.png", 305, 995, 110);
        Tooltips.Add(more, assets, "More games");
        Ui.Bind(more.OnClick, buttons, nameof(MainMenuButtons.MoreGames));
        var privacy = PushButton(canvas, assets, "privacy", "ui/button_privacy.png", 1860, 1020, 80);
        Tooltips.Add(privacy, assets, "Privacy policy");
        Ui.Bind(privacy.OnClick, buttons, nameof(MainMenuButtons.PrivacyPolicyLink));
        privacy.Object.SetActive(false);

        buttons.Gate = GrownUpGatePanel.Create(world, assets);
        menu.CrossPormotionPanel = CreatePromotionPanel(canvas, assets, buttons.Gate);

        var prompts = Ui.Canvas(world, "prompt canvas", sortOrder: 5);
        var notice = CreatePrivacyNotice(prompts, assets, buttons);
        menu.Policies = [notice, privacy.Object];
        buttons.GDPRPanel = notice;
        buttons.RateUs = CreateRatePrompt(prompts, assets, buttons);
        buttons.ExistPanel = CreateExitPrompt(prompts, assets, buttons);
    }

    // ----- shared with the room selection -----

    /// <summary>The menus' camera: the 19.2 × 10.8 world units of the design screen, seen straight on.</summary>
    public static void CreateCamera(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
    }

    /// <summary>A sprite in the world whose pivot sits at (x, y) design pixels from the screen's top-left.</summary>
    public static SceneObject WorldPicture(World world, string name, Sprite sprite, float x, float y, float z, SceneObject? parent = null, float scale = 1)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = WorldPoint(x, y, z);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        return obj;
    }

    /// <summary>Design pixels from the top-left as a world point.</summary>
    public static Vector3 WorldPoint(float x, float y, float z) => new(x / 100f, (Canvas.ReferenceHeight - y) / 100f, z);

    /// <summary>A round button with its pressed look while held and a soft click.</summary>
    public static Button PushButton(SceneObject parent, GameAssets assets, string name, string picture, float x, float y, float? size = null, bool pressedLook = true)
    {
        var sprite = assets.Sprite(picture);
        var button = Ui.Button(parent, name, sprite, x, y, size is { } s ? new Vector2(s, s) : null);
        if (pressedLook)
        {
            var look = button.Object.AddComponent<PressedLook>();
            look.Up = sprite;
            look.Down = assets.Sprite(picture.Replace(".png", "_down.png", StringComparison.Ordinal));
            Ui.Bind(button.OnPress, look, nameof(PressedLook.ShowDown));
            Ui.Bind(button.OnRelease, look, nameof(PressedLook.ShowUp));
        }

        SoftClick(button, assets);
        return button;
    }

    /// <summary>The soft click every button of the menus and panels makes when pressed.</summary>
    public static void SoftClick(Button button, GameAssets assets)
    {
        var click = button.Object.AddComponent<AudioSource>();
        click.Clip = assets.Clip("sounds/button_pressed.ogg");
        click.Volume = 0.7f;
        Ui.Bind(button.OnClick, click, nameof(AudioSource.Play));
    }

    /// <summary>A slow pulse of a widget or a sprite, starting after a delay from the range.</summary>
    public static void Breathe(SceneObject obj, float scale, float delayFrom, float delayTo)
    {
        var pulse = obj.AddComponent<ScalePingPong>();
        pulse.MinScale = new Vector2(obj.Transform.LocalScale.X * scale, obj.Transform.LocalScale.Y * scale);
        pulse.Delaý = new Vector2(delayFrom, delayTo);
    }

    // ----- the menu's own pieces -----

    /// <summary>Clouds and a balloon drifting, a butterfly fluttering, stars and a heart twinkling.</summary>
    private static void CreateDecorations(World world, GameAssets assets)
    {
        Drift(WorldPicture(world, "drifting cloud", assets.Sprite("screens/cloud_2.png"), 560, 420, DecorationDepth, scale: 0.7f), 0.45f, 0.05f, 0f, 0.4f);
        Drift(WorldPicture(world, "far cloud", assets.Sprite("screens/cloud_1.png"), 1150, 410, DecorationDepth + 1, scale: 0.5f), -0.3f, 0.04f, 0.3f, 0.8f);
        Drift(WorldPicture(world, "balloon", assets.Sprite("screens/balloon.png"), 1840, 330, DecorationDepth - 1, scale: 0.85f), 0.06f, 0.28f, 0.1f, 0.3f);
        Drift(WorldPicture(world, "butterfly", assets.Sprite("screens/butterfly.png"), 690, 840, DecorationDepth - 2, scale: 0.6f), 0.35f, 0.22f, 0.2f, 0.5f);

        var star = assets.Sprite("screens/star.png");
        Breathe(WorldPicture(world, "star left", star, 390, 120, DecorationDepth - 3, scale: 0.5f), 0.7f, 0.2f, 0.6f);
        Breathe(WorldPicture(world, "star right", star, 1520, 300, DecorationDepth - 3, scale: 0.4f), 0.7f, 0.5f, 0.9f);
        Breathe(WorldPicture(world, "heart", assets.Sprite("screens/heart.png"), 1250, 880, DecorationDepth - 3, scale: 0.45f), 0.8f, 0.3f, 0.7f);
    }

    private static void Drift(SceneObject obj, float x, float y, float delayFrom, float delayTo)
    {
        var drift = obj.AddComponent<MovePingPong>();
        drift.MinMove = new Vector2(x, y);
        drift.Delaý = new Vector2(delayFrom, delayTo);
    }

    /// <summary>The banner of our other games on a little sign by the path; a tap opens the shown game's store page.</summary>
    private static SceneObject CreatePromotionPanel(SceneObject canvas, GameAssets assets, GrownUpGate gate)
    {
        var panel = Ui.Box(canvas, "CrossPormotionPanel", 960, 930, 380, 230);
        panel.AddComponent<Image>().Sprite = assets.Panel("ui/panel_cream.png");
        Ui.Label(panel, "caption", "More fun games", 190, 30, 360, 40, 28, Ui.Ink);
        var banner = Ui.Button(panel, "banner", PromotedGameSprite(assets, 0), 190, 132, new Vector2(330, 165));
        var promotion = banner.Object.AddComponent<BannerPromotion>();
        promotion.icon = banner.GetComponent<Image>();
        promotion.promoSprites = [.. PromotedGames.Select((_, i) => PromotedGameSprite(assets, i))];
        promotion.GameLinks = [.. PromotedGames.Select(g => g.Identifier)];
        promotion.Gate = gate;
        Ui.Bind(banner.OnClick, promotion, nameof(BannerPromotion.GoToLink));
        panel.SetActive(false);
        return panel;
    }

    private static Sprite PromotedGameSprite(GameAssets assets, int i) => assets.Sprite(PromotedGames[i].Picture);

    /// <summary>A line of a prompt's text: its centre's height on the panel, its box and its font size.</summary>
    private sealed record PromptLine(string Text, float Y, float Width, float Height, int FontSize);

    /// <summary>A button of a prompt, the menu-button methods its click calls in order, and the caption under it or, without one, its short name, if any.</summary>
    private sealed record PromptChoice(string Name, string Picture, float X, float Y, string[] Calls, string? Caption = null, string? Tip = null);

    private static SceneObject CreatePrivacyNotice(SceneObject canvas, GameAssets assets, MainMenuButtons buttons) =>
        Prompt(canvas, assets, buttons, "privacy notice", "ui/privacy_panel.png", 1000, 620,
            new("Hello, decorator!", 185, 880, 70, 52),
            new("Your rooms and pictures stay on this computer. We count a few taps, without knowing who you are, to make the game better.", 300, 860, 150, 32),
            new("policy", "ui/button_privacy.png", 390, 450, [nameof(MainMenuButtons.PrivacyPolicyLink)], "Read more"),
            new("accept", "ui/button_yes.png", 610, 450, [nameof(MainMenuButtons.CloseGDPRPanel)], "Got it!"));

    private static SceneObject CreateRatePrompt(SceneObject canvas, GameAssets assets, MainMenuButtons buttons) =>
        Prompt(canvas, assets, buttons, "rate us prompt", "ui/rate_panel.png", 900, 580,
            new("Do you like Brimblewood?", 310, 780, 60, 46),
            new("A few stars help other families find us!", 375, 780, 50, 32),
            new("rate", "ui/button_rate.png", 340, 490, [nameof(MainMenuButtons.RateUsLink), nameof(MainMenuButtons.ClosePanel)], Tip: "Rate us"),
            new("later", "ui/button_close.png", 560, 490, [nameof(MainMenuButtons.ClosePanel)], Tip: "Later"));

    private static SceneObject CreateExitPrompt(SceneObject canvas, GameAssets assets, MainMenuButtons buttons) =>
        Prompt(canvas, assets, buttons, "exit prompt", "ui/exit_panel.png", 900, 520,
            new("Leaving already?", 200, 780, 70, 50),
            new("Do you want to close the game?", 290, 780, 60, 34),
            new("yes", "ui/button_yes.png", 340, 430, [nameof(MainMenuButtons.ExitApplication)], Tip: "Yes"),
            new("no", "ui/button_no.png", 560, 430, [nameof(MainMenuButtons.ClosePanel)], Tip: "No"));

    /// <summary>A prompt with its title, its text and its choices, each choice's caption under it.</summary>
    private static SceneObject Prompt(
        SceneObject canvas,
        GameAssets assets,
        MainMenuButtons buttons,
        string name,
        string picture,
        float width,
        float height,
        PromptLine title,
        PromptLine body,
        params PromptChoice[] choices)
    {
        var (prompt, panel) = Prompt(canvas, assets, name, picture, width, height);
        Ui.Label(panel, "title", title.Text, width / 2, title.Y, title.Width, title.Height, title.FontSize, Ui.Ink);
        Ui.Label(panel, "body", body.Text, width / 2, body.Y, body.Width, body.Height, body.FontSize, Ui.Ink);
        foreach (var choice in choices)
        {
            var button = PushButton(panel, assets, choice.Name, choice.Picture, choice.X, choice.Y, 120);
            foreach (var call in choice.Calls)
            {
                Ui.Bind(button.OnClick, buttons, call);
            }

            if (choice.Tip is { } tip)
            {
                Tooltips.Add(button, assets, tip);
            }

            if (choice.Caption is { } caption)
            {
                Ui.Label(panel, choice.Name + " caption", caption, choice.X, choice.Y + 85, 240, 40, 28, Ui.Ink);
            }
        }

        return prompt;
    }

    /// <summary>A hidden prompt over a soft dim that keeps the menu behind it from being pressed.</summary>
    private static (SceneObject Prompt, SceneObject Panel) Prompt(SceneObject canvas, GameAssets assets, string name, string picture, float width, float height)
    {
        var prompt = Ui.Fill(canvas, name);
        var dim = Ui.Fill(prompt, "dim").AddComponent<Image>();
        dim.Color = new Color(0.2f, 0.14f, 0.12f, 0.5f);
        var panel = Ui.Picture(prompt, "panel", assets.Sprite(picture), 960, 540, new Vector2(width, height), hit: true).Object;
        var animator = panel.AddComponent<Animator>();
        animator.States = [PopIn];
        animator.DefaultState = PopIn.Name;
        prompt.SetActive(false);
        return (prompt, panel);
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Toolkit;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Menu;
using Brimblewood.Motion;
using Brimblewood.Picture;
using Brimblewood.Scenes;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// The room selection: a play room with a "Pick a room" sign that swings on its
/// nail (and shows two hearts once it has swung), and a row of the four room
/// cards that slides into place each time the screen opens. A card is a sprite
/// button: it shows the room's last stored picture when there is one, and a tap
/// gives the loading panel the room's build index. Back returns to the main
/// menu; a sound on/off pair sits in the corner, the gallery's button beside it.
/// </summary>
internal static class RoomSelectionScene
{
    private const float BackgroundDepth = 100, SignDepth = 40, CardDepth = 10;

    /// <summary>A card is drawn at this share of its art's size: four of them span the screen.</summary>
    private const float CardScale = 0.65f;

    /// <summary>
    /// Card centres are this far apart, in design pixels, the first this far
    /// from the screen's left edge; the row's content is wider than the screen
    /// by the slide, the way it travels when the screen opens.
    /// </summary>
    private const float CardStep = 450, FirstCard = 285, RowSlide = 400;

    /// <summary>
    /// The stored picture lies over the whole card, in the card's own units, cut
    /// to the card's rounded shape with an outline of its own: the card's drawing
    /// cannot peek out between the picture and the card's edge.
    /// </summary>
    private const float PictureCorner = 0.32f, PictureOutline = 0.04f;

    /// <summary>The background, the loading panel and the rooms' cards: decoded side by side, and ahead while the loading screen before shows.</summary>
    public static IEnumerable<string> Art(World world) => ArtOf(RoomCatalogue.TryLoad(world.Services.Assets));

    private static IEnumerable<string> ArtOf(RoomCatalogue? catalogue) =>
        ["screens/levelselect_background.png", .. LoadingPanel.Art, .. GallerySetup.Art, .. catalogue?.Rooms.Select(r => r.Card) ?? []];

    public static void Build(World world)
    {
        var assets = new GameAssets(world);
        assets.Preload(ArtOf(assets.Catalogue()));
        var selection = world.CreateObject("LevelSelection").AddComponent<LevelSelection>();
        MainMenuScene.CreateCamera(world);
        MainMenuScene.WorldPicture(world, "background", assets.Sprite("screens/levelselect_background.png"), 960, 540, BackgroundDepth);
        CreateSign(world, assets);

        var canvas = Ui.Canvas(world, "canvas");
        canvas.AddComponent<ThresHold>();
        var loading = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.MainMenuIndex, hidden: true);
        var slots = CreateRow(canvas, assets, assets.Catalogue()?.Rooms ?? []);
        foreach (var (room, slot) in slots)
        {
            CreateCard(world, assets, room, slot, loading.Object);
        }

        var back = MainMenuScene.PushButton(canvas, assets, "back", "ui/button_back.png", 95, 95, 130);
        Tooltips.Add(back, assets, "Back");
        Ui.Bind(back.OnClick, selection, nameof(LevelSelection.ReportEvent));
        Ui.Bind(back.OnClick, loading.GetComponent<LoadingPanelOpener>()!, nameof(LoadingPanelOpener.Open), GameScenes.MainMenuIndex);
        Ui.EscapeClicks(back, BackKeyLayer.Screen);
        GallerySetup.Create(world, assets, canvas, 1680, 95, 130);

        var pair = Ui.Box(canvas, "sound buttons", 1825, 95, 130, 130);
        var sound = pair.AddComponent<SOUNDBTN>();
        var on = MainMenuScene.PushButton(pair, assets, "sound on", "ui/button_sound_on.png", 65, 65, 130);
        Tooltips.Add(on, assets, "Sound on/off");
        Ui.Bind(on.OnClick, sound, nameof(SOUNDBTN.SoundOff));
        var off = MainMenuScene.PushButton(pair, assets, "sound off", "ui/button_sound_off.png", 65, 65, 130);
        Tooltips.Add(off, assets, "Sound on/off");
        Ui.Bind(off.OnClick, sound, nameof(SOUNDBTN.SoundOn));
        sound.soundOnBtn = on.Object;
        sound.soundOffBtn = off.Object;
        ToastSetup.AtFoot(world, assets);
    }

    public static string RoomTitle(string scene) => scene switch
    {
        GameScenes.LivingRoom => "Living Room",
        _ => scene,
    };

    /// <summary>The sign on its nail: it swings to and fro, and its hearts show once the first swing is over.</summary>
    private static void CreateSign(World world, GameAssets assets)
    {
        // The nail is at (200, 14) of the 400 × 300 sign, so it turns about that point.
        var sign = MainMenuScene.WorldPicture(world, "swing sign", assets.Sprite("screens/swing_sign.png", new Vector2(0.5f, 1 - 14f / 300f)), 960, 14, SignDepth, scale: 0.8f);
        sign.Transform.AngleZ = 6;

        var hearts = world.CreateObject("sign hearts");
        var heart = assets.Sprite("screens/heart.png");
        MainMenuScene.Breathe(MainMenuScene.WorldPicture(world, "heart left", heart, 730, 150, SignDepth - 1, hearts, scale: 0.42f), 0.8f, 0f, 0.2f);
        MainMenuScene.Breathe(MainMenuScene.WorldPicture(world, "heart right", heart, 1190, 150, SignDepth - 1, hearts, scale: 0.42f), 0.8f, 0.3f, 0.5f);
        hearts.SetActive(false);

        var swing = sign.AddComponent<RotateSample>();
        swing.RotateAngle = -6;
        swing.isPong = true;
        swing.Delay = 0.6f;
        swing.Item = hearts;
    }

    /// <summary>
    /// The sideways list the cards sit in: a slot per room with its name under
    /// it. Its content is wider than its window by the slide, so the sweep from
    /// the right end to the left brings the row in from the left.
    /// </summary>
    private static List<(RoomEntry Room, WidgetRect Slot)> CreateRow(SceneObject canvas, GameAssets assets, IReadOnlyList<RoomEntry> rooms)
    {
        var list = Ui.Box(canvas, "room list", 960, 545, Canvas.ReferenceWidth, 560);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Vertical = false;

        var content = list.World.CreateObject("cards", list);
        var rect = content.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0.5f);
        rect.Size = new Vector2(Canvas.ReferenceWidth + RowSlide, 560);
        scroll.Content = rect;

        var slots = new List<(RoomEntry, WidgetRect)>();
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var x = FirstCard + i * CardStep;
            var slot = Ui.Box(content, room.Scene + " slot", x, 250, 640 * CardScale, 400 * CardScale);
            slots.Add((room, slot.GetComponent<WidgetRect>()!));
            NameTag(content, assets, room.Scene + " name", RoomTitle(room.Scene), x, 430);
        }

        // Sweeps from the right end to the left one each time the screen opens: the cards glide in and settle.
        var sweep = list.AddComponent<NormalizePosition>();
        sweep.MoveState = NormalizePosition.State.left;
        sweep.ValueToAdd = 0.04f;
        sweep.Speed = 0.016f;
        sweep.startDelay = 0.25f;
        return slots;
    }

    /// <summary>The room's name on a cream tag, readable over anything the room behind shows.</summary>
    private static void NameTag(SceneObject parent, GameAssets assets, string name, string text, float x, float y)
    {
        var tag = Ui.Box(parent, name, x, y, 320, 76);
        var plate = tag.AddComponent<Image>();
        plate.Sprite = assets.Panel("ui/panel_cream.png");
        plate.RaycastTarget = false;
        Ui.Label(tag, "text", text, 160, 40, 300, 60, 40, Ui.Ink);
    }

    /// <summary>A room's card: a sprite button over its slot, with the room's stored picture on its face when there is one.</summary>
    private static void CreateCard(World world, GameAssets assets, RoomEntry room, WidgetRect slot, SceneObject loadingPanel)
    {
        var art = assets.Sprite(room.Card);
        var card = world.CreateObject(room.Scene + " card");
        card.Transform.Position = new Vector3(0, 0, CardDepth);
        card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1);
        card.AddComponent<SpriteRenderer>().Sprite = art;
        card.AddComponent<ToolkitSprite>().Collection = new SpriteCollection(room.Scene + " card", [art]);
        card.AddComponent<FollowWidget>().Anchor = slot;

        var button = card.AddComponent<SpriteButton>();
        button.buttonDownSprite = button.buttonUpSprite = button.buttonPressedSprite = string.Empty;
        button.buttonDownSound = assets.Clip("sounds/button_down.ogg");
        button.buttonUpSound = assets.Clip("sounds/button_up.ogg");
        button.buttonPressedSound = assets.Clip("sounds/button_pressed.ogg");
        button.targetObject = loadingPanel;
        button.messageName = nameof(splash.SetLevel);
        button.msgNo = room.BuildIndex;

        var picture = world.CreateObject("picture", card);
        picture.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        var loader = picture.AddComponent<LoadImage>();
        loader.FileName = room.Scene;
        loader.Renderer = picture.AddComponent<SpriteRenderer>();
        var fit = picture.AddComponent<FitPicture>();
        fit.Box = art.Size;
        fit.CornerRadius = PictureCorner;
        fit.Outline = PictureOutline;
        fit.OutlineColor = Ui.Ink;
    }
}

using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Input;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// A room of the toy house: the camera on the cut-open room, wall, floor and
/// border, the trash bin, the layout store with the room's own files, the tool
/// tab with the room's catalogue and its Room tab for the surfaces, the
/// first-run tutorial, the back button (which saves first) and the loading panel.
/// </summary>
internal static class RoomScene
{
    /// <summary>Sprites of the room's surfaces sit far behind the items; the bin just in front of them.</summary>
    internal const float WallDepth = 1000, FloorDepth = 999, BorderDepth = 998, BinDepth = 500;

    /// <summary>Shown when a stored file of the room can neither be read nor kept aside, so the visit saves nothing.</summary>
    private const string RoomNotSavedText = "Oh no! Your room cannot be saved this time.";

    public static void Build(World world, string scene)
    {
        var assets = new GameAssets(world);
        if (assets.Catalogue()?.Find(scene) is not { } room)
        {
            world.Log.Error($"The catalogue has no room \"{scene}\"; the room opens empty.");
            StandInScenes.BuildRoom(world, scene);
            return;
        }

        assets.Preload(ArtOf(room));
        CreateCamera(world);
        var surfaces = SurfaceSet(assets, room);
        var changer = CreateSurfaces(world, room, surfaces);

        var indices = assets.SpriteOrder().For(room);
        foreach (var fault in indices.Faults())
        {
            world.Log.Error(fault);
        }

        foreach (var held in indices.HeldPlaces())
        {
            world.Log.Warning(held);
        }

        // A name no sub tab has any more still gets its picture (or the placeholder, said in the log), so its stored items stay in the room.
        var catalogue = new SpriteSet { spriteSet = [.. indices.Names.Select(n => assets.Sprite(room.ItemPath(n)))] };
        var controlPanel = ControlPanel.Create(world, assets);
        var template = ItemTemplate.Create(world, assets, catalogue, controlPanel);

        var storeObject = world.CreateObject("SaveManager");
        var store = storeObject.AddComponent<SaveManager>();
        store.prefab = template;
        store.nameSavingFile = $"SaveFile_{scene}.dat";
        store.filename = $"SavedPrefabs_{scene}.txt";
        storeObject.AddComponent<SaveOnQuit>();

        CreateBin(world, assets);

        var canvas = Ui.Canvas(world, "room canvas");
        canvas.AddComponent<ItemHover>();
        canvas.AddComponent<SelectionMarks>();
        var tabs = new List<ToolTabLayout.TabLayout>();
        foreach (var category in room.Categories)
        {
            var subTabs = new List<ToolTabLayout.SubTabLayout>();
            foreach (var sub in category.SubTabs)
            {
                var buttons = sub.Items.Select(name => new ToolTabLayout.ItemButton(assets.Sprite(room.ItemPath(name)), null, nameof(ToolTab.DataSet1), indices.IndexOf(name) + 1)).ToList();
                subTabs.Add(new ToolTabLayout.SubTabLayout(sub.Name, sub.Icon, buttons));
            }

            tabs.Add(new ToolTabLayout.TabLayout(category.Name, category.Icon, subTabs));
        }

        tabs.Add(RoomTab(room, changer, surfaces));
        var toolTab = ToolTabLayout.Create(canvas, assets, tabs);
        toolTab.SpriteSet = catalogue;
        toolTab.Tutorial = TutorialHints.Create(canvas, assets);

        var loading = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.LevelSelectionIndex, hidden: true);
        changer.LoadingScreen = loading.Object;
        var pictures = PicturePreview.Create(world, assets, scene, canvas.GetComponent<Engine.Widgets.Canvas>()!, store);
        pictures.Toast = ToastSetup.AtRoomTop(world, assets);
        store.NotSavedNotice = NoticeTag.Create(canvas, assets, "room not saved", RoomNotSavedText);
        HistoryButtons.Create(world, canvas, assets);
        var back = Ui.Button(canvas, "back", assets.Sprite("ui/button_back.png"), 90, 90);
        Tooltips.Add(back, assets, "Back");
        Ui.Bind(back.OnClick, store, nameof(SaveManager.OnSceneChangeSave));
        Ui.Bind(back.OnClick, loading.GetComponent<LoadingPanelOpener>()!, nameof(LoadingPanelOpener.Open), GameScenes.LevelSelectionIndex);
        Ui.EscapeClicks(back, BackKeyLayer.Screen);
        SettingsPanelSetup.Create(world, assets, canvas, 410, 90, null, inRoom: true);
    }

    /// <summary>The pictures of the room, for decoding them while its loading screen shows; only the loading panel's when the catalogue has no such room.</summary>
    public static IEnumerable<string> Art(World world, string scene) =>
        RoomCatalogue.TryLoad(world.Services.Assets)?.Find(scene) is { } room ? ArtOf(room) : LoadingPanel.Art;

    /// <summary>
    /// The room's floors, walls and borders other than the three its stored choices
    /// (or its own, without one) put on show: the room shows them only on the Room
    /// tab's buttons until one is chosen.
    /// </summary>
    public static IEnumerable<string> SurfacesNotOnShow(World world, string scene)
    {
        if (RoomCatalogue.TryLoad(world.Services.Assets)?.Find(scene) is not { } room)
        {
            return [];
        }

        var set = room.Surfaces.Floors.Concat(room.Surfaces.Walls).Concat(room.Surfaces.Borders).Select(room.SurfacePath).ToList();
        var floors = room.Surfaces.Floors.Count;
        var walls = room.Surfaces.Walls.Count;
        var settings = world.Services.Settings;
        int OnShow(string key, int own) => settings.HasKey(key) && settings.GetInt(key) is var i && i >= 0 && i < set.Count ? i : own;
        var shown = new HashSet<string>(StringComparer.Ordinal)
        {
            set[OnShow(room.Scene + "_Floor", 0)], set[OnShow(room.Scene + "_Wall", floors)], set[OnShow(room.Scene + "_Border", floors + walls)],
        };
        return set.Where(p => !shown.Contains(p)).ToList();
    }

    /// <summary>The pictures of the room's controls: its tool tab, item panel, bin, hints, photo preview and buttons.</summary>
    private static readonly string[] s_controlArt =
    [
        "ui/control_panel.png", "ui/control_grow.png", "ui/control_shrink.png", "ui/control_mirror.png", "ui/control_delete.png",
        "ui/control_front.png", "ui/control_back.png", "ui/control_sound.png", "ui/control_close.png", "ui/bin_closed.png", "ui/bin_open.png", "ui/panel_wood.png", "ui/tab.png",
        "ui/panel_cream.png", "ui/item_slot.png", "ui/icon_room.png", "ui/icon_floor.png", "ui/icon_wall.png", "ui/icon_border.png",
        "ui/hint_pick.png", "ui/hint_drag.png", "ui/hint_tap.png", "ui/hand.png", "ui/photo_frame.png", "ui/button_save.png",
        "ui/button_share.png", "ui/button_close.png", "ui/button_camera.png", "ui/button_back.png",
    ];

    /// <summary>
    /// The room's own pictures, its controls' and its loading panel's, which the
    /// room decodes ahead, side by side, and the window puts on the card while the
    /// loading screen shows: a picture left out here is made in the frame the room opens.
    /// </summary>
    private static IEnumerable<string> ArtOf(RoomEntry room) =>
    [
        .. room.Surfaces.Floors.Concat(room.Surfaces.Walls).Concat(room.Surfaces.Borders).Select(room.SurfacePath),
        .. room.Items.Select(room.ItemPath),
        .. room.Categories.SelectMany(c => c.SubTabs.Select(t => t.Icon).Prepend(c.Icon)),
        .. s_controlArt,
        .. HistoryButtons.Art,
        .. SettingsPanelSetup.Art,
        .. LoadingPanel.Art,
    ];

    private static void CreateCamera(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -100000);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
    }

    /// <summary>Floors, then walls, then borders: one set the surface buttons pick from by number.</summary>
    private static SpriteSet SurfaceSet(GameAssets assets, RoomEntry room) => new()
    {
        spriteSet = [.. room.Surfaces.Floors.Concat(room.Surfaces.Walls).Concat(room.Surfaces.Borders).Select(n => assets.Sprite(room.SurfacePath(n)))],
    };

    private static ChangingDefault CreateSurfaces(World world, RoomEntry room, SpriteSet set)
    {
        SpriteRenderer Surface(string name, int index, Vector3 at)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = set.spriteSet[index];
            return renderer;
        }

        var floors = room.Surfaces.Floors.Count;
        var walls = room.Surfaces.Walls.Count;
        var changer = world.CreateObject("room surfaces").AddComponent<ChangingDefault>();
        changer.Set = set;
        changer.Wall = Surface("wall", floors, new Vector3(9.6f, 6.8f, WallDepth));
        changer.Floor = Surface("floor", 0, new Vector3(9.6f, 1.5f, FloorDepth));
        changer.border = Surface("border", floors + walls, new Vector3(9.6f, 3.0f, BorderDepth));
        changer.savefloorKey = room.Scene + "_Floor";
        changer.SaveWallKey = room.Scene + "_Wall";
        changer.SaveBorderKey = room.Scene + "_Border";
        return changer;
    }

    private static ToolTabLayout.TabLayout RoomTab(RoomEntry room, ChangingDefault changer, SpriteSet set)
    {
        var floors = room.Surfaces.Floors.Count;
        var walls = room.Surfaces.Walls.Count;
        // Floors, walls and borders share one set, so every button passes its 1-based place in the whole set.
        List<ToolTabLayout.ItemButton> Buttons(int first, int count, string method) =>
            Enumerable.Range(first, count).Select(i => new ToolTabLayout.ItemButton(set.spriteSet[i], changer, method, i + 1)).ToList();

        return new ToolTabLayout.TabLayout("Room", "ui/icon_room.png",
        [
            new("Floors", "ui/icon_floor.png", Buttons(0, floors, nameof(ChangingDefault.ChangeFloor)), changer.Floor),
            new("Walls", "ui/icon_wall.png", Buttons(floors, walls, nameof(ChangingDefault.ChangeWall)), changer.Wall),
            new("Borders", "ui/icon_border.png", Buttons(floors + walls, room.Surfaces.Borders.Count, nameof(ChangingDefault.ChangeBorder)), changer.border),
        ]);
    }

    private static void CreateBin(World world, GameAssets assets)
    {
        var closed = assets.Sprite("ui/bin_closed.png");
        var open = assets.Sprite("ui/bin_open.png");
        var bin = world.CreateObject("trash bin");
        bin.Tag = "Bin";
        bin.Transform.Position = new Vector3(1.3f, 1.7f, BinDepth);
        bin.AddComponent<SpriteRenderer>().Sprite = closed;
        bin.AddComponent<BoxCollider2D>().IsTrigger = true;
        bin.AddComponent<Animator>().States =
        [
            AnimationClip.Once("BinOpen", 0.1f).SpriteKey(0, open),
            AnimationClip.Once("BinClose", 0.1f).SpriteKey(0, closed),
        ];
        bin.AddComponent<CollisionDetector>();
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;

namespace Brimblewood.Setup;

/// <summary>
/// Plain versions of the menu, the room selection and the rooms, enough to walk
/// from the loading screen to every room and back while their full screens are built.
/// </summary>
internal static class StandInScenes
{
    public static void BuildMainMenu(World world)
    {
        var assets = new GameAssets(world);
        var canvas = Ui.Canvas(world, "canvas");
        Ui.Backdrop(canvas, "background", assets.Sprite("screens/menu_background.png"));
        Ui.Picture(canvas, "logo", assets.Sprite("screens/logo.png"), 960, 220);
        var loading = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.LevelSelectionIndex, hidden: true);
        var play = Ui.Button(canvas, "play", assets.Sprite("ui/button_play.png"), 960, 600);
        Ui.Bind(play.OnClick, loading.GetComponent<LoadingPanelOpener>()!, nameof(LoadingPanelOpener.Open), GameScenes.LevelSelectionIndex);
    }

    public static void BuildRoomSelection(World world)
    {
        var assets = new GameAssets(world);
        var selection = world.CreateObject("LevelSelection").AddComponent<LevelSelection>();
        var canvas = Ui.Canvas(world, "canvas");
        Ui.Backdrop(canvas, "background", assets.Sprite("screens/levelselect_background.png"));
        var opener = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.MainMenuIndex, hidden: true)
            .GetComponent<LoadingPanelOpener>()!;

        var rooms = assets.Catalogue()?.Rooms ?? [];
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var x = 285 + i * 450;
            var card = Ui.Button(canvas, room.Scene + " card", assets.Sprite(room.Card), x, 560, new Vector2(400, 250));
            Ui.Bind(card.OnClick, opener, nameof(LoadingPanelOpener.Open), room.BuildIndex);
            Ui.Label(canvas, room.Scene + " name", RoomTitle(room.Scene), x, 730, 400, 60, 44, Ui.Ink);
        }

        var back = Ui.Button(canvas, "back", assets.Sprite("ui/button_back.png"), 110, 110);
        Ui.Bind(back.OnClick, selection, nameof(LevelSelection.ReportEvent));
        Ui.Bind(back.OnClick, opener, nameof(LoadingPanelOpener.Open), GameScenes.MainMenuIndex);
    }

    public static void BuildRoom(World world, string scene)
    {
        var assets = new GameAssets(world);
        var room = assets.Catalogue()?.Find(scene);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -100000);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
        if (Quorvane_Developer.GameManager.instance is { } manager)
        {
            manager.Level = GameScenes.RoomIndexOf(world.Scenes.Active.BuildIndex);
        }

        if (room is not null)
        {
            Surface(world, "wall", assets.Sprite(room.SurfacePath(room.Surfaces.Walls[0])), new Vector3(9.6f, 6.8f, 1000));
            Surface(world, "floor", assets.Sprite(room.SurfacePath(room.Surfaces.Floors[0])), new Vector3(9.6f, 1.5f, 999));
            Surface(world, "border", assets.Sprite(room.SurfacePath(room.Surfaces.Borders[0])), new Vector3(9.6f, 3.0f, 998));
        }

        var canvas = Ui.Canvas(world, "canvas");
        var opener = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.LevelSelectionIndex, hidden: true)
            .GetComponent<LoadingPanelOpener>()!;
        var back = Ui.Button(canvas, "back", assets.Sprite("ui/button_back.png"), 110, 110);
        Ui.Bind(back.OnClick, opener, nameof(LoadingPanelOpener.Open), GameScenes.LevelSelectionIndex);
    }

    public static string RoomTitle(string scene) => scene switch
    {
        GameScenes.LivingRoom => "Living Room",
        _ => scene,
    };

    private static void Surface(World world, string name, Sprite sprite, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
    }
}

/*
 * Builds a bare room scene: a camera, the catalogue's first wall, floor and border for the room if
 * it has an entry, and a back button that opens a loading panel towards the room selection.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Input;
using Brimblewood.Scenes;

namespace Brimblewood.Setup;

/// <summary>
/// A plain room, enough to walk from the room selection to a room and back
/// when the catalogue has no entry for it.
/// </summary>
internal static class StandInScenes
{
    public static void BuildRoom(World world, string scene)
    {
        var assets = new GameAssets(world);
        var room = assets.Catalogue()?.Find(scene);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -100000);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
        // The level follows the active scene's build index, not the scene argument, so the room's
        // scene must already be active.
        if (Quorvane_Developer.GameManager.instance is { } manager)
        {
            manager.Level = GameScenes.RoomIndexOf(world.Scenes.Active.BuildIndex);
        }

        // Without a catalogue or an entry the backdrop is left out, but the way back still works;
        // an entry needs at least one wall, floor and border.
        if (room is not null)
        {
            // Depths 1000, 999 and 998 put the border nearest the camera, then the floor, then the
            // wall.
            Surface(world, "wall", assets.Sprite(room.SurfacePath(room.Surfaces.Walls[0])), new Vector3(9.6f, 6.8f, 1000));
            Surface(world, "floor", assets.Sprite(room.SurfacePath(room.Surfaces.Floors[0])), new Vector3(9.6f, 1.5f, 999));
            Surface(world, "border", assets.Sprite(room.SurfacePath(room.Surfaces.Borders[0])), new Vector3(9.6f, 3.0f, 998));
        }

        var canvas = Ui.Canvas(world, "canvas");
        // Made before the back button, whose click is bound to this opener.
        var opener = LoadingPanel.Create(Ui.Canvas(world, "loading canvas", sortOrder: 10), assets, GameScenes.LevelSelectionIndex, hidden: true)
            .GetComponent<LoadingPanelOpener>()!;
        var back = Ui.Button(canvas, "back", assets.Sprite("ui/button_back.png"), 110, 110);
        Tooltips.Add(back, assets, "Back");
        Ui.Bind(back.OnClick, opener, nameof(LoadingPanelOpener.Open), GameScenes.LevelSelectionIndex);
        Ui.EscapeClicks(back, BackKeyLayer.Screen);
    }

    private static void Surface(World world, string name, Sprite sprite, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
    }
}

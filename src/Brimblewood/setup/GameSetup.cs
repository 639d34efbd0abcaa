using Brimblewood.Engine.Core;
using Brimblewood.Engine.Scenes;
using Brimblewood.Feedback;
using Brimblewood.Scenes;
using Brimblewood.Settings;

namespace Brimblewood.Setup;

/// <summary>
/// The scene list of the game: one builder per scene that creates its objects,
/// components and values. The starting scene's loading screen loads
/// <c>firstScene</c> (the main menu unless a tester asks for another).
/// </summary>
public static class GameSetup
{
    /// <summary>The picture the starting scene shows first and largest: a host may start decoding it before anything else.</summary>
    public const string FirstPicture = LoadingPanel.Splash;

    public static SceneList CreateScenes(int firstScene = GameScenes.MainMenuIndex)
    {
        var scenes = new SceneList();
        scenes.Add(GameScenes.Splash, world => BuildSplash(world, firstScene));
        scenes.Add(GameScenes.MainMenu, MainMenuScene.Build, loadFrames: 2, art: _ => MainMenuScene.Art);
        scenes.Add(GameScenes.LevelSelection, RoomSelectionScene.Build, loadFrames: 2, art: RoomSelectionScene.Art);
        foreach (var room in GameScenes.Rooms)
        {
            scenes.Add(room, world => RoomScene.Build(world, room), loadFrames: 3, art: world => RoomScene.Art(world, room),
                smallArt: world => RoomScene.SurfacesNotOnShow(world, room));
        }

        scenes.Add(GameScenes.Selection, RoomSelectionScene.Build, loadFrames: 2, art: RoomSelectionScene.Art);
        return scenes;
    }

    private static void BuildSplash(World world, int firstScene)
    {
        // A stored mute holds before anything can be heard: the ambience under the game manager plays as soon as this scene is on.
        SoundState.Apply(world);
        ComfortSettings.Of(world);
        var assets = new GameAssets(world);
        assets.Preload([.. LoadingPanel.Art, .. FeedbackEffects.Art]);
        PersistentObjects.Create(world, assets);
        var canvas = Ui.Canvas(world, "canvas");
        LoadingPanel.Create(canvas, assets, firstScene, hidden: false);
    }
}

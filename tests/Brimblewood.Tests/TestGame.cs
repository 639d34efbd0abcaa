using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Quorvane_Developer;

namespace Brimblewood.Tests;

/// <summary>
/// Headless runs of the game's components. Every run attaches a world of its
/// own, whose class-wide instances start fresh, so tests run side by side.
/// </summary>
internal static class TestGame
{
    public static HeadlessHost Start(SceneList scenes, IDataFolder? folder = null, int startIndex = 0, int seed = 7, IAnalytics? analytics = null, IPictureFolder? pictures = null, IAssetSource? assets = null)
    {
        var log = new DebugLog();
        folder ??= new MemoryDataFolder();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Analytics = analytics ?? new RecordingAnalytics() };
        services = assets is null ? services : services with { Assets = assets };
        services = pictures is null ? services : services with { Pictures = pictures };
        var host = new HeadlessHost(scenes, seed, services, log);
        GameRuntime.Attach(host.World);
        host.Start(startIndex);
        return host;
    }

    /// <summary>The least a room's store needs: a game manager, an item template of the catalogue, and the store; its first frame run.</summary>
    public static HeadlessHost OpenStoreRoom(MemoryDataFolder folder, SpriteSet catalogue)
    {
        var host = Start(new SceneList().Add("Kitchen", world =>
        {
            world.CreateObject("GameManager").AddComponent<GameManager>();
            var template = world.CreateTemplate("item");
            template.Tag = "Player";
            template.AddComponent<SpriteRenderer>();
            template.AddComponent<Brimblewood.Room.Drag>().set = catalogue;
            world.CreateObject("SaveManager").AddComponent<Brimblewood.Store.SaveManager>().prefab = template;
        }), folder);
        host.Step();
        return host;
    }

    /// <summary>The whole game over the folder, for a player past the tutorial, on the main menu and then in the room.</summary>
    public static HeadlessHost StartInRoom(IDataFolder folder, string room)
    {
        var seeded = new JsonSettingsStore(folder, new DebugLog());
        seeded.SetInt("FirstTimeGame", 1);
        seeded.SetInt("TutClear", 1);
        seeded.Flush();
        var host = Start(GameSetup.CreateScenes(), folder);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        OpenRoom(host, room);
        return host;
    }

    /// <summary>Loads the room straight away and lets its first frames run: its store has restored every item by then.</summary>
    public static void OpenRoom(HeadlessHost host, string room)
    {
        host.World.Scenes.Load(room);
        host.Step(3);
    }

    public static HeadlessHost Start(Action<World> build, MemoryDataFolder? folder = null) =>
        Start(new SceneList().Add("Test", build), folder);

    /// <summary>A catalogue of plain square sprites with the given names.</summary>
    public static SpriteSet Sprites(params string[] names) => new()
    {
        spriteSet = names.Select(n => new Sprite(n, Texture.Filled(n, 200, 100, PixelFormat.Rgba32, 200, 100, 50))).ToArray(),
    };
}

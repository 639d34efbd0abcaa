using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Quorvane_Developer;

namespace Brimblewood.Tests;

/// <summary>
/// Headless runs of the game's components. Every run attaches a world of its
/// own, whose class-wide instances start fresh, so tests run side by side.
/// </summary>
internal static class TestGame
{
    public static HeadlessHost Start(SceneList scenes, IDataFolder? folder = null, int startIndex = 0, int seed = 7, IAnalytics? analytics = null)
    {
        var log = new DebugLog();
        folder ??= new MemoryDataFolder();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Analytics = analytics ?? new RecordingAnalytics() };
        var host = new HeadlessHost(scenes, seed, services, log);
        GameRuntime.Attach(host.World);
        host.Start(startIndex);
        return host;
    }

    public static HeadlessHost Start(Action<World> build, MemoryDataFolder? folder = null) =>
        Start(new SceneList().Add("Test", build), folder);

    /// <summary>A catalogue of plain square sprites with the given names.</summary>
    public static SpriteSet Sprites(params string[] names) => new()
    {
        spriteSet = names.Select(n => new Sprite(n, Texture.Filled(n, 200, 100, PixelFormat.Rgba32, 200, 100, 50))).ToArray(),
    };
}

using System.Numerics;
using Brimblewood.Desktop;
using Brimblewood.Desktop.Capture;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The engine's side of the frame-rate comparison: the same N pictures as
/// scene objects with sprite renderers under a room camera, stepped by the
/// engine and drawn by the game's own window host.
/// </summary>
internal static class EngineSprites
{
    public static void Run(int count, string? pictureFile)
    {
        var files = BenchScene.Pictures();
        var assets = AssetLocator.Find()!;
        var scenes = new SceneList().Add("Bench", world =>
        {
            var camera = world.CreateObject("camera");
            camera.Transform.Position = new Vector3(9.6f, 5.4f, -100000);
            camera.AddComponent<Camera>().OrthographicSize = 5.4f;
            for (var i = 0; i < count; i++)
            {
                var (centre, depth) = BenchScene.Place(i);
                var item = world.CreateObject("item " + i);
                item.Transform.Position = new Vector3(centre, depth);
                item.AddComponent<SpriteRenderer>().Sprite = world.Sprites.Load(Path.GetRelativePath(assets, files[i % files.Length]));
            }
        });

        var log = new DebugLog();
        var world = new World(scenes, DeviceServices.InMemory(log), log, seed: 1);
        var requests = new FrameRequests();
        var plan = new SessionPlan(new LaunchOptions { Window = new WindowSize(BenchScene.WindowWidth, BenchScene.WindowHeight) }, "", 1, null);
        using var game = new DesktopGame(plan.Options, () => new WindowSession(plan, world, new FrameReadback(), recorder: null)) { VerticalSync = false };

        // As in the bare program: the window measured while the other program has the focus does not sleep before its frames.
        game.InactiveSleepTime = TimeSpan.Zero;
        var picture = new WindowPicture(pictureFile);
        var ready = false;
        game.FrameShown += () =>
        {
            // The window shows its paper colour until the world has stepped once; the room is drawn from then on.
            if (world.Time.FrameCount < 1)
            {
                return;
            }

            if (!ready)
            {
                ready = true;
                FrameRequests.Ready();
            }

            picture.FrameDrawn(game.GraphicsDevice);
            requests.FrameShown();
            if (requests.QuitAsked)
            {
                game.Exit();
            }
        };
        game.Run();
    }
}

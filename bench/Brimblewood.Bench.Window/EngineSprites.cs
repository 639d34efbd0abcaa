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
/// engine and drawn by the game's own window host. They arrive as a room's
/// items do: a blank starting scene loads theirs in the background with its
/// art listed ahead, so the pictures go onto pages of the scene's own (the
/// starting scene's page is sized for the loading screen's art alone).
/// </summary>
internal static class EngineSprites
{
    /// <summary>Frames after the sprites' scene is active before it is measured: its art is on the card by then.</summary>
    private const int SettleFrames = 60;

    public static void Run(int count, string? pictureFile)
    {
        var files = BenchScene.Pictures();
        var assets = AssetLocator.Find()!;
        var art = (IEnumerable<string>)files.Take(Math.Min(count, files.Length)).Select(f => Path.GetRelativePath(assets, f)).ToArray();
        var scenes = new SceneList().Add("Start", _ => { }).Add("Bench", world =>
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
        }, art: _ => art);

        var log = new DebugLog();
        var world = new World(scenes, DeviceServices.InMemory(log), log, seed: 1);
        var requests = new FrameRequests();
        var plan = new SessionPlan(new LaunchOptions { Window = new WindowSize(BenchScene.WindowWidth, BenchScene.WindowHeight) }, "", 1, null);
        using var game = new DesktopGame(plan.Options, () => new WindowSession(plan, world, new FrameReadback(), recorder: null)) { VerticalSync = false };

        // As in the bare program: the window measured while the other program has the focus does not sleep before its frames.
        game.InactiveSleepTime = TimeSpan.Zero;
        var picture = new WindowPicture(pictureFile);
        var ready = false;
        var loading = false;
        var benchFrames = 0;
        game.FrameShown += () =>
        {
            // The window shows its paper colour until the world has stepped once; then the sprites' scene loads, and its
            // art is written to the card within the frames' budget; the room is measured once all of it is there.
            if (world.Time.FrameCount < 1)
            {
                return;
            }

            if (world.Scenes.Active.Name != "Bench")
            {
                if (!loading)
                {
                    loading = true;
                    world.Scenes.LoadInBackground(1);
                }

                return;
            }

            if (++benchFrames < SettleFrames)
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

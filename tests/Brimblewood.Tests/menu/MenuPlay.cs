using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Tests.Menu;

/// <summary>The real game from its loading screen, played with the pointer as a player would.</summary>
internal static class MenuPlay
{
    /// <summary>The game opened on the main menu, one frame after its start; the settings are seeded first.</summary>
    public static HeadlessHost OpenMenu(MemoryDataFolder? folder = null, params (string Key, int Value)[] settings)
    {
        folder ??= new MemoryDataFolder();
        var seeded = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        foreach (var (key, value) in settings)
        {
            seeded.SetInt(key, value);
        }

        seeded.Flush();
        var host = TestGame.Start(GameSetup.CreateScenes(), folder);
        Assert.True(Reached(host, GameScenes.MainMenu));
        host.Step();
        return host;
    }

    public static bool Reached(HeadlessHost host, string scene) =>
        host.RunUntil(() => host.World.Scenes.Active.Name == scene && host.World.Time.FrameCount > 0, 60 * 10) && Settle(host);

    public static SceneObject Find(HeadlessHost host, string name) =>
        host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    public static bool IsShown(HeadlessHost host, string name) =>
        host.World.Objects.Any(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>A tap on the middle of a widget, with the mouse or a finger.</summary>
    public static void Click(HeadlessHost host, string name, int? finger = null) =>
        Tap(host, Find(host, name).GetComponent<WidgetRect>()!.ScreenBounds.Center, finger);

    /// <summary>A tap on a sprite in the world, where the main camera shows it.</summary>
    public static void TapWorld(HeadlessHost host, string name, int? finger = null)
    {
        var at = host.World.Cameras.Main!.WorldToScreen(Find(host, name).Transform.Position);
        Tap(host, new Vector2(at.X, at.Y), finger);
    }

    public static void Tap(HeadlessHost host, Vector2 at, int? finger = null)
    {
        host.PointerDown(at, finger);
        host.Step();
        host.PointerUp(finger);
        host.Step();
    }

    public static void Back(HeadlessHost host)
    {
        host.TapKey(Engine.Input.Key.Escape);
        host.Step(2);
    }

    /// <summary>A new scene starts in the frame after it is built.</summary>
    private static bool Settle(HeadlessHost host)
    {
        host.Step();
        return true;
    }
}

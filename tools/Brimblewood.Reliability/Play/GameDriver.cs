using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Scenes;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Play;

/// <summary>
/// Plays the real game on the headless host as a player would: with the mouse
/// on widgets, on items and on the room cards, one frame at a time. It only
/// looks at the world to find where things are on the screen; what happens is
/// up to the game.
/// </summary>
public sealed class GameDriver
{
    /// <summary>Long enough for a loading screen and a scene's first frames.</summary>
    public const int SceneChangeFrames = 900;

    private readonly List<WidgetHit> _hits = [];

    public GameDriver(HeadlessHost host)
    {
        Host = host;
        Pointer = new DesignPointer(host.World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public DesignPointer Pointer { get; }

    public string ActiveScene => World.Scenes.Active.Name;

    /// <summary>Times the room selection showed no card to press and the room was loaded directly.</summary>
    public int DirectLoads { get; private set; }

    /// <summary>False for a run that must be all pointer input (to be written out as a recording): no direct loads then.</summary>
    public bool AllowDirectLoads { get; init; } = true;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    // ----- widgets -----

    public SceneObject? FindActive(string name) => World.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public static Vector2 CentreOf(SceneObject widget)
    {
        var bounds = widget.GetComponent<WidgetRect>()!.ScreenBounds;
        return new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
    }

    /// <summary>Whether a press at the point reaches this widget (or something inside it) first.</summary>
    public bool Reaches(Vector2 screen, SceneObject widget)
    {
        _hits.Clear();
        World.Widgets.RaycastAll(Pointer.Snap(screen), _hits);
        if (_hits.Count == 0)
        {
            return false;
        }

        for (var o = _hits[0].Object; o is not null; o = o.Parent)
        {
            if (o == widget)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses and lets go of a widget at its centre; false (and nothing pressed) when something else is on top there.</summary>
    public bool Click(SceneObject widget) => Hold(widget, 1);

    /// <summary>Holds a widget down for the given frames, then lets go.</summary>
    public bool Hold(SceneObject widget, int frames)
    {
        var centre = CentreOf(widget);
        if (!OnScreen(centre) || !Reaches(centre, widget))
        {
            return false;
        }

        Pointer.Down(centre);
        Step(Math.Max(1, frames));
        Pointer.Up();
        Step();
        return true;
    }

    public bool OverWidget(Vector2 screen) => World.Widgets.IsOverWidget(Pointer.Snap(screen));

    public static bool OnScreen(Vector2 screen) => screen.X is > 1 and < Screen.DesignWidth - 1 && screen.Y is > 1 and < Screen.DesignHeight - 1;

    // ----- the room -----

    public Camera Camera => World.Cameras.Main ?? throw new InvalidOperationException("the scene has no main camera");

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ToWorld(Vector2 screen)
    {
        var w = Camera.ScreenToWorld(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>What a press at the point would reach among the scene's colliders: the nearest, as the game's pointer events pick.</summary>
    public SceneObject? ObjectAt(Vector2 screen) => World.GetSystem<ColliderPointerEvents>().ObjectAt(new Vector3(Pointer.Snap(screen), 0));

    // ----- scenes -----

    public bool WaitForScene(string scene) => RunUntil(() => ActiveScene == scene, SceneChangeFrames);

    /// <summary>Frames a freshly opened room takes to settle: its tool tab's entrance, 0.25 s, and a little more.</summary>
    public const int RoomEntranceFrames = 20;

    /// <summary>Waits for the room's first frames: its store has restored every item by then.</summary>
    public bool WaitForRoom(string room)
    {
        if (!WaitForScene(room))
        {
            return false;
        }

        // The tool tab pops in over its first quarter second; a tap meanwhile may land on a button sweeping past.
        Step(RoomEntranceFrames);
        return SaveManager.Instance is not null;
    }

    /// <summary>Leaves the room with its back button (which saves the room) and waits for the room selection.</summary>
    public bool LeaveRoom()
    {
        var back = World.Objects.FirstOrDefault(o => o.Name == "back" && o.ActiveInHierarchy && o.GetComponent<Button>() is not null);
        return back is not null && Click(back) && WaitForScene(GameScenes.LevelSelection);
    }

    /// <summary>
    /// Opens a room from the room selection by pressing its card once the cards
    /// have slid into place; when no card can be pressed, loads the room directly.
    /// </summary>
    public bool OpenRoomFromSelection(string room)
    {
        if (ActiveScene == GameScenes.LevelSelection && PressCard(room) && WaitForRoom(room))
        {
            return true;
        }

        if (!AllowDirectLoads)
        {
            return false;
        }

        DirectLoads++;
        World.Scenes.Load(room);
        return WaitForRoom(room);
    }

    private bool PressCard(string room)
    {
        var card = World.Objects.FirstOrDefault(o => o.Name == room + " card" && o.ActiveInHierarchy && o.GetComponent<SpriteButton>() is not null);
        if (card is null)
        {
            return false;
        }

        // The cards glide in when the screen opens; one off the screen is brought in by dragging the row.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            WaitUntilStill(card);
            var at = ToScreen(card.Transform.Position);
            if (at.X is > 120 and < Screen.DesignWidth - 120)
            {
                break;
            }

            var from = new Vector2(Screen.DesignWidth / 2f, Math.Clamp(at.Y, 200, Screen.DesignHeight - 200));
            var by = new Vector2(Math.Clamp(Screen.DesignWidth / 2f - at.X, -700, 700), 0);
            Pointer.Down(from);
            Step();
            for (var k = 1; k <= 8; k++)
            {
                Pointer.Move(from + by * k / 8f);
                Step();
            }

            Pointer.Up();
            Step();
        }

        var target = ToScreen(card.Transform.Position);
        if (!OnScreen(target) || OverWidget(target))
        {
            return false;
        }

        Pointer.Down(target);
        Step(3);
        Pointer.Up();
        Step();
        return true;
    }

    private void WaitUntilStill(SceneObject card)
    {
        var last = new Vector3(float.NaN);
        var still = 0;
        for (var frame = 0; frame < 600 && still < 10; frame++)
        {
            var now = card.Transform.Position;
            still = now == last ? still + 1 : 0;
            last = now;
            Step();
        }
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Reliability.Play;

/// <summary>What a drag did with the pointer: where it was in every held frame after the press, and at the release.</summary>
public sealed record DragMotion(Vector2 PressedAt, IReadOnlyList<Vector2> HeldAt, Vector2 ReleasedAt);

/// <summary>
/// The player's hands in an open room: pressing catalogue buttons, pressing,
/// dragging and double-tapping items, the control panel's buttons and the
/// surface buttons. Each returns what the pointer did, for a caller that wants
/// to work out what the game should have made of it.
/// </summary>
public sealed class RoomHands(GameDriver driver)
{
    /// <summary>Frames to wait after touching an item, so the next touch is never taken for the second tap of a double tap.</summary>
    public const int AfterTouchFrames = 32;

    /// <summary>A panel of buttons opens with a short settle; it is pressed once it has settled.</summary>
    public const int PanelSettleFrames = 15;

    private readonly GameDriver _driver = driver;

    public World World => _driver.World;

    public IReadOnlyList<SceneObject> Items => SaveManager.Instance?.createdPrefabs ?? [];

    public SceneObject? Bin => World.FindWithTag("Bin");

    public SceneObject? OpenPanel => World.FindWithTag("Addon");

    // ----- the tool tab -----

    /// <summary>
    /// Presses a button of the tool tab by its sprite's name — an item of the
    /// catalogue, or a floor, wall or border of the Room tab — opening its
    /// category and sub tab first.
    /// </summary>
    public bool PressTabButton(string name)
    {
        var button = World.Objects.FirstOrDefault(o => o.Name == name && o.GetComponent<Button>() is not null && o.Parent?.Name.Contains(" / ", StringComparison.Ordinal) == true);
        if (button?.Parent is not { } panel)
        {
            return false;
        }

        if (!panel.ActiveInHierarchy)
        {
            var names = panel.Name.Split(" / ");
            var category = World.Objects.FirstOrDefault(o => o.Name == names[0] && o.Parent?.Name == "categories" && o.ActiveInHierarchy);
            if (category is null || !_driver.Click(category))
            {
                return false;
            }

            _driver.Step(PanelSettleFrames);
            if (!panel.ActiveInHierarchy)
            {
                var shown = World.Objects.FirstOrDefault(o => o.ActiveInHierarchy && o.Name.StartsWith(names[0] + " / ", StringComparison.Ordinal));
                var subTab = shown?.FindChild("sub tabs")?.FindChild(names[1]);
                if (subTab is null || !_driver.Click(subTab))
                {
                    return false;
                }

                _driver.Step(PanelSettleFrames);
            }
        }

        return panel.ActiveInHierarchy && _driver.Click(button);
    }

    // ----- items -----

    /// <summary>A point where a press reaches this item and no widget: its centre if free, else a free spot inside it.</summary>
    public Vector2? PressPoint(SceneObject item)
    {
        if (item.GetComponent<BoxCollider2D>() is not { } collider)
        {
            return null;
        }

        var bounds = collider.Bounds;
        for (var ring = 0; ring <= 3; ring++)
        {
            for (var i = -ring; i <= ring; i++)
            {
                for (var j = -ring; j <= ring; j++)
                {
                    if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring)
                    {
                        continue;
                    }

                    var world = bounds.Center + bounds.Size * new Vector2(i, j) / 8f;
                    var screen = _driver.Pointer.Snap(_driver.ToScreen(new Vector3(world, 0)));
                    if (GameDriver.OnScreen(screen) && !_driver.OverWidget(screen) && _driver.ObjectAt(screen) == item)
                    {
                        return screen;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Presses at one point, moves through the path a frame a step, holds a frame at its end, and lets go.</summary>
    public DragMotion Drag(Vector2 pressAt, IReadOnlyList<Vector2> path)
    {
        var pointer = _driver.Pointer;
        pointer.Down(pressAt);
        var pressed = pointer.Screen;
        _driver.Step();
        var held = new List<Vector2>();
        foreach (var point in path.Append(path.Count > 0 ? path[^1] : pressAt))
        {
            pointer.Move(point);
            held.Add(pointer.Screen);
            _driver.Step();
        }

        pointer.Up();
        var released = pointer.Screen;
        _driver.Step();
        return new DragMotion(pressed, held, released);
    }

    /// <summary>Two quick taps at the point; true when they opened the item's control panel.</summary>
    public bool DoubleTap(Vector2 at)
    {
        var pointer = _driver.Pointer;
        for (var tap = 0; tap < 2; tap++)
        {
            pointer.Down(at);
            _driver.Step();
            pointer.Up();
            _driver.Step();
        }

        _driver.Step(PanelSettleFrames);
        return OpenPanel is not null;
    }

    /// <summary>Holds a button of the open control panel; the frame numbers of the press and of the release.</summary>
    public (int Pressed, int Released)? HoldPanelButton(string name, int frames)
    {
        if (OpenPanel?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Object.Name == name) is not { } button)
        {
            return null;
        }

        var pressFrame = World.Time.FrameCount + 1;
        return _driver.Hold(button.Object, frames) ? (pressFrame, pressFrame + Math.Max(1, frames)) : null;
    }

    public bool ClickPanelButton(string name) => HoldPanelButton(name, 1) is not null;

    public void Idle(int frames) => _driver.Step(frames);

    // ----- what the room is showing -----

    public static string? SpriteOf(SceneObject item) => item.GetComponent<SpriteRenderer>()?.Sprite?.Name;

    public static bool IsMirrored(SceneObject item) => item.GetComponent<SpriteRenderer>()?.FlipX == true;

    public static int DepthCounter => GameManager.instance?.selectedvalue ?? 0;
}

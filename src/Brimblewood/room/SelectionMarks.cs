using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Room;

/// <summary>
/// Soft coral corner brackets around the selected item (the last one pressed,
/// which the keys act on) and, when it is another one, around the item the
/// control panel works on, so the player sees what a key or a panel button will
/// change. They sit on the room's widget layer, under its controls: a picture
/// of the room switches that layer off, so it never shows them. Touch players
/// see them too; they follow the item wherever it goes, held or not.
/// </summary>
public sealed class SelectionMarks : Component
{
    /// <summary>Design pixels between the item's picture and its brackets, and the brackets' arms.</summary>
    public const float Gap = 10, Arm = 26, Thickness = 6;

    public static readonly Color Coral = Color.FromHex("#FF8C7A");

    /// <summary>A cream edge around each arm, so the brackets show on dark and light rooms alike.</summary>
    public static readonly Color Edge = Color.FromHex("#FFF8EC") with { A = 0.85f };

    [NotCopied]
    private WidgetRect? _selected;

    [NotCopied]
    private WidgetRect? _panelItem;

    /// <summary>The item the brackets are around, and the other one the control panel works on; nothing when none is marked.</summary>
    public (SceneObject? Selected, SceneObject? PanelItem) Marked { get; private set; }

    protected override void OnCreate()
    {
        _panelItem = CreateMark("panel item mark");
        _selected = CreateMark("selection mark");
    }

    protected override void OnLateTick()
    {
        var selected = Drawn(RoomSelection.Selected);
        var panelItem = Drawn(World.FindWithTag("Addon")?.GetComponent<Addon>()?._item);
        if (panelItem == selected)
        {
            panelItem = null;
        }

        Marked = (selected, panelItem);
        Place(_selected, selected);
        Place(_panelItem, panelItem);
    }

    /// <summary>The item, while it is alive and its picture is drawn (an item whose picture is hidden has no brackets).</summary>
    private static SceneObject? Drawn(SceneObject? item) =>
        item is { IsAlive: true, ActiveInHierarchy: true } && item.GetComponent<SpriteRenderer>() is { IsActiveAndEnabled: true, Sprite: not null } ? item : null;

    /// <summary>Frames the item's picture on the screen, in the canvas's design pixels.</summary>
    private void Place(WidgetRect? mark, SceneObject? item)
    {
        if (mark is not { IsAlive: true })
        {
            return;
        }

        if (item is null || World.Cameras.Main is not { } camera)
        {
            mark.Object.SetActive(false);
            return;
        }

        var bounds = item.GetComponent<SpriteRenderer>()!.WorldBounds;
        var scale = Canvas.ScaleFor(World.Screen.Width, World.Screen.Height);
        var min = camera.WorldToScreen(new Vector3(bounds.Min, 0));
        var max = camera.WorldToScreen(new Vector3(bounds.Max, 0));
        var from = new Vector2(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y)) / scale;
        var to = new Vector2(Math.Max(min.X, max.X), Math.Max(min.Y, max.Y)) / scale;
        mark.AnchoredPosition = from - new Vector2(Gap);
        mark.Size = to - from + new Vector2(2 * Gap);
        mark.Object.SetActive(true);
    }

    /// <summary>A frame of four corners, two arms each, drawn before (under) the rest of the room's controls.</summary>
    private WidgetRect CreateMark(string name)
    {
        var mark = World.CreateObject(name, Object);
        mark.Transform.SiblingIndex = 0;
        var rect = mark.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY })
        {
            CreateArm(mark, corner, new Vector2(Arm, Thickness));
            CreateArm(mark, corner, new Vector2(Thickness, Arm));
        }

        mark.SetActive(false);
        return rect;
    }

    private void CreateArm(SceneObject mark, Vector2 corner, Vector2 size)
    {
        var arm = World.CreateObject("arm", mark);
        var rect = arm.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.Size = size;
        var image = arm.AddComponent<Image>();
        image.Color = Coral;
        image.RaycastTarget = false;
        var edge = arm.AddComponent<Outline>();
        edge.EffectColor = Edge;
        edge.Distance = new Vector2(2, 2);
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;

namespace Brimblewood.Menu;

/// <summary>
/// Draws the one tooltip of a screen: its name in ink on a small cream tag
/// (the tooltip's plate, like the room names' tags), on a layer over everything, just above its button (below it when there is
/// no room above) and kept inside the screen. It never takes a press. Made on
/// the first tooltip a screen shows, and gone with the screen.
/// </summary>
public static class TooltipBubble
{
    /// <summary>Above every other layer of the game's screens.</summary>
    public const int SortOrder = 100;

    public const float FontSize = 28, Padding = 30, Height = 64, Space = 12, Margin = 8;

    /// <summary>The average advance of the game's font, in its size: the plate is sized from it, as the engine does not measure text.</summary>
    public const float CharacterWidth = 0.56f;

    /// <summary>The fill of a tag without a picture: the cream of the game's panels.</summary>
    public static readonly Color PlainTag = Color.FromHex("#FFF4E0");

    public static readonly Color Ink = Color.FromHex("#5B4036");

    private static readonly WorldLocal<Shown?> s_shown = new();

    public static Tooltip? ShownFor(World world) =>
        s_shown.Value is { Root.IsAlive: true, Root.ActiveInHierarchy: true, For: { IsAlive: true } tooltip } ? tooltip : null;

    public static void Show(Tooltip tooltip)
    {
        var world = tooltip.World;
        if (tooltip.GetComponent<WidgetRect>() is not { } button)
        {
            return;
        }

        var shown = s_shown.Value is { Root.IsAlive: true } kept ? kept : s_shown.Value = Create(world);
        shown.For = tooltip;
        shown.Label.Text = tooltip.Text;
        shown.Plate.Sprite = tooltip.Plate;
        shown.Plate.Color = tooltip.Plate is null ? PlainTag : Color.White;
        Place(shown.Rect, button.ScreenBounds, tooltip.Text, world.Screen);
        shown.Root.SetActive(true);
    }

    /// <summary>Takes the name away, if it is this tooltip's.</summary>
    public static void Hide(Tooltip tooltip)
    {
        if (s_shown.Value is { Root.IsAlive: true } shown && shown.For == tooltip)
        {
            shown.For = null;
            shown.Root.SetActive(false);
        }
    }

    /// <summary>Above the button, centred on it, or below it near the top of the screen; inside the screen either way.</summary>
    private static void Place(WidgetRect plate, LayoutRect button, string text, Screen screen)
    {
        var scale = Canvas.ScaleFor(screen.Width, screen.Height);
        var width = text.Length * FontSize * CharacterWidth + 2 * Padding;
        var screenSize = new Vector2(screen.Width, screen.Height) / scale;
        var x = button.Center.X / scale - width / 2;
        var y = button.YMax / scale + Space;
        if (y + Height > screenSize.Y - Margin)
        {
            y = button.Y / scale - Space - Height;
        }

        plate.AnchoredPosition = new Vector2(
            Math.Clamp(x, Margin, Math.Max(Margin, screenSize.X - width - Margin)),
            Math.Clamp(y, Margin, Math.Max(Margin, screenSize.Y - Height - Margin)));
        plate.Size = new Vector2(width, Height);
    }

    private static Shown Create(World world)
    {
        var root = world.CreateObject("tooltip");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // While a name shows, it is the first thing Escape sends away, before the panel or screen under it.
        var backKey = root.AddComponent<BackKey>();
        backKey.Layer = BackKeyLayer.Tooltip;
        backKey.OnBack.AddListener(() => Tooltip.CloseShown(world));
        var plate = world.CreateObject("plate", root);
        var rect = plate.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var image = plate.AddComponent<Image>();
        image.RaycastTarget = false;
        var text = world.CreateObject("name", plate);
        text.AddComponent<WidgetRect>().FillParent();
        var label = text.AddComponent<TextLabel>();
        label.FontSize = FontSize;
        label.Color = Ink;
        label.Wrap = false;
        return new Shown(root, rect, image, label);
    }

    private sealed class Shown(SceneObject root, WidgetRect rect, Image plate, TextLabel label)
    {
        public SceneObject Root { get; } = root;

        public WidgetRect Rect { get; } = rect;

        public Image Plate { get; } = plate;

        public TextLabel Label { get; } = label;

        public Tooltip? For { get; set; }
    }
}

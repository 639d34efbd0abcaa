using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;

namespace Brimblewood.Setup;

/// <summary>
/// Small helpers that lay widgets out the way the art is measured: a widget's
/// centre at (x, y) design pixels from its parent's top-left corner, y down.
/// </summary>
internal static class Ui
{
    public static SceneObject Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An empty widget rectangle centred at (x, y) from the parent's top-left corner.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.World.CreateObject(name, parent);
        var rect = obj.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(width, height);
        return obj;
    }

    /// <summary>A widget that covers its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.World.CreateObject(name, parent);
        obj.AddComponent<WidgetRect>().FillParent();
        return obj;
    }

    /// <summary>The picture's size in design pixels: art is exported at twice that.</summary>
    public static Vector2 DesignSize(Sprite sprite) => new(sprite.Rect.Width / 2f, sprite.Rect.Height / 2f);

    /// <summary>A picture at its own size (or the given one), centred at (x, y).</summary>
    public static Image Picture(SceneObject parent, string name, Sprite sprite, float x, float y, Vector2? size = null, bool hit = false)
    {
        var s = size ?? DesignSize(sprite);
        var image = Box(parent, name, x, y, s.X, s.Y).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = hit;
        return image;
    }

    /// <summary>A picture stretched over the whole parent.</summary>
    public static Image Backdrop(SceneObject parent, string name, Sprite sprite, bool hit = false)
    {
        var image = Fill(parent, name).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = hit;
        return image;
    }

    /// <summary>A clickable picture.</summary>
    public static Button Button(SceneObject parent, string name, Sprite sprite, float x, float y, Vector2? size = null)
    {
        var image = Picture(parent, name, sprite, x, y, size, hit: true);
        return image.Object.AddComponent<Button>();
    }

    /// <summary>
    /// Escape clicks the button while it shows, unless something higher takes
    /// the press; with <paramref name="notWhileHeld"/> a press while a finger or
    /// the left button is down does nothing.
    /// </summary>
    public static BackKey EscapeClicks(Button button, int layer, bool notWhileHeld = true)
    {
        var key = button.Object.AddComponent<BackKey>();
        key.Layer = layer;
        key.Click = button;
        key.IgnoredWhileHeld = notWhileHeld;
        return key;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float x, float y, float width, float height, float fontSize, Color color)
    {
        var label = Box(parent, name, x, y, width, height).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Binds a method of a component to the event, called by name with an optional whole-number argument.</summary>
    public static void Bind(WidgetEvent widgetEvent, Component target, string method, int? argument = null)
    {
        widgetEvent.Bindings.Add(new WidgetBinding
        {
            Target = target,
            Method = method,
            Argument = argument is null ? BindingArgument.None : BindingArgument.Int,
            IntArgument = argument ?? 0,
        });
    }

    /// <summary>Binds a method that takes a yes/no argument, such as a scale button's held flag.</summary>
    public static void BindBool(WidgetEvent widgetEvent, Component target, string method, bool argument)
    {
        widgetEvent.Bindings.Add(new WidgetBinding { Target = target, Method = method, Argument = BindingArgument.Bool, BoolArgument = argument });
    }

    /// <summary>Binds a method that takes a scene object, a component or an asset.</summary>
    public static void BindObject(WidgetEvent widgetEvent, Component target, string method, object argument)
    {
        widgetEvent.Bindings.Add(new WidgetBinding { Target = target, Method = method, Argument = BindingArgument.Object, ObjectArgument = argument });
    }

    public static readonly Color Ink = Color.FromHex("#5B4036");
}

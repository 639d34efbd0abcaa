using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Room;

/// <summary>
/// With the mouse, the item a press would pick up shows that it can be: the
/// frontmost item under the resting pointer wears its faint hover glow (the
/// item template's second glow; the first is the stronger one it wears while
/// held). A finger never hovers, and nothing glows while a button is held, over
/// the controls, or while the room's controls are switched off for a picture,
/// so a stored picture never shows it. It sits on the room's widget layer.
/// </summary>
public sealed class ItemHover : Component
{
    [NotCopied]
    private SceneObject? _hovered;

    /// <summary>The item wearing the hover glow, or nothing.</summary>
    public SceneObject? Hovered => _hovered is { IsAlive: true } item ? item : null;

    /// <summary>The item's faint glow for the mouse resting on it: its second one.</summary>
    public static SpriteGlow? HoverGlowOf(SceneObject? item)
    {
        if (item is not { IsAlive: true })
        {
            return null;
        }

        var first = true;
        foreach (var component in item.Components)
        {
            if (component is SpriteGlow glow)
            {
                if (!first)
                {
                    return glow;
                }

                first = false;
            }
        }

        return null;
    }

    protected override void OnLateTick() => Show(ItemUnderMouse());

    protected override void OnDeactivate() => Show(null);

    private SceneObject? ItemUnderMouse()
    {
        var input = World.Input;
        if (!input.MouseInUse || input.GetMouseButton(0) || GetComponent<Canvas>() is { IsActiveAndEnabled: false }
            || World.Widgets.IsPointerOverWidget())
        {
            return null;
        }

        var item = World.GetSystem<ColliderPointerEvents>().ObjectAt(input.MousePosition);
        return item?.GetComponent<Drag>() is { IsActiveAndEnabled: true } ? item : null;
    }

    private void Show(SceneObject? item)
    {
        if (item == Hovered)
        {
            return;
        }

        if (HoverGlowOf(Hovered) is { } old)
        {
            old.Enabled = false;
        }

        _hovered = item;
        if (HoverGlowOf(item) is { } glow)
        {
            glow.Enabled = true;
        }
    }
}

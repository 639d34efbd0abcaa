using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Which button the mouse rests on, worked out once a frame after the widget
/// events: the nearest <see cref="Button"/> at or above the topmost widget
/// under the mouse, while the mouse (not a finger) is in use. A finger never
/// hovers: it is either down or nowhere. With the left button up a button that
/// can be pressed is hovered and drawn lifted a little (<see cref="WidgetSystem.HoverLiftScale"/>),
/// easing in over <see cref="WidgetSystem.HoverLiftSeconds"/> of real time, so
/// the player sees it can be pressed.
/// </summary>
internal sealed class ButtonHover
{
    private double _enteredAt;

    public Button? UnderMouse { get; private set; }

    public Button? Hovered { get; private set; }

    /// <summary>Real seconds since the mouse came onto <see cref="UnderMouse"/>; 0 while it is on no button.</summary>
    public float Seconds { get; private set; }

    /// <summary>How far the hovered button is lifted now: 0 to 1.</summary>
    public float Lift { get; private set; }

    public void Update(World world)
    {
        var input = world.Input;
        var now = world.Time.RealTimeExact;
        var under = input.MouseInUse ? ButtonAt(world.Widgets, new Vector2(input.MousePosition.X, input.MousePosition.Y)) : null;
        if (under != UnderMouse)
        {
            UnderMouse = under;
            _enteredAt = now;
        }

        Seconds = under is null ? 0 : (float)(now - _enteredAt);
        var hovered = input.GetMouseButton(0) || under is not { Interactable: true } ? null : under;
        if (hovered != Hovered)
        {
            Hovered = hovered;
            Lift = 0;
        }

        Lift = hovered is null ? 0 : Math.Min(1f, Lift + world.Time.RealDeltaTime / WidgetSystem.HoverLiftSeconds);
    }

    /// <summary>The placement of the hovered button's object, lifted about its centre; others as they are.</summary>
    public WidgetPlacement Lifted(SceneObject obj, in WidgetPlacement placement)
    {
        if (Hovered is not { } button || button.Object != obj || Lift <= 0)
        {
            return placement;
        }

        var eased = 1f - (1f - Lift) * (1f - Lift);
        var scale = 1f + (WidgetSystem.HoverLiftScale - 1f) * eased;
        return placement with { LocalToScreen = Matrix3x2.CreateScale(scale, placement.Rect.Center) * placement.LocalToScreen };
    }

    private static Button? ButtonAt(WidgetSystem system, Vector2 point)
    {
        for (var obj = system.TopmostAt(point)?.Object; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                return button;
            }

            if (obj.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}

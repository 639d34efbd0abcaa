using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Menu;

/// <summary>
/// The short name an icon-only button shows once the mouse has rested on it
/// for <see cref="DelaySeconds"/>: "Grow", "Take a picture". A button gets one
/// with <see cref="Add"/>. The name goes when the mouse moves off the button,
/// when the button is pressed (and stays away until the mouse has left it),
/// and on Escape (the shown name is the topmost thing Escape closes, see
/// <see cref="TooltipBubble"/>); fingers never bring it, as they never hover. A greyed
/// button tells its name too: the player learns what it will do. It is drawn by
/// <see cref="TooltipBubble"/>, one a screen, on the tag picture the scene
/// setup gives it (a plain tag without one).
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>Real seconds of rest before the name shows: long enough not to flicker past while the mouse travels.</summary>
    public const float DelaySeconds = 0.6f;

    public string Text = string.Empty;

    /// <summary>The tag the name is written on: a nine-sliced panel picture.</summary>
    public Sprite? Plate;

    /// <summary>Pressed, or sent away with Escape, since the mouse came onto the button.</summary>
    [NotCopied]
    private bool _dismissed;

    /// <summary>Gives the button its short name, written on the plate.</summary>
    public static Tooltip Add(Button button, string text, Sprite? plate)
    {
        var tooltip = button.Object.AddComponent<Tooltip>();
        tooltip.Text = text;
        tooltip.Plate = plate;
        return tooltip;
    }

    /// <summary>The tooltip on the screen now, or nothing.</summary>
    public static Tooltip? Shown(World world) => TooltipBubble.ShownFor(world);

    /// <summary>Sends the tooltip on the screen away until the mouse leaves its button; false when none shows.</summary>
    public static bool CloseShown(World world)
    {
        if (Shown(world) is not { } shown)
        {
            return false;
        }

        shown.Dismiss();
        return true;
    }

    public void Dismiss()
    {
        _dismissed = true;
        TooltipBubble.Hide(this);
    }

    protected override void OnTick()
    {
        var widgets = World.Widgets;
        if (widgets.ButtonUnderMouse?.Object != Object)
        {
            _dismissed = false;
            TooltipBubble.Hide(this);
            return;
        }

        var input = World.Input;
        if (input.GetMouseButton(0) || input.GetMouseButton(1))
        {
            Dismiss();
        }

        if (!_dismissed && widgets.SecondsOverButton >= DelaySeconds)
        {
            TooltipBubble.Show(this);
        }
    }

    protected override void OnDeactivate()
    {
        _dismissed = false;
        TooltipBubble.Hide(this);
    }
}

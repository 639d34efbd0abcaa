using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Input;

/// <summary>
/// Escape, the back key, closes one thing a press: the topmost thing on screen
/// that takes it. Whatever takes it carries a back key while it shows (on an
/// object that is active just then, or enabled just then): its
/// <see cref="Layer"/> says how high it sits (<see cref="BackKeyLayer"/>), and of
/// two on one layer the one shown last is on top. The one on top presses its
/// <see cref="Click"/> button as the player's click would, so the sound,
/// events and saving are the button's own, then runs <see cref="OnBack"/>; one
/// with neither swallows the press (a loading screen). The press counts when
/// the key is let go, as the main menu's back key always has.
/// </summary>
public sealed class BackKey : Component
{
    private static readonly WorldLocal<Shown> s_shown = new(static () => new Shown());

    public int Layer;

    /// <summary>The button Escape clicks, if any.</summary>
    public Button? Click;

    /// <summary>Runs after the click, if any.</summary>
    public WidgetEvent OnBack = new();

    /// <summary>
    /// While a finger or the mouse's left button is down, Escape is taken and
    /// does nothing: an item still held, or a grow button still held, would be
    /// left half done under a panel or a room that went away.
    /// </summary>
    public bool IgnoredWhileHeld;

    protected override void OnActivate() => s_shown.Value.Takers.Add(this);

    protected override void OnDeactivate() => s_shown.Value.Takers.Remove(this);

    /// <summary>Whichever back key ticks first in a frame answers for all of them, so a press is taken once.</summary>
    protected override void OnTick()
    {
        var shown = s_shown.Value;
        var frame = World.Time.FrameCount;
        if (shown.AnsweredFrame == frame || !World.Input.GetKeyUp(Key.Escape))
        {
            return;
        }

        shown.AnsweredFrame = frame;
        shown.Topmost()?.Take();
    }

    private void Take()
    {
        if (IgnoredWhileHeld && World.Input.TouchCount > 0)
        {
            return;
        }

        if (Click is { Interactable: true, IsActiveAndEnabled: true } button)
        {
            button.OnClick.Invoke(button);
        }

        OnBack.Invoke(this);
    }

    /// <summary>The back keys showing in a world, in the order they were shown.</summary>
    private sealed class Shown
    {
        public readonly List<BackKey> Takers = [];

        public int AnsweredFrame = int.MinValue;

        public BackKey? Topmost()
        {
            BackKey? top = null;
            foreach (var taker in Takers)
            {
                if (taker.IsActiveAndEnabled && (top is null || taker.Layer >= top.Layer))
                {
                    top = taker;
                }
            }

            return top;
        }
    }
}

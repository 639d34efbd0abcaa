using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// A control the player taps. It needs a ray-cast target on its object or
/// below it (usually its image) to be found. <see cref="OnPress"/> runs when
/// the pointer goes down on it, <see cref="OnRelease"/> when that pointer goes
/// up again, and <see cref="OnClick"/> after the release when the pointer went
/// up on the button without being dragged past the threshold. A button that is
/// not interactable still blocks the pointer but announces nothing. The button
/// leaves its image's colour alone: the game tints its tabs itself.
/// </summary>
public sealed class Button : Component, IWidgetPressHandler, IWidgetClickHandler
{
    public bool Interactable = true;

    public WidgetEvent OnClick = new();

    public WidgetEvent OnPress = new();

    public WidgetEvent OnRelease = new();

    [NotCopied]
    private bool _pressed;

    /// <summary>Held down by a pointer that went down on it while it was interactable.</summary>
    public bool IsPressed => _pressed;

    void IWidgetPressHandler.OnWidgetPress(WidgetPointer pointer)
    {
        if (!Interactable)
        {
            return;
        }

        _pressed = true;
        OnPress.Invoke(this);
    }

    void IWidgetPressHandler.OnWidgetRelease(WidgetPointer pointer)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        OnRelease.Invoke(this);
    }

    void IWidgetClickHandler.OnWidgetClick(WidgetPointer pointer)
    {
        if (Interactable)
        {
            OnClick.Invoke(this);
        }
    }

    protected internal override void OnDeactivate() => _pressed = false;
}

using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as
/// a fill, such as the loading screen's progress bar. The value is always kept
/// in the range (and whole when <see cref="WholeNumbers"/> is set), also when
/// the range changes after it was set; a value that is not a number reads as
/// the minimum. The fill rect's anchors follow the value along the direction,
/// and an optional handle sits at the value. When interactable, pressing or
/// dragging along the slider's own rectangle sets the value; a progress bar
/// turns <see cref="Interactable"/> off.
/// </summary>
public sealed class Slider : Component, IWidgetPressHandler, IWidgetDragHandler
{
    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public bool Interactable = true;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the slider to the value (its anchors are set here).</summary>
    public WidgetRect? FillRect;

    /// <summary>Anchored at the value.</summary>
    public WidgetRect? HandleRect;

    public WidgetValueEvent OnValueChanged = new();

    private float _value;

    public float Value
    {
        get => Conform(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get
        {
            var (low, high) = Range;
            return high > low ? (Value - low) / (high - low) : 0f;
        }

        set
        {
            var (low, high) = Range;
            Value = low + (high - low) * Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
        }
    }

    private (float Low, float High) Range => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    private float Conform(float value)
    {
        var (low, high) = Range;
        if (float.IsNaN(value))
        {
            value = low;
        }

        value = Math.Clamp(value, low, high);
        return WholeNumbers ? Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), low, high) : value;
    }

    private void Set(float value, bool notify)
    {
        var before = Value;
        _value = Conform(value);
        UpdateVisuals();
        if (notify && _value != before)
        {
            OnValueChanged.Invoke(this, _value);
        }
    }

    protected internal override void OnActivate() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = WithAxis(fill.AnchorMin, axis, reversed ? 1f - t : 0f);
            fill.AnchorMax = WithAxis(fill.AnchorMax, axis, reversed ? 1f : t);
        }

        if (HandleRect is { } handle)
        {
            var at = reversed ? 1f - t : t;
            handle.AnchorMin = WithAxis(handle.AnchorMin, axis, at);
            handle.AnchorMax = WithAxis(handle.AnchorMax, axis, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    // ----- the pointer -----

    void IWidgetPressHandler.OnWidgetPress(WidgetPointer pointer) => Follow(pointer);

    void IWidgetPressHandler.OnWidgetRelease(WidgetPointer pointer)
    {
    }

    void IWidgetDragHandler.OnWidgetDragBegin(WidgetPointer pointer) => Follow(pointer);

    void IWidgetDragHandler.OnWidgetDrag(WidgetPointer pointer) => Follow(pointer);

    void IWidgetDragHandler.OnWidgetDragEnd(WidgetPointer pointer)
    {
    }

    private void Follow(WidgetPointer pointer)
    {
        if (!Interactable)
        {
            return;
        }

        var placement = WidgetLayout.Of(Object);
        if (!placement.TryToLocal(pointer.Position, out var local))
        {
            return;
        }

        var rect = placement.Rect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? rect.Width : rect.Height;
        if (length <= 0)
        {
            return;
        }

        var t = horizontal ? (local.X - rect.X) / length : (local.Y - rect.Y) / length;
        NormalizedValue = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - t : t;
    }
}

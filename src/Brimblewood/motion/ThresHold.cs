using Brimblewood.Engine.Core;

namespace Brimblewood.Motion;

/// <summary>
/// Scales the widgets' drag threshold with the screen's density, so a tap on a
/// dense screen is not taken for a drag: <see cref="defaultvalue"/> pixels at
/// 160 dots per inch, never fewer.
/// </summary>
public sealed class ThresHold : Component
{
    private const float ReferenceDpi = 160f;

    /// <summary>The threshold in pixels on a screen of 160 dots per inch.</summary>
    public int defaultvalue = 10;

    /// <summary>The threshold for a density: the larger of the default and its share of the density, cut to whole pixels.</summary>
    public static int ThresholdFor(float dpi, int defaultValue)
    {
        var scaled = dpi * defaultValue / ReferenceDpi;
        return float.IsFinite(scaled) && scaled < int.MaxValue ? Math.Max(defaultValue, (int)scaled) : defaultValue;
    }

    protected override void OnStart()
    {
        var dpi = World.Screen.Dpi;
        if (!float.IsFinite(dpi) || dpi < 0)
        {
            World.Log.Warning($"The screen reports a density of {dpi} dots per inch; the drag threshold stays at {defaultvalue} pixels.");
        }

        World.Widgets.PixelDragThreshold = ThresholdFor(dpi, defaultvalue);
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Draws a coloured outline around the widgets on its object: the host draws
/// each widget's shape again in <see cref="EffectColor"/>, shifted by
/// <see cref="Distance"/> in the four diagonal directions, behind the widget.
/// The tool tab marks its selected tabs by enabling and disabling it.
/// </summary>
public sealed class Outline : Component
{
    public Color EffectColor = new(0, 0, 0, 0.5f);

    /// <summary>How far the outline reaches, in reference pixels (x and y).</summary>
    public Vector2 Distance = new(3, 3);
}

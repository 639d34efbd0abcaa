using EngineColor = Brimblewood.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Brimblewood.Desktop.Rendering;

/// <summary>The engine's straight-alpha colours as the card blends them: premultiplied bytes.</summary>
internal static class Premultiplied
{
    public static XnaColor From(EngineColor c)
    {
        var a = Clamp(c.A);
        return new XnaColor(Clamp(c.R) * a, Clamp(c.G) * a, Clamp(c.B) * a, a);
    }

    /// <summary>A colour with its alpha scaled, as a fading widget does to its outline.</summary>
    public static XnaColor From(EngineColor c, float alphaScale) => From(c with { A = c.A * alphaScale });

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);
}

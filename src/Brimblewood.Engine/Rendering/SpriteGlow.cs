using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// The soft outline around an item the player is holding. It belongs with a
/// <see cref="SpriteRenderer"/> on the same object; the game switches it on and
/// off through <see cref="Component.Enabled"/>, and the host draws it just
/// behind that renderer's sprite, following the sprite's shape. An object may
/// carry more than one (a strong one while held, a faint one while the mouse
/// hovers): of those switched on, the first in component order is drawn.
/// </summary>
public sealed class SpriteGlow : Component
{
    /// <summary>The outline's colour at its inner edge; it fades out towards <see cref="Width"/>.</summary>
    public Color Color = new(1f, 0.93f, 0.55f, 1f);

    /// <summary>How far the outline reaches beyond the sprite's edge, in the sprite's own texture pixels, so it grows and shrinks with the item.</summary>
    public float Width = 12f;

    [NotCopied]
    internal bool IsOn;

    protected internal override void OnActivate()
    {
        IsOn = true;
        RenderersFindGlow();
    }

    protected internal override void OnDeactivate()
    {
        IsOn = false;
        RenderersFindGlow();
    }

    private void RenderersFindGlow()
    {
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            (components[i] as SpriteRenderer)?.FindGlow();
        }
    }
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// The rectangle a new collider takes from its object's sprite: the drawn
/// sprite's rectangle in the object's own units (mirroring included), so a
/// freshly made item can be picked wherever it shows.
/// </summary>
internal static class SpriteFit
{
    public static bool TryGetSpriteRect(SceneObject obj, out Bounds2D rect)
    {
        foreach (var renderer in obj.Components)
        {
            if (renderer is SpriteRenderer { IsDestroyed: false, Sprite: not null } withSprite)
            {
                rect = withSprite.LocalBounds;
                return true;
            }
        }

        rect = default;
        return false;
    }
}

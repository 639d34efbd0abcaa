using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    private SpriteLibrary? _sprites;

    /// <summary>Sprites loaded from the assets folder, cached and released with their scene.</summary>
    public SpriteLibrary Sprites => _sprites ??= new SpriteLibrary(this);

    /// <summary>The sprite renderers to draw, far to near.</summary>
    public SpriteDrawList DrawList => GetSystem<SpriteDrawList>();
}

using Brimblewood.Engine.Rendering;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>An ordered array of sprites: a room's item catalogue in button order, or a surface set.</summary>
public sealed class SpriteSet
{
    public Sprite[] spriteSet = [];

    public Sprite Getitem(int id) => spriteSet[id];
}

using Brimblewood.Engine.Toolkit;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    private SpriteToolkit? _toolkit;

    /// <summary>The sprite toolkit's state: its current camera.</summary>
    public SpriteToolkit Toolkit => _toolkit ??= new SpriteToolkit();
}

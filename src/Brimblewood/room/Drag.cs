using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Room;

/// <summary>A decoration item the player can press, drag, drop and double-tap.</summary>
public sealed partial class Drag : Component
{
    protected override void OnCreate()
    {
        SpriteRenderer = GetComponent<SpriteRenderer>();
    }
}

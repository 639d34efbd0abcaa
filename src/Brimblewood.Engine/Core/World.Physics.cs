using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The 2D colliders: point and area queries, trigger contacts.</summary>
    public Physics2DSystem Physics2D => GetSystem<Physics2DSystem>();

    /// <summary>The 3D box colliders and the ray casts against them.</summary>
    public Physics3DSystem Physics3D => GetSystem<Physics3DSystem>();
}

namespace Brimblewood.Engine.Physics;

/// <summary>
/// Layer masks of the physics queries: one bit per object layer, 0 to 31.
/// Layer 2 is left out of the default queries, for colliders that pointer picks
/// and point tests should not see.
/// </summary>
public static class PhysicsLayers
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    /// <summary>The mask of one layer; a layer outside 0 to 31 counts as layer 0.</summary>
    public static int MaskOf(int layer) => IsValid(layer) ? 1 << layer : 1;

    public static bool Includes(int layerMask, int layer) => (layerMask & MaskOf(layer)) != 0;

    public static bool IsValid(int layer) => (uint)layer < 32;
}

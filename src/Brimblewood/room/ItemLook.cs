using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Room;

/// <summary>
/// What the player changes on a placed item: its place (depth included), its
/// size and whether it is mirrored. A move, a grow or shrink and a mirror are
/// undone by putting the look back exactly, to the bit.
/// </summary>
public readonly record struct ItemLook(Vector3 Position, Vector3 Scale, bool Flip)
{
    public static ItemLook Of(SceneObject item) =>
        new(item.Transform.Position, item.Transform.LocalScale, item.GetComponent<SpriteRenderer>()?.FlipX ?? false);

    /// <summary>Gives the item this look; a change of mirroring is recorded in the store as the control panel records it.</summary>
    public void Apply(SceneObject item)
    {
        item.Transform.Position = Position;
        item.Transform.LocalScale = Scale;
        ItemEdits.SetFlip(item, Flip);
    }
}

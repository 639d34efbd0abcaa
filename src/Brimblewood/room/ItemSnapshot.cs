using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Room;

/// <summary>
/// Everything that makes a placed item itself, kept so that an undone delete
/// or throw-away (or a redone create) brings it back as it was: its name, the
/// catalogue sprite it shows, its look, its turn and its tag.
/// </summary>
public sealed record ItemSnapshot(string Name, int SpriteIndex, ItemLook Look, Quaternion Rotation, string Tag)
{
    /// <summary>The item as it is now, with <paramref name="look"/> in place of its own when given (a throw-away keeps the look from before the carry).</summary>
    public static ItemSnapshot Of(SceneObject item, ItemLook? look = null)
    {
        var drag = item.GetComponent<Drag>();
        var sprite = item.GetComponent<SpriteRenderer>()?.Sprite;
        var index = drag?.set is { } set && sprite is not null ? Array.IndexOf(set.spriteSet, sprite) : -1;
        if (index < 0)
        {
            index = item.World.Services.Settings.GetInt(item.Name, -1);
        }

        return new ItemSnapshot(item.Name, index, look ?? ItemLook.Of(item), ItemWiggle.RestingRotation(item), CollisionDetector.ItemTag);
    }
}

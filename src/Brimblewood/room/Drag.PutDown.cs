using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Room;

/// <summary>
/// Where and how the item was last put down, for the bin: the bin takes what the
/// player puts into it, never what only comes to touch it afterwards (an item
/// grown or shrunk with the control panel, or moved any way but carrying it).
/// An item is put down when it is carried and let go, and when it first takes
/// its place in the room (brought back with the room, or made by the tool tab).
/// </summary>
public sealed partial class Drag
{
    /// <summary>The last put-down; null until the item has taken its place.</summary>
    [NotCopied]
    private PutDown? _putDown;

    /// <summary>How the item was last put down: at which place, at which size, and whether the player carried it there.</summary>
    public readonly record struct PutDown(Vector2 Place, Vector2 Size, bool Carried);

    /// <summary>
    /// How the item was last put down, while it still lies exactly so (not held,
    /// same place, same size); null once anything but a put-down changed it.
    /// </summary>
    public PutDown? LyingAsPutDown =>
        !Draging && _putDown is { } last && last.Place == Flat(Transform.Position) && last.Size == Flat(Transform.LocalScale) ? last : null;

    private void RecordPutDown(bool carried) => _putDown = new PutDown(Flat(Transform.Position), Flat(Transform.LocalScale), carried);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

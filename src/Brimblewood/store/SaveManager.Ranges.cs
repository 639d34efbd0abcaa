using System.Globalization;
using System.Numerics;
using Brimblewood.Room;

namespace Brimblewood.Store;

/// <summary>
/// A restored item's stored transform within what the room can show. The transforms file may have been
/// edited by hand or damaged in a way that still reads: a place far outside the room, a size of 0 or 100,
/// a turn that is no rotation, NaN or infinity. Each such value is brought in with one log line, to
/// where a drop would put the item, the sizes the control panel makes, or no turn at all; a value in
/// range is kept to the bit. A depth nearer than a held item's is left to <see cref="LandIfHeld"/>.
/// </summary>
public sealed partial class SaveManager
{
    /// <summary>A stored turn this close to unit length is kept as stored; only one far off it is scaled back to unit length.</summary>
    private const double UnitTolerance = 1e-4;

    /// <summary>Item <paramref name="tag"/>'s stored transform, each value out of range brought in with a log line.</summary>
    private (Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? Tag) ReadInRange(byte[] file, TaggedEntryFile.EntryIndex index, int tag)
    {
        var (position, rotation, scale, objectTag) = TaggedEntryFile.ReadTransformAsStored(file, index, tag.ToString(CultureInfo.InvariantCulture));

        // The store writes every part of a transform; an entry short of some was damaged, and its item still comes back.
        if (position is null)
        {
            var spot = InRoom(new Vector3(float.NaN))!.Value;
            World.Log.Warning($"{Capitalised(Describe(tag))} of \"{filename}\" has no stored place; it is put where new items appear, at {Show(spot)}.");
            position = spot;
        }

        if (rotation is null || scale is null)
        {
            World.Log.Warning($"{Capitalised(Describe(tag))} of \"{filename}\" has no stored {(rotation is null ? scale is null ? "turn or size" : "turn" : "size")}; it keeps the new item's.");
        }

        if (position is { } p && InRoom(p) is { } place)
        {
            World.Log.Warning($"{Capitalised(Describe(tag))} of \"{filename}\" was stored at {Show(p)}, outside the room; it is put at {Show(place)}.");
            position = place;
        }

        if (rotation is { } r && AsRotation(r) is { } turn)
        {
            World.Log.Warning($"{Capitalised(Describe(tag))} of \"{filename}\" was stored turned by {Show(r)}, which is no rotation; it is turned by {Show(turn)}.");
            rotation = turn;
        }

        if (scale is { } s && InPanelReach(s, prefab!.Transform.LocalScale) is { } size)
        {
            World.Log.Warning($"{Capitalised(Describe(tag))} of \"{filename}\" was stored at size {Show(s)}, beyond the sizes the control panel makes; it is {Show(size)}.");
            scale = size;
        }

        return (position, rotation, scale, objectTag);
    }

    /// <summary>The place a drop would give the item (NaN: where new items appear; no farther back than an item lies), or null when it is there already.</summary>
    private static Vector3? InRoom(Vector3 p)
    {
        var kept = new Vector3(
            float.IsNaN(p.X) ? NewItemSpot.X : Math.Clamp(p.X, Drag.MinX, Drag.MaxX),
            float.IsNaN(p.Y) ? NewItemSpot.Y : Math.Clamp(p.Y, Drag.MinY, Drag.MaxY),
            float.IsNaN(p.Z) || p.Z > DepthCounter.Farthest ? DepthCounter.Farthest : p.Z);
        return Same(kept, p) ? null : kept;
    }

    /// <summary>A size the control panel can leave the item at (NaN: the template's), or null when it is one already; the depth side is kept unless it is not a finite number.</summary>
    private static Vector3? InPanelReach(Vector3 s, Vector3 template)
    {
        static float Side(float side, float fallback) =>
            float.IsNaN(side) ? fallback
            : side < Addon.SmallestReach ? Addon.MinScale
            : side > Addon.LargestReach ? Addon.MaxScale
            : side;

        var kept = new Vector3(Side(s.X, template.X), Side(s.Y, template.Y), float.IsFinite(s.Z) ? s.Z : template.Z);
        return Same(kept, s) ? null : kept;
    }

    /// <summary>A unit quaternion (no turn for one of zero, NaN or infinite length), or null when the stored one is one already.</summary>
    private static Quaternion? AsRotation(Quaternion q)
    {
        var length = Math.Sqrt(((double)q.X * q.X) + ((double)q.Y * q.Y) + ((double)q.Z * q.Z) + ((double)q.W * q.W));
        if (!double.IsFinite(length) || length < 1e-6)
        {
            return Quaternion.Identity;
        }

        return Math.Abs(length - 1) <= UnitTolerance
            ? null
            : new Quaternion((float)(q.X / length), (float)(q.Y / length), (float)(q.Z / length), (float)(q.W / length));
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static string Show(Vector3 v) => FormattableString.Invariant($"({v.X}, {v.Y}, {v.Z})");

    private static string Show(Quaternion q) => FormattableString.Invariant($"({q.X}, {q.Y}, {q.Z}, {q.W})");
}

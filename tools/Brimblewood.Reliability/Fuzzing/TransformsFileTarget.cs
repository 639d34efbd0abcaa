using System.Globalization;
using System.Numerics;
using System.Text;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// The room's transforms file (tagged entries: the item count, then one
/// transform per item), read as the room store reads it when the room opens —
/// find the entries before any damage, read the count (or, when the damage took
/// it, count the items up to the first entry), index the entries, read the
/// transform of every item counted — and as it reads the old file when the room
/// is left and the new entries are put in front. Its one documented failure is
/// a <see cref="StoreFormatException"/>.
/// </summary>
public sealed class TransformsFileTarget : ReaderTarget
{
    public override string Name => "transforms file";

    public override StoreFile? RoomFile => StoreFile.Transforms;

    public override IReadOnlyList<byte[]> Seeds()
    {
        var seeds = new List<byte[]>
        {
            Leave([], []),
            Leave([], [Item(9, 6, -1)]),
            Leave([], [Item(4, 8.2f, -3), Item(12.5f, 2.25f, -7, scale: 1.45f), Item(0.1f, 9.5f, -95000, rotation: 0.3f)]),
            Leave([], [.. Enumerable.Range(0, 40).Select(i => Item(i * 0.4f, 0.5f + i * 0.2f, -i, scale: 0.85f + i * 0.05f))]),
        };

        // Leaving with fewer items than last time keeps the older, higher entries after the new ones.
        var three = Leave([], [Item(1, 1, -1), Item(2, 2, -2), Item(3, 3, -3)]);
        seeds.Add(Leave(three, [Item(5, 5, -9, tag: "Untagged")]));
        seeds.Add(Leave(three, []));
        return seeds;
    }

    public override IReadOnlyList<byte[]> Tokens { get; } =
    [
        [TaggedEntryFile.EntryMarker], [TaggedEntryFile.KindFollows], [TaggedEntryFile.Terminator],
        [0x56, 0x08, 0xA8, 0xE2], [0x76, 0xFA, 0x7A, 0x09], [4], [0x80, 0x80, 0x80, 0x80, 0x08], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
        [0x00, 0x00, 0xC0, 0x7F], [0x00, 0x00, 0x80, 0x7F], [0x00, 0x00, 0x80, 0xFF],
        Encoding.UTF8.GetBytes("\u000BprefabCount"), Encoding.UTF8.GetBytes("\u0006Player"), [1, (byte)'0'], [1, (byte)'1'],
    ];

    /// <summary>Each entry's tag length and value length, and the numbers inside its value.</summary>
    public override IReadOnlyList<NumberField> FieldsOf(byte[] file)
    {
        var fields = new List<NumberField>();
        var at = 0;
        while (at + 1 < file.Length && file[at] == TaggedEntryFile.EntryMarker && fields.Count < 512)
        {
            var tagLength = file[at + 1];
            fields.Add(new NumberField(at + 1, 1, false));
            var lengthAt = at + 2 + tagLength;
            if (tagLength >= 0x80 || lengthAt + 4 > file.Length)
            {
                break;
            }

            fields.Add(new NumberField(lengthAt, 4, false));
            var length = BitConverter.ToInt32(file, lengthAt);
            var body = lengthAt + 4;
            if (length < 6 || length > file.Length - body)
            {
                break;
            }

            // The value kind; the count (an integer) or the property count (a transform); the object tag's length.
            fields.Add(new NumberField(body + 1, 4, false));
            fields.Add(new NumberField(body + 5, length == 10 ? 4 : 1, false));
            if (length > 52)
            {
                fields.Add(new NumberField(body + 46, 1, false));
            }

            at = body + length;
        }

        return fields;
    }

    public override ReadResult Read(byte[] file, object? prepared)
    {
        // Leaving the room reads the old file to keep its other entries; that never fails, it keeps what it can.
        TaggedEntryFile.Compose(file, [TaggedEntryFile.IntegerEntry(SaveManager.CountTag, 1)], out var damaged);

        // Opening it restores from the entries before any damage; a file with none is moved aside.
        var readableLength = TaggedEntryFile.ReadableLength(file, out var damage);
        if (damage is not null && readableLength == 0)
        {
            throw new StoreFormatException(damage);
        }

        var readable = file.AsSpan(0, readableLength);
        var index = TaggedEntryFile.Index(readable);
        var count = damage is not null && !index.Holds(SaveManager.CountTag)
            ? index.RestorableCount(int.MaxValue)
            : TaggedEntryFile.ReadInteger(readable, SaveManager.CountTag);
        var restored = 0;
        for (var i = 0; i < index.RestorableCount(count); i++)
        {
            try
            {
                TaggedEntryFile.ReadTransform(readable, index, i.ToString(CultureInfo.InvariantCulture));
                restored++;
            }
            catch (StoreFormatException)
            {
                // The store skips an item it cannot read and goes on with the next.
            }
        }

        return new ReadResult($"read {RecordFileTarget.Bucket(TaggedEntryFile.Tags(readable).Count)} entries, {RecordFileTarget.Bucket(restored)} items{(damage is null ? string.Empty : ", damaged")}",
            (damaged, readableLength, damage));
    }

    public override bool IsDocumentedFailure(Exception exception) => exception is StoreFormatException;

    /// <summary>
    /// Saving and opening agree on where a file is damaged, and saving nothing
    /// new into a file keeps exactly its entries before the damage, byte for byte:
    /// a file whose every entry reads comes back whole.
    /// </summary>
    public override string? CheckAfter(byte[] file, object? prepared, ReadResult result)
    {
        var (damaged, readableLength, damage) = ((bool, int, string?))result.Value!;
        if (damaged != (damage is not null))
        {
            return damaged
                ? "a file whose every entry reads was taken for damaged when it was saved into"
                : "a damaged file was saved into as if it were whole";
        }

        var kept = TaggedEntryFile.Compose(file, [], out _);
        return kept.AsSpan().SequenceEqual(file.AsSpan(0, readableLength)) ? null : "saving nothing new into a file changed its entries before the damage";
    }

    private static TaggedEntryFile.StoredTransform Item(float x, float y, float z, float scale = 1, float rotation = 0, string tag = "Player") =>
        new(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation), new Vector3(scale, scale, 1), tag);

    /// <summary>The file after leaving a room with these items, as the room store saves it onto the old file.</summary>
    private static byte[] Leave(byte[] old, TaggedEntryFile.StoredTransform[] items)
    {
        var entries = new List<TaggedEntryFile.Entry> { TaggedEntryFile.IntegerEntry(SaveManager.CountTag, items.Length) };
        entries.AddRange(items.Select((t, i) => TaggedEntryFile.TransformEntry(i.ToString(CultureInfo.InvariantCulture), t)));
        return TaggedEntryFile.Compose(old, entries, out _);
    }
}

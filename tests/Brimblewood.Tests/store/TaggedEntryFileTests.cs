/*
 * Pins down the byte layout of a file of tagged entries and how it is read, saved over and
 * salvaged after damage. IntegerEntry and TransformEntry build entries, Compose merges them into
 * an existing file, and ReadInteger and ReadTransform find them again by tag. Compose and
 * ReadableLength keep the sound entries in front of the damage, whereas reading a bad or missing
 * entry throws StoreFormatException.
 */
using System.Numerics;
using Brimblewood.Store;
using static Brimblewood.Store.TaggedEntryFile;

namespace Brimblewood.Tests.Store;

public class TaggedEntryFileTests
{
    private static readonly StoredTransform Bed = new(new Vector3(3, 4, -7), Quaternion.Normalize(new Quaternion(0, 0, 0.3f, 0.95f)), new Vector3(1.2f, 1.2f, 1), "Player");

    [Fact]
    public void The_count_entry_is_27_bytes_laid_out_as_the_format_fixes()
    {
        var entry = IntegerEntry("prefabCount", 2).Bytes;

        Assert.Equal(27, entry.Length);
        // The length field, 10, counts what follows it: 0xFF, four kind bytes, the four-byte
        // integer and the 0x7B terminator. With the marker, the tag's length byte, its 11 letters
        // and the field's own 4 bytes, that makes 27.
        Assert.Equal(
            new byte[] { 0x7E, 0x0B }.Concat("prefabCount"u8.ToArray()).Concat(new byte[] { 10, 0, 0, 0, 0xFF, 0x56, 0x08, 0xA8, 0xE2, 2, 0, 0, 0, 0x7B }),
            entry);
    }

    [Fact]
    public void A_transform_entry_round_trips()
    {
        // The bytes of a single entry already form a readable file, so no Compose is needed here.
        var file = TransformEntry("0", Bed).Bytes;

        // Marker, tag, length, kind: 12 bytes; the value: count, ten floats, the tag text; the terminator.
        Assert.Equal(1 + 2 + 4 + 1 + 4 + (1 + 10 * 4 + 1 + 6) + 1, file.Length);
        var (position, rotation, scale, tag) = ReadTransform(file, "0");
        Assert.Equal(Bed.Position, position);
        Assert.Equal(Bed.Rotation, rotation);
        Assert.Equal(Bed.Scale, scale);
        Assert.Equal("Player", tag);
    }

    [Fact]
    public void Saving_puts_the_newest_entry_first_and_keeps_the_rest_in_order()
    {
        // A first exit with three items, then one with two: saved as count, 0, 1 each time.
        byte[] file = [];
        foreach (var count in new[] { 3, 2 })
        {
            var saved = new List<Entry> { IntegerEntry("prefabCount", count) };
            saved.AddRange(Enumerable.Range(0, count).Select(i => TransformEntry(i.ToString(), Bed with { Tag = $"t{count}{i}" })));
            file = Compose(file, saved, out var damaged);
            Assert.False(damaged);
        }

        // Each saved entry replaces its older namesake and goes to the front. The first pass
        // leaves 2, 1, 0, prefabCount; the second makes that prefabCount, 2, 1, 0, then 0,
        // prefabCount, 2, 1, and ends as below. Entry 2 stays from the first exit, so the count,
        // not the entries present, tells how many items were saved last.
        Assert.Equal(["1", "0", "prefabCount", "2"], Tags(file));
        Assert.Equal(2, ReadInteger(file, "prefabCount"));
        Assert.Equal("t21", ReadTransform(file, "1").Tag);
        Assert.Equal("t32", ReadTransform(file, "2").Tag);
    }

    [Fact]
    public void Saving_over_a_damaged_file_keeps_the_readable_entries_before_the_damage()
    {
        var old = Compose([], [TransformEntry("0", Bed), TransformEntry("1", Bed)], out _);
        var damaged = old.Concat(new byte[] { 0x42, 1, 2, 3 }).ToArray();

        var file = Compose(damaged, [IntegerEntry("prefabCount", 1)], out var wasDamaged);

        Assert.True(wasDamaged);
        Assert.Equal(["prefabCount", "1", "0"], Tags(file));
    }

    public static TheoryData<string, byte[], int> Damaged()
    {
        // Newest first puts entry 1 in front and makes entry 0 the second, so damage to the second
        // leaves just entry 1 readable. A cut after four bytes falls inside the first entry's
        // length field and leaves nothing.
        var two = Compose([], [TransformEntry("0", Bed), TransformEntry("1", Bed)], out _);
        var first = TransformEntry("1", Bed).Bytes.Length;
        return new TheoryData<string, byte[], int>
        {
            { "stray bytes after the entries", [.. two, 0x42, 1, 2, 3], two.Length },
            { "cut inside the second entry", two[..^5], first },
            { "cut inside the first entry's length", two[..4], 0 },
            { "a terminator lost in the second entry", [.. two[..^1], 0x00], first },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_readable_part_of_a_file_ends_where_the_first_damaged_entry_starts(string what, byte[] file, int readable)
    {
        Assert.Equal(readable, ReadableLength(file, out var damage));
        Assert.False(string.IsNullOrEmpty(damage), what);
        Assert.Equal(file[..readable], Compose(file, [], out var composedOverDamage));
        Assert.True(composedOverDamage, what);

        // Cut back to its readable length, the file must count as undamaged; where that length is
        // 0, this covers the empty file.
        var whole = file[..readable];
        Assert.Equal(readable, ReadableLength(whole, out var none));
        Assert.Null(none);
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var good = TransformEntry("0", Bed).Bytes;
        var nan = TransformEntry("0", Bed with { Position = new Vector3(float.NaN, 0, 0) }).Bytes;
        var wrongKind = IntegerEntry("0", 5).Bytes;
        var badMarker = (byte[])good.Clone();
        badMarker[0] = 0x7D;
        var longLength = (byte[])good.Clone();
        // Offset 3 follows the marker, the tag's length byte and its one character. Adding a
        // positive offset to int.MaxValue overflows an int, and the reader must still answer with
        // a format error.
        BitConverter.GetBytes(int.MaxValue).CopyTo(longLength, 3);
        return new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "bad marker", badMarker },
            { "length past the end", longLength },
            { "truncated", good[..^3] },
            { "not a number", nan },
            { "an integer where a transform belongs", wrongKind },
            { "missing tag", TransformEntry("7", Bed).Bytes },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_entry_fails_with_a_format_error(string what, byte[] file)
    {
        // Catches whatever is thrown, so a wrong exception type, or none at all, is reported with
        // the name of the case.
        var error = Record.Exception(() => ReadTransform(file, "0"));
        Assert.True(error is StoreFormatException, $"{what}: {error?.GetType().Name}");
    }

    [Fact]
    public void Identifiers_name_a_file_and_a_tag()
    {
        Assert.Equal(("SavedPrefabs_Bedroom.txt", "prefabCount"), ParseIdentifier("SavedPrefabs_Bedroom.txt?tag=prefabCount"));
        Assert.Throws<StoreFormatException>(() => ParseIdentifier("no tag here"));
    }
}

/*
 * Checks the record file's writer, its strict reader and its salvaging reader on records built by
 * the Items helper. Written bytes are decoded independently by NrbfDecoder or read back, including
 * the capacity and change counter each list carries. Damaged copies are then made by patching or
 * cutting good bytes: Read must answer them with StoreFormatException, while Salvage returns what
 * precedes the damage, or null when nothing usable is there. ThreeItems is shared by the salvage
 * cases, so they clone it before changing a byte.
 */
using System.Formats.Nrbf;
using Brimblewood.Store;

namespace Brimblewood.Tests.Store;

public class RecordFileTests
{
    /// <summary>
    /// Adds each name and flag once, so both lists end with a change counter equal to the number of
    /// items.
    /// </summary>
    private static ObjectData Items(params (string Name, bool Flip)[] items)
    {
        var data = new ObjectData();
        foreach (var (name, flip) in items)
        {
            data.name.Add(name);
            data.IsFlip.Add(flip);
        }

        return data;
    }

    [Fact]
    public void A_written_record_is_a_valid_binary_object_stream_with_the_fixed_shape()
    {
        var data = Items(("bedroom_bed_canopy", true), ("bedroom_lamp_star", false));
        // One assignment after two additions takes the flags' counter to 3 while the names' stays
        // at 2, which shows that the two are stored separately.
        data.IsFlip[1] = true;

        var bytes = RecordFileWriter.Write(data);

        // An independent decoder of the format reads what we wrote.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("ObjectData", root.TypeName.FullName);
        Assert.Equal("Brimblewood", root.TypeName.AssemblyName?.Name);
        Assert.Equal(["name", "IsFlip"], root.MemberNames);

        var names = root.GetClassRecord("name")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[System.String", names.TypeName.FullName);
        Assert.Equal(2, names.GetInt32("_size"));
        Assert.Equal(2, names.GetInt32("_version"));
        var items = (SZArrayRecord<string>)names.GetSerializationRecord("_items")!;
        // Two names sit in storage of four, so the decoded array ends in two nulls; the flag array
        // ends in two false values in the same way.
        Assert.Equal(new string?[] { "bedroom_bed_canopy", "bedroom_lamp_star", null, null }, items.GetArray().ToArray());

        var flags = root.GetClassRecord("IsFlip")!;
        Assert.Equal(3, flags.GetInt32("_version"));
        Assert.Equal([true, true, false, false], ((SZArrayRecord<bool>)flags.GetSerializationRecord("_items")!).GetArray());
    }

    /// <summary>
    /// Storage starts at 4 with the first item and doubles when full, so 5 items need 8 slots, 9
    /// need 16, and 300 pass 256 and need 512. An empty list has none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(9, 16)]
    [InlineData(300, 512)]
    public void Capacity_grows_like_the_runtime_list_and_empty_slots_are_encoded_as_null_runs(int count, int capacity)
    {
        var data = Items(Enumerable.Range(0, count).Select(i => ($"item_{i}", i % 2 == 0)).ToArray());

        var bytes = RecordFileWriter.Write(data);
        var back = RecordFileReader.Read(bytes);

        Assert.Equal(capacity, back.name.Capacity);
        Assert.Equal(capacity, back.IsFlip.Capacity);
        Assert.Equal(count, back.name.Version);
        Assert.Equal(data.name, back.name);
        Assert.Equal(data.IsFlip, back.IsFlip);
        var decoded = (SZArrayRecord<string>)NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes)).GetClassRecord("name")!.GetSerializationRecord("_items")!;
        Assert.Equal(capacity, decoded.Length);

        // Read back and written again, the file is the same to the byte.
        Assert.Equal(bytes, RecordFileWriter.Write(back));
    }

    /// <summary>
    /// Three additions are stored as capacity 4 and counter 3. The removal and the additions of d
    /// and e bring the counter to 6 with all four slots full, so f doubles the storage to 8 and
    /// makes the counter 7.
    /// </summary>
    [Fact]
    public void A_read_record_continues_its_capacity_and_counter()
    {
        var back = RecordFileReader.Read(RecordFileWriter.Write(Items(("a", false), ("b", true), ("c", false))));
        back.name.RemoveAt(1);
        back.name.Add("d");
        back.name.Add("e");
        Assert.Equal(4, back.name.Capacity);
        back.name.Add("f");

        Assert.Equal(8, back.name.Capacity);
        Assert.Equal(7, back.name.Version);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored_and_lists_may_differ_in_length()
    {
        var data = Items(("a", true));
        data.IsFlip.Add(false);
        // The extra bytes come after the end record, where reading stops, so they must not be
        // taken for damage.
        var bytes = RecordFileWriter.Write(data).Concat(new byte[] { 1, 2, 3, 0xFF }).ToArray();

        var back = RecordFileReader.Read(bytes);

        Assert.Equal(["a"], back.name);
        Assert.Equal([true, false], back.IsFlip);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = RecordFileWriter.Write(Items(("bedroom_bed", true), ("bedroom_rug", false)));
        var otherClass = (byte[])good.Clone();
        var at = IndexOf(otherClass, "ObjectData"u8.ToArray());
        otherClass[at] = (byte)'X';
        var hugeArray = (byte[])good.Clone();
        // The last byte of value 15 opens the flag array, which is the final storage in the file.
        // Its length follows that byte and a four-byte number, so the patch goes in 5 bytes on and
        // claims far more flags than the file has bytes.
        var flagsArray = Array.LastIndexOf(hugeArray, (byte)15);
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeArray, flagsArray + 5);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "no end record", good[..^1] },
            { "another root class", otherClass },
            { "a flag array longer than the file", hugeArray },
            { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 37 % 251)).ToArray() },
        };
    }

    /// <summary>
    /// The pseudo-random case follows a fixed formula, beginning 0, 37, 74, so it is the same on
    /// each run. Checking the exception type keeps a stray range or memory error from passing as a
    /// proper refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_fails_with_a_format_error_and_nothing_else(string what, byte[] bytes)
    {
        var error = Record.Exception(() => RecordFileReader.Read(bytes));
        Assert.True(error is StoreFormatException, $"{what}: {error?.GetType().Name} {error?.Message}");
    }

    /// <summary>Three items, the last mirrored; "kitchen_stove" is stored as the second name.</summary>
    private static readonly byte[] ThreeItems = RecordFileWriter.Write(Items(("kitchen_fridge", false), ("kitchen_stove", false), ("kitchen_kettle", true)));

    /// <summary>Damage to <see cref="ThreeItems"/>, and what can still be read of it.</summary>
    public static TheoryData<string, byte[], string[], int[], bool[], bool> Salvageable()
    {
        var badName = (byte[])ThreeItems.Clone();
        // Replaces the s of "stove". Salvage puts U+FFFD in its place and lists index 1 as
        // unreadable, and the third name and its flag keep their positions.
        badName[IndexOf(badName, "stove"u8.ToArray())] = 0xFF;

        // The record ends with the flag storage (capacity 4) and the end record.
        return new TheoryData<string, byte[], string[], int[], bool[], bool>
        {
            { "a name that is not UTF-8", badName, ["kitchen_fridge", "kitchen_\uFFFDtove", "kitchen_kettle"], [1], [false, false, true], false },
            { "cut inside the second name", ThreeItems[..(IndexOf(ThreeItems, "stove"u8.ToArray()) + 2)], ["kitchen_fridge"], [], [false], true },
            { "cut inside the flags", ThreeItems[..^3], ["kitchen_fridge", "kitchen_stove", "kitchen_kettle"], [], [false, false, false], true },
            { "no end record", ThreeItems[..^1], ["kitchen_fridge", "kitchen_stove", "kitchen_kettle"], [], [false, false, true], true },
        };
    }

    /// <summary>
    /// The bad name alone does not end the reading, so Stop stays null there and is set for the
    /// three cuts. Each name gets a flag even where the flags were lost: a cut that leaves two of
    /// them gives the third name false, although it was saved as true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Salvageable))]
    public void A_damaged_record_gives_every_name_and_flag_before_the_damage_each_in_its_place(string what, byte[] bytes, string[] names, int[] unreadable, bool[] flags, bool stopsShort)
    {
        // The strict reader must refuse the same bytes, so a caller has to ask for salvage
        // explicitly.
        Assert.Throws<StoreFormatException>(() => RecordFileReader.Read(bytes));

        var salvaged = RecordFileReader.Salvage(bytes);

        Assert.True(salvaged is not null, what);
        Assert.Equal(names, salvaged.Data.name);
        Assert.Equal(unreadable, salvaged.UnreadableNames);
        Assert.Equal(flags, salvaged.Data.IsFlip);
        Assert.Equal(stopsShort, salvaged.Stop is not null);

        // Written again it is a whole record, read back as it was salvaged.
        var again = RecordFileReader.Read(RecordFileWriter.Write(salvaged.Data));
        Assert.Equal(names, again.name);
        Assert.Equal(flags, again.IsFlip);
    }

    public static TheoryData<string, byte[]> Unsalvageable()
    {
        var otherClass = (byte[])ThreeItems.Clone();
        otherClass[IndexOf(otherClass, "ObjectData"u8.ToArray())] = (byte)'X';
        // The flags list has the same size and counter, so the pattern occurs for it too; the
        // first match is the names list, which is written first. A size of 99 then stands against
        // storage of 4.
        var oversized = (byte[])ThreeItems.Clone();
        // The names list's size, just before its counter (3) at the end of its header: more names than storage.
        BitConverter.GetBytes(99).CopyTo(oversized, IndexOf(oversized, [3, 0, 0, 0, 3, 0, 0, 0]));
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut before the first name", ThreeItems[..(IndexOf(ThreeItems, "fridge"u8.ToArray()) - 5)] },
            { "another root class", otherClass },
            { "more names than their storage", oversized },
            { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 37 % 251)).ToArray() },
        };
    }

    /// <summary>
    /// Null is the answer both for a record of the wrong kind and for one with no whole name. The
    /// early cut leaves only "kit" of the first name, which is not enough to bring back an item.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unsalvageable))]
    public void A_record_that_is_not_a_room_record_or_holds_no_readable_name_salvages_nothing(string what, byte[] bytes)
    {
        Assert.True(RecordFileReader.Salvage(bytes) is null, what);
    }

    /// <summary>
    /// Gives the first match, or -1 when there is none. Callers use the result as an offset without
    /// checking it, so a pattern passed here has to occur in the record.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        return -1;
    }
}

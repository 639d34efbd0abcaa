/*
 * Holds the record reader and writer against the runtime's legacy formatter, in both directions,
 * and against records that are cut, make false claims or are laid out differently. The first tests
 * apply the same edits to runtime lists and to ObjectData, then compare bytes and contents. The
 * later ones take a small written record and patch its bytes: ClaimingStorage changes the storage
 * and size claims, and NamesAfterTheirStorage can reorder its result. The patches find their
 * places by byte pattern, so they depend on the object numbers the writer gives out.
 */
using Brimblewood.Store;

namespace Brimblewood.Tests.Store;

public class RecordFileCompatibilityTests
{
    /// <summary>
    /// The counts cover an empty list, storage that is exactly full at 4 and storage that has just
    /// grown at 5. Removals apply in turn, so in 299, 5, 5 the second 5 takes out what was item 6.
    /// </summary>
    public static TheoryData<int, int[]> Histories => new()
    {
        // Items added, then the indices removed afterwards.
        { 0, [] },
        { 1, [] },
        { 4, [] },
        { 5, [] },
        { 9, [3, 0] },
        { 300, [299, 5, 5] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Our_record_file_is_byte_for_byte_what_the_legacy_formatter_writes(int added, int[] removed)
    {
        var (names, flags) = (new List<string>(), new List<bool>());
        var data = new ObjectData();
        for (var i = 0; i < added; i++)
        {
            names.Add($"kitchen_item_{i}");
            flags.Add(i % 3 == 0);
            data.name.Add($"kitchen_item_{i}");
            data.IsFlip.Add(i % 3 == 0);
        }

        foreach (var index in removed)
        {
            names.RemoveAt(index);
            flags.RemoveAt(index);
            data.name.RemoveAt(index);
            data.IsFlip.RemoveAt(index);
        }

        if (added > 0)
        {
            // Assigning through the indexer raises a runtime list's change counter without
            // altering its count. The counter is stored in the file, so ObjectData's list has to
            // count this step too for the bytes to match.
            flags[0] = !flags[0];
            data.IsFlip[0] = !data.IsFlip[0];
        }

        var ours = RecordFileWriter.Write(data);

        Assert.Equal(LegacyFormatterOracle.Write(names, flags), ours);
        var back = LegacyFormatterOracle.Read(ours);
        Assert.Equal(names, back.name);
        Assert.Equal(flags, back.IsFlip);
    }

    /// <summary>
    /// The reader must accept a foreign library name, follow a reference back to an earlier text
    /// and allow two flags beside three names. The capacity of 4 is what a runtime list has after
    /// three additions.
    /// </summary>
    [Fact]
    public void Files_the_legacy_formatter_wrote_load_whatever_the_library_and_however_texts_are_shared()
    {
        // The same text object twice in the list is written once and then referenced.
        var shared = "bathroom_duck";
        var names = new List<string> { shared, "bathroom_tub", shared };
        var bytes = LegacyFormatterOracle.Write(names, [true, false], library: "SomeOtherGame, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null");

        var data = RecordFileReader.Read(bytes);

        Assert.Equal(names, data.name);
        Assert.Equal([true, false], data.IsFlip);
        Assert.Equal(4, data.name.Capacity);
    }

    [Fact]
    public void Every_truncation_of_a_small_file_fails_cleanly()
    {
        var data = new ObjectData();
        data.name.Add("livingroom_sofa");
        data.IsFlip.Add(true);
        var bytes = RecordFileWriter.Write(data);

        // Runs from no bytes at all to everything but the end record. Any other exception type,
        // such as an index out of range, fails the test with the length of the cut.
        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Record.Exception(() => RecordFileReader.Read(bytes.AsSpan(0, length)));
            Assert.True(error is StoreFormatException, $"cut at {length}: {error?.GetType().Name}");
        }
    }

    /// <summary>
    /// A record of two names whose storage claims <paramref name="slots"/> slots, the empty
    /// ones written as one long null run, and whose list claims <paramref name="size"/> names.
    /// </summary>
    private static byte[] ClaimingStorage(int slots, int size)
    {
        var data = new ObjectData();
        data.name.Add("bathroom_duck");
        data.IsFlip.Add(false);
        data.name.Add("bathroom_tub");
        data.IsFlip.Add(true);
        var bytes = RecordFileWriter.Write(data);
        var storage = IndexOf(bytes, [17, 5, 0, 0, 0]);
        // Four slots with two names leave a run of two empty ones, written as 13 and a one-byte
        // count. It is replaced by 14 and a four-byte count, so 1 << 30 slots give a run of
        // 1,073,741,822 and the file grows by only three bytes.
        var emptySlots = IndexOf(bytes, [13, 2], storage);
        var patched = bytes[..emptySlots].Concat(new byte[] { 14 }).Concat(BitConverter.GetBytes(slots - 2)).Concat(bytes[(emptySlots + 2)..]).ToArray();
        // The claimed length follows the record's type byte and four-byte number, hence the 5. The
        // offset still holds in the patched copy because the replaced run lies after it.
        BitConverter.GetBytes(slots).CopyTo(patched, storage + 5);
        BitConverter.GetBytes(size).CopyTo(patched, IndexOf(patched, [9, 5, 0, 0, 0]) + 5);
        return patched;
    }

    public static TheoryData<int> VastStorage => [1 << 30, Array.MaxLength];

    [Theory]
    [MemberData(nameof(VastStorage))]
    public void A_tiny_record_claiming_vast_storage_loads_its_names_without_setting_the_storage_aside(int slots)
    {
        var bytes = ClaimingStorage(slots, 2);
        // A first read outside the measurement, so that one-time set-up is not counted. The
        // counter covers this thread only, which keeps tests running alongside out of the figure.
        RecordFileReader.Read(bytes);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var data = RecordFileReader.Read(bytes);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The claimed storage would take gigabytes; the file is under a kilobyte.
        Assert.True(allocated < 256 * 1024, $"reading a file of {bytes.Length} bytes set aside {allocated} bytes");
        Assert.Equal(["bathroom_duck", "bathroom_tub"], data.name);
        Assert.Equal([false, true], data.IsFlip);
        Assert.Equal(slots, data.name.Capacity);
        Assert.Equal(bytes, RecordFileWriter.Write(data));
    }

    /// <summary>
    /// With two real names, a size of 3 fits storage of 1 &lt;&lt; 30 slots but would make an empty
    /// slot count as a name, so it must be refused like the plainer contradictions.
    /// </summary>
    public static TheoryData<string, int, int> Impossible => new()
    {
        { "storage larger than a list can hold", Array.MaxLength + 1, 2 },
        { "a size beyond the storage", 1 << 20, (1 << 20) + 1 },
        { "a size beyond the names the storage holds", 1 << 30, 3 },
        { "a negative size", 1 << 30, -1 },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_record_claiming_what_no_list_can_be_is_refused(string what, int slots, int size)
    {
        var error = Record.Exception(() => RecordFileReader.Read(ClaimingStorage(slots, size)));

        Assert.True(error is StoreFormatException, $"{what}: {error?.GetType().Name} {error?.Message}");
    }

    /// <summary>
    /// The same record with its names written after everything else and the
    /// storage referring to them: a layout none of the record's writers lay
    /// down, which only the decoder's array of the whole storage can follow.
    /// </summary>
    private static byte[] NamesAfterTheirStorage(byte[] bytes)
    {
        var first = IndexOf(bytes, [6, 7, 0, 0, 0]);
        var second = IndexOf(bytes, [6, 8, 0, 0, 0], first);
        // A text record is a type byte, a four-byte number, a one-byte length and the text. For
        // "bathroom_tub" that is 6 + 12, so the next record starts 18 bytes on.
        var afterSecond = second + 6 + bytes[second + 5];
        return
        [
            .. bytes[..first], 9, 7, 0, 0, 0, 9, 8, 0, 0, 0,
            .. bytes[afterSecond..^1], .. bytes[first..afterSecond], 11, // the end record
        ];
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1 << 30, false)]
    public void A_record_laid_out_otherwise_loads_while_its_storage_is_no_larger_than_its_file(int slots, bool loads)
    {
        var bytes = NamesAfterTheirStorage(ClaimingStorage(slots, 2));

        var error = Record.Exception(() => Assert.Equal(["bathroom_duck", "bathroom_tub"], RecordFileReader.Read(bytes).name));

        // The inner assertion runs inside the recorded call, so wrong names also count as an error
        // and fail the case that should load.
        Assert.True(loads ? error is null : error is StoreFormatException, error?.ToString());
    }

    /// <summary>
    /// Throws when the pattern is missing, so that no patch lands at a wrong offset and leaves a
    /// test passing for another reason.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle, int from = 0)
    {
        for (var i = from; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        throw new InvalidOperationException("the pattern is not in the record");
    }
}

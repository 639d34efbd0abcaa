using Brimblewood.Store;

namespace Brimblewood.Tests.Store;

public class RecordFileCompatibilityTests
{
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
            flags[0] = !flags[0];
            data.IsFlip[0] = !data.IsFlip[0];
        }

        var ours = RecordFileWriter.Write(data);

        Assert.Equal(LegacyFormatterOracle.Write(names, flags), ours);
        var back = LegacyFormatterOracle.Read(ours);
        Assert.Equal(names, back.name);
        Assert.Equal(flags, back.IsFlip);
    }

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

        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Record.Exception(() => RecordFileReader.Read(bytes.AsSpan(0, length)));
            Assert.True(error is StoreFormatException, $"cut at {length}: {error?.GetType().Name}");
        }
    }

    [Fact]
    public void A_tiny_file_claiming_a_vast_name_list_is_refused()
    {
        var data = new ObjectData();
        data.name.Add("a");
        var patched = RecordFileWriter.Write(data);
        // Make the name storage claim 2^30 slots, filled by one long null run.
        var arrayAt = Array.IndexOf(patched, (byte)17);
        BitConverter.GetBytes(1 << 30).CopyTo(patched, arrayAt + 5);
        var nullRunAt = Array.IndexOf(patched, (byte)13, arrayAt);
        var tail = patched[(nullRunAt + 2)..];
        var head = patched[..nullRunAt];
        var longRun = new byte[] { 14 }.Concat(BitConverter.GetBytes((1 << 30) - 1)).ToArray();

        var error = Record.Exception(() => RecordFileReader.Read(head.Concat(longRun).Concat(tail).ToArray()));

        Assert.IsType<StoreFormatException>(error);
    }
}

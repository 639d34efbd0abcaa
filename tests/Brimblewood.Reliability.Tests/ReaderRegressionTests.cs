using System.Numerics;
using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Store;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Reliability;

/// <summary>Damaged files the fuzzer once tripped a reader with, kept so the faults stay fixed.</summary>
public class ReaderRegressionTests
{
    public static TheoryData<string, string> FoundInputs => new()
    {
        // A count whose bytes are a float's: the room store looked for two billion items.
        { "transforms", "7E0B707265666162436F756E740A000000FF5608A8E20000C07F7B" },
        // A setting whose name is not UTF-8: reading the name threw past the store.
        { "settings", "7B22223A322C22223A312C22223A312C22223A332C22FE223A352C22223A332C22223A377D" },
        // A setting whose name escapes half a character: the same, by another road.
        { "settings", "7B22223A372C225C225C7564383030223A317D" },
        // A picture claiming 4096 × 4096 on packing that asks for a preset dictionary: the size check's unpacker threw.
        { "picture", "89504E470D0A1A0A0000000D4948445200001000000010000806000000F2A32417000000084944415478200000000063605D22B7020000000049454E44AE426082" },
    };

    [Theory]
    [MemberData(nameof(FoundInputs))]
    public void A_damaged_file_that_once_tripped_a_reader_is_read_or_refused_as_documented(string reader, string hex)
    {
        var report = FuzzCampaign.Replay(ReaderTargets.ByName[reader](), [Convert.FromHexString(hex)]);

        Assert.True(report.Passed, report.ToString());
    }

    /// <summary>
    /// Settings damaged on every line: reading on after the damage copied the rest of the file at each
    /// line, so a file of many such lines cost its size squared.
    /// </summary>
    [Fact]
    public void Settings_damaged_on_every_line_are_read_in_a_bound_of_their_size()
    {
        var file = Encoding.UTF8.GetBytes("{\n" + string.Concat(Enumerable.Repeat("\"\n", 1900)) + "  \"b\",\n}");

        var report = FuzzCampaign.Replay(ReaderTargets.ByName["settings"](), [file]);

        Assert.True(report.Passed, report.ToString());
    }

    [Fact]
    public void A_room_whose_item_count_is_damaged_opens_with_the_items_its_file_holds()
    {
        var folder = new MemoryDataFolder();
        var record = new ObjectData();
        record.name.Add("bathroom_duck");
        record.IsFlip.Add(false);
        record.name.Add("bathroom_towel");
        record.IsFlip.Add(true);
        folder.WriteAllBytes("SaveFile.dat", RecordFileWriter.Write(record));
        folder.WriteAllBytes("SavedPrefabs.txt", TaggedEntryFile.Compose([],
        [
            TaggedEntryFile.IntegerEntry(SaveManager.CountTag, 100_000),
            TaggedEntryFile.TransformEntry("0", new(new Vector3(3, 4, -2), Quaternion.Identity, Vector3.One, "Player")),
            TaggedEntryFile.TransformEntry("1", new(new Vector3(7, 2, -5), Quaternion.Identity, new Vector3(1.5f, 1.5f, 1), "Player")),
        ], out _));
        var lines = new MemoryLogSink();

        var room = TestRoom.Open(folder, extra: world => world.Log.AddSink(lines));

        var items = room.Store.createdPrefabs;
        Assert.Equal(["bathroom_duck", "bathroom_towel"], items.Select(i => i.Name));
        Assert.Equal(new Vector3(7, 2, -5), items[1].Transform.Position);
        Assert.Single(lines.Texts, t => t.Contains("counts 100000 items", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Texts, t => t.Contains("could not be restored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_setting_whose_name_is_not_text_is_skipped_and_the_others_are_kept()
    {
        var folder = new MemoryDataFolder();
        var bytes = Encoding.UTF8.GetBytes("{\"Mute\": 1, \"\\ud800\": 2, \"X\": 3, \"TutClear\": 1}");
        bytes[Array.IndexOf(bytes, (byte)'X')] = 0xFE;
        folder.WriteAllBytes(JsonSettingsStore.FileName, bytes);
        var lines = new MemoryLogSink();

        var store = new JsonSettingsStore(folder, new DebugLog(lines));

        Assert.Equal([new("Mute", 1), new("TutClear", 1)], store.All);
        Assert.Equal(2, lines.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.True(folder.Exists("settings.json"));
    }
}

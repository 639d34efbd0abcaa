using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Reliability.Soak;
using Brimblewood.Store;

namespace Brimblewood.Tests.Reliability;

/// <summary>
/// The judge the fuzzer and the soak share for rooms opened over damaged files:
/// where an item lives in each file, what counts as untouched, and when a loss
/// is accounted for.
/// </summary>
public class DamagedRoomTests
{
    [Fact]
    public void Every_slot_of_a_record_ends_where_its_name_and_its_flag_end()
    {
        var record = new ObjectData();
        string[] names = ["bedroom_lamp", "küche_ß", new string('w', 200)];
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
        {
            record.name.Add(name);
            record.IsFlip.Add(i != 1);
        }

        var bytes = RecordFileWriter.Write(record);
        var (nameEnds, flagEnds) = StoredSlots.OfRecord(bytes, names.Length);

        for (var i = 0; i < names.Length; i++)
        {
            Assert.True(bytes.AsSpan(0, nameEnds[i]).EndsWith(Encoding.UTF8.GetBytes(names[i])), $"name {i}");
            Assert.Equal(i != 1, bytes[flagEnds[i] - 1] == 1);
        }

        Assert.True(flagEnds[^1] < bytes.Length);
    }

    [Fact]
    public void Every_entry_of_a_transforms_file_ends_where_a_walk_of_whole_entries_can_stop()
    {
        var room = RoomFollowThrough.Create();

        var ends = StoredSlots.OfTransforms(room.Transforms);

        Assert.Equal(7, ends.Count);
        Assert.Equal(room.Transforms.Length, ends["prefabCount"]);
        Assert.All(ends.Values, end => Assert.Equal(end, TaggedEntryFile.ReadableLength(room.Transforms.AsSpan(0, end), out _)));
    }

    [Fact]
    public void A_setting_ends_one_byte_past_its_value_so_a_digit_added_to_it_touches_it()
    {
        var file = JsonSettingsStore.Serialise([new("SaveLayer", -42), new("Bedroom_Floor", 3)]);
        var ends = StoredSlots.OfSettings(file);
        var grown = file.ToList();
        grown.Insert(Encoding.UTF8.GetString(file).IndexOf("-42", StringComparison.Ordinal) + 3, (byte)'7');

        Assert.True(StoredSlots.SharedStart(file, [.. grown]) < ends["SaveLayer"]);
        Assert.True(file[ends["Bedroom_Floor"] - 1] is (byte)'\n' or (byte)',');
    }

    public static TheoryData<string, bool, bool> Accounts => new()
    {
        // A line about the whole file, and the damaged bytes kept aside.
        { "\"SaveFile_Bedroom.dat\" could not be read (bad name); it was moved aside to \"SaveFile_Bedroom.dat.damaged\".", true, true },
        // The same line, but no copy of the bytes anywhere.
        { "\"SaveFile_Bedroom.dat\" could not be read (bad name); it was moved aside to \"SaveFile_Bedroom.dat.damaged\".", false, false },
        // A line about this very item.
        { "Item 2 of \"SaveFile_Bedroom.dat\" could not be restored: entry \"2\" holds another kind of value", true, true },
        // A line about another item says nothing about this one.
        { "Item 5 of \"SaveFile_Bedroom.dat\" could not be restored: entry \"5\" holds another kind of value", true, false },
        // A line about another file.
        { "\"settings.json\" could not be read; it was moved aside.", true, false },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public void A_lost_item_is_accounted_for_only_by_a_line_about_it_or_its_whole_file_and_a_copy_of_the_damaged_bytes(string line, bool copyKept, bool accounted)
    {
        var damaged = new byte[] { 1, 2, 3 };
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes("SaveFile_Bedroom.dat", [9, 9]);
        folder.WriteAllBytes("SaveFile_Bedroom.dat.damaged", copyKept ? damaged : [4, 5, 6]);

        Assert.Equal(accounted, DamageJudge.LossAccountedFor(folder, "SaveFile_Bedroom.dat", damaged, [new LogEntry(LogLevel.Warning, line)], 2, "bedroom_lamp"));
    }

    [Fact]
    public void A_part_of_the_game_failing_is_a_fault_but_a_damaged_file_is_not()
    {
        Assert.NotNull(DamageJudge.CodeFault([new(LogLevel.Error, "SaveManager.OnStart on \"SaveManager\" failed: NullReferenceException: oops")]));
        Assert.NotNull(DamageJudge.CodeFault([new(LogLevel.Warning, "LoadAllPrefabs stopped: IndexOutOfRangeException: Index was outside the bounds of the array.")]));
        Assert.Null(DamageJudge.CodeFault([new(LogLevel.Warning, "LoadAllPrefabs stopped: StoreFormatException: entry \"3\" is cut short")]));
    }

    public static TheoryData<StoreFile, string> HarmlessDamage => new()
    {
        // Junk after the last entry: every item is untouched and must come back at its place.
        { StoreFile.Transforms, "junk" },
        { StoreFile.Record, "junk" },
        { StoreFile.Settings, "junk" },
        // Cut inside the count: every item's entry is whole, the count is not.
        { StoreFile.Transforms, "cut 5" },
        // A settings file cut before the surfaces: what went may show the room's own.
        { StoreFile.Settings, "cut 60" },
    };

    [Theory]
    [MemberData(nameof(HarmlessDamage))]
    public void A_room_opened_over_a_damaged_file_gives_back_what_the_damage_left_untouched(StoreFile file, string damage)
    {
        var room = RoomFollowThrough.Create();
        var good = room.FileOf(file);
        var damaged = damage == "junk" ? [.. good, 0x7E, 0xFF, 0x00, 0x13] : good[..(good.Length - int.Parse(damage[4..], System.Globalization.CultureInfo.InvariantCulture))];

        var found = room.Follow(file, damaged);

        Assert.True(found is null, $"{found}{Environment.NewLine}{string.Join(Environment.NewLine, room.LastLog.Where(e => e.Level != LogLevel.Info))}");
    }

    [Fact]
    public void The_soak_notices_damage_whose_loss_the_game_keeps_no_copy_of()
    {
        var options = new SoakOptions(400, Seed: 11) { DamageRate = 1, FolderSeenByGame = folder => new CopylessFolder(folder) };

        var failure = Assert.Throws<SoakFailure>(() => RoomSoak.Run(options));

        Assert.Contains("nor kept the damaged file aside", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>A data folder where a file moved aside is gone and no copy kept aside is ever written: the log then tells of a copy that is not there.</summary>
    private sealed class CopylessFolder(IDataFolder real) : DataFolderDecorator(real)
    {
        public override void Move(string fromPath, string toPath) => Inner.Delete(fromPath);

        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
        {
            if (!relativePath.Contains(".damaged", StringComparison.Ordinal) && !relativePath.Contains(".unrestored", StringComparison.Ordinal))
            {
                Inner.WriteAllBytes(relativePath, bytes);
            }
        }
    }
}

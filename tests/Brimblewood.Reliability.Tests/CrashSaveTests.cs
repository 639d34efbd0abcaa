using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Crashing;
using Brimblewood.Store;

namespace Brimblewood.Tests.Reliability;

/// <summary>
/// The game's executable killed with SIGKILL while it saves, a few dozen times;
/// the long run is the reliability tool's "crash" command. Beside it, the
/// judge of a killed folder is shown to catch what it looks for.
/// </summary>
[Collection(ChildGameTests.Name)]
public sealed class CrashSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brimblewood-judge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Killing_the_game_while_it_saves_never_loses_or_damages_what_it_saved()
    {
        var report = CrashHarness.Run(new CrashOptions(30, Seed: 7));

        Assert.True(report.Passed, report.ToString());
        Assert.Equal(30, report.Kills);
        Assert.True(report.KilledAtAWrite > 0, report.ToString());
    }

    public static TheoryData<string, bool> Leftovers => new()
    {
        { "the first version", true },
        { "the second version", true },
        { "the second version cut short", false },
        { "nothing", false },
        { "the first version, and a readable copy moved aside", false },
    };

    /// <summary>
    /// A run that logged "a", wrote the record once, logged "b", wrote it again,
    /// logged "c" — killed after "b" reached its log: the first write surely
    /// completed, the second may have.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_killed_folder_passes_only_with_a_whole_version_the_game_had_written_by_then(string left, bool passes)
    {
        var journal = new Journal();
        var log = new DebugLog(journal);
        var folder = new JournalFolder(new MemoryDataFolder(), journal);
        var first = Record("kitchen_table_round");
        var second = Record("kitchen_table_round", "kitchen_chair_rose");
        log.Info("a");
        folder.WriteAllBytes("SaveFile_Kitchen.dat", first);
        log.Info("b");
        folder.WriteAllBytes("SaveFile_Kitchen.dat", second);
        log.Info("c");

        var start = Directory.CreateDirectory(Path.Combine(_dir, "start")).FullName;
        var killed = Directory.CreateDirectory(Path.Combine(_dir, "killed", "logs")).Parent!.FullName;
        File.WriteAllText(Path.Combine(killed, "logs", "brimblewood.log"), "--- session ---\nBrimblewood starts with the data folder \"x\" and seed 1.\na\nb\n");
        var record = Path.Combine(killed, "SaveFile_Kitchen.dat");
        switch (left)
        {
            case "the first version":
                File.WriteAllBytes(record, first);
                break;
            case "the second version":
                File.WriteAllBytes(record, second);
                break;
            case "the second version cut short":
                File.WriteAllBytes(record, second[..^3]);
                break;
            case "the first version, and a readable copy moved aside":
                File.WriteAllBytes(record, first);
                File.WriteAllBytes(record + ".damaged", second);
                break;
        }

        var outcome = KillCheck.Judge(start, killed, journal, ranToEnd: false);

        Assert.True(passes == outcome.Problem is null, outcome.Problem ?? "no problem found");
        Assert.Equal(2, outcome.LogLines);
    }

    public static TheoryData<string, int, bool> Reopenings => new()
    {
        { "nothing", 0, true },
        { "nothing", 5, false },
        { "both items", 5, true },
        { "both items", 10, true },
        { "the second item alone, at its own place", 10, true },
        { "the second item alone, at its own place", 12, true },
        { "the second item alone, at its own place", 9, false },
        { "the second item alone, at the first item's place", 12, false },
        { "both items, the second where new items appear", 5, true },
        { "both items, the second mirrored as it never was", 5, false },
        { "both items", 12, false },
    };

    /// <summary>
    /// A session that saved a table and a chair (its first write after log
    /// line 3), moved the chair (after line 6), then deleted the table (after
    /// line 10): a room opened after a kill must show one of the states the
    /// log allows, each item at a place of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reopenings))]
    public void A_reopened_room_passes_only_with_a_state_the_session_had_and_every_item_at_a_place_of_its_own(string shown, int lines, bool passes)
    {
        var table = new SeenItem("kitchen_table_round");
        var chair = new SeenItem("kitchen_chair_rose");
        table.Places.Add(new Vector3(4, 3, -2));
        chair.Places.UnionWith([new Vector3(12, 7, -3), new Vector3(14, 5, -5)]);
        foreach (var item in new[] { table, chair })
        {
            item.Scales.Add(Vector3.One);
            item.Mirrored.Add(false);
        }

        var history = new RoomHistory("Kitchen");
        history.States.Add((-1, []));
        history.States.Add((3, [table, chair]));
        history.States.Add((10, [chair]));
        ShownItem Table(Vector3 at, bool mirror = false) => new(table.Name, at, Vector3.One, mirror);
        ShownItem Chair(Vector3 at, bool mirror = false) => new(chair.Name, at, Vector3.One, mirror);
        List<ShownItem> room = shown switch
        {
            "the second item alone, at its own place" => [Chair(new Vector3(14, 5, -5))],
            "the second item alone, at the first item's place" => [Chair(new Vector3(4, 3, -2))],
            "both items, the second where new items appear" => [Table(new Vector3(4, 3, -2)), Chair(new Vector3(9, 6, -40))],
            "both items, the second mirrored as it never was" => [Table(new Vector3(4, 3, -2)), Chair(new Vector3(12, 7, -3), mirror: true)],
            "nothing" => [],
            _ => [Table(new Vector3(4, 3, -2)), Chair(new Vector3(12, 7, -3))],
        };

        var problem = history.Judge(room, lines, ranToEnd: false);

        Assert.True(passes == problem is null, problem ?? "no problem found");
    }

    private static byte[] Record(params string[] names)
    {
        var data = new ObjectData();
        foreach (var name in names)
        {
            data.name.Add(name);
            data.IsFlip.Add(false);
        }

        return RecordFileWriter.Write(data);
    }
}

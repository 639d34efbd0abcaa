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
[Collection(ProcessWideTests.Name)]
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

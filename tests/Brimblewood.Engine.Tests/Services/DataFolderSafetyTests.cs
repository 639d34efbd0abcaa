/*
 * Plants links, FIFOs, oversized files and leftover temporary names in a real folder under the
 * system's temporary path, then checks how DiskDataFolder and JsonSettingsStore deal with them.
 * The constructor also makes a sibling folder with one text file, and tests that plant links to it
 * compare that text at the end, so a write that followed a link would show. Tests that need links
 * or mkfifo return early on other systems than Linux and check nothing there. Reads that might
 * block run as a task limited by Patience.
 */
using System.Diagnostics;
using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Services;

/// <summary>
/// What others can leave in the data folder on a Linux disk: links out of it,
/// FIFOs, endless devices, huge files, names planted where a write puts its
/// temporary file. Each is refused as a file that cannot be read, and nothing
/// outside the folder is ever written.
/// </summary>
public sealed class DataFolderSafetyTests : IDisposable
{
    /// <summary>Far longer than any of these reads takes; only a read that waits for ever reaches it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and Dispose
    /// can delete the whole tree.
    /// </summary>
    private readonly string _base = Path.Combine(Path.GetTempPath(), "brimblewood-safety-" + Guid.NewGuid().ToString("N"));

    public DataFolderSafetyTests()
    {
        // Must come before the text file is written, because File.WriteAllText does not create
        // missing folders.
        Directory.CreateDirectory(Outside);
        Folder = new DiskDataFolder(Path.Combine(_base, "data"));
        File.WriteAllText(OutsideFile, "someone else's file");
    }

    private string Outside => Path.Combine(_base, "elsewhere");

    private string OutsideFile => Path.Combine(Outside, "notes.txt");

    private DiskDataFolder Folder { get; }

    public void Dispose() => Directory.Delete(_base, recursive: true);

    /// <summary>
    /// The picture is the row that lies in a subfolder, so the tests using these names also cover a
    /// parent folder that has to be made first.
    /// </summary>
    public static TheoryData<string> StoreFiles => new() { "SaveFile_Bedroom.dat", "SavedPrefabs_Bedroom.txt", "settings.json", "TempImages/Bedroom.png" };

    [Theory]
    [MemberData(nameof(StoreFiles))]
    public void A_link_out_of_the_folder_is_never_read_and_a_write_replaces_the_link_not_its_target(string file)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Folder.CreateFolder(DataPaths.ParentOf(file) ?? string.Empty);
        File.CreateSymbolicLink(Folder.FullPath(file), OutsideFile);

        var refused = Assert.Throws<RefusedFileException>(() => Folder.ReadAllBytes(file));
        Assert.Contains("leads out of the data folder", refused.Message);
        Assert.Throws<RefusedFileException>(() => Folder.ReadStart(file, 10, out _));

        // The link is still in place here. The checks below show that the write put a plain file
        // under its name and left the target's text alone.
        Folder.WriteAllBytes(file, [1, 2, 3]);

        Assert.Equal("someone else's file", File.ReadAllText(OutsideFile));
        Assert.Null(new FileInfo(Folder.FullPath(file)).LinkTarget);
        Assert.Equal([1, 2, 3], Folder.ReadAllBytes(file));
    }

    [Fact]
    public void A_link_to_another_file_of_the_folder_is_read()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Folder.WriteAllBytes("SaveFile_Bedroom.dat", [7, 8]);
        // A relative target is resolved from the link's own folder, so this link stays inside the
        // data folder and is followed.
        File.CreateSymbolicLink(Folder.FullPath("SaveFile_Kitchen.dat"), "SaveFile_Bedroom.dat");

        Assert.Equal([7, 8], Folder.ReadAllBytes("SaveFile_Kitchen.dat"));
    }

    [Fact]
    public void Nothing_is_written_renamed_or_deleted_in_a_folder_that_is_a_link_out_of_the_data_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Here the parent folder is the link, not the file. Outside does hold a notes.txt, so a
        // move, delete or read that followed the link would find a real file to act on.
        Directory.CreateSymbolicLink(Folder.FullPath("TempImages"), Outside);

        Assert.Throws<RefusedFileException>(() => Folder.WriteAllBytes("TempImages/notes.txt", [1]));
        Assert.Throws<RefusedFileException>(() => Folder.WriteAllBytes("TempImages/new/room.png", [1]));
        Assert.Throws<RefusedFileException>(() => Folder.CreateFolder("TempImages/new"));
        Assert.Throws<RefusedFileException>(() => Folder.Move("TempImages/notes.txt", "TempImages/notes.txt.damaged"));
        Assert.Throws<RefusedFileException>(() => Folder.Delete("TempImages/notes.txt"));
        Assert.Throws<RefusedFileException>(() => Folder.ReadAllBytes("TempImages/notes.txt"));

        // A single remaining name shows that no folder "new", no temporary file and no ".damaged"
        // copy was made on the far side.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
        Assert.Equal("someone else's file", File.ReadAllText(OutsideFile));
    }

    [Theory]
    [MemberData(nameof(StoreFiles))]
    public async Task A_fifo_in_place_of_a_file_is_refused_at_once(string file)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Folder.CreateFolder(DataPaths.ParentOf(file) ?? string.Empty);
        MakeFifo(Folder.FullPath(file));

        // Opening a FIFO for reading normally blocks until a writer comes. The read therefore runs
        // on a pool thread, and WaitAsync turns a stuck one into a TimeoutException, which fails
        // the test instead of hanging it.
        var refused = await Assert.ThrowsAsync<RefusedFileException>(() => Task.Run(() => Folder.ReadAllBytes(file)).WaitAsync(Patience));
        Assert.Contains("is a FIFO, not a plain file", refused.Message);
        await Assert.ThrowsAsync<RefusedFileException>(() => Task.Run(() => Folder.ReadStart(file, 10, out _)).WaitAsync(Patience));
    }

    [Theory]
    [InlineData("settings.json", StoredFileLimits.Settings)]
    [InlineData("SaveFile_Bedroom.dat", StoredFileLimits.RoomRecord)]
    [InlineData("TempImages/Bedroom.png", StoredFileLimits.Picture)]
    public void A_file_beyond_its_kinds_limit_is_refused_whole_but_its_start_can_be_read(string file, int limit)
    {
        Folder.WriteAllBytes(file, [1, 2, 3]);
        using (var stream = File.OpenWrite(Folder.FullPath(file)))
        {
            // SetLength grows the file to one byte over the limit without writing the content out;
            // the grown part reads as zeros, hence the 0 after 1, 2, 3 below.
            stream.SetLength(limit + 1L);
        }

        var refused = Assert.Throws<RefusedFileException>(() => Folder.ReadAllBytes(file));
        Assert.Contains($"more than the {limit} bytes", refused.Message);
        Assert.Equal([1, 2, 3, 0], Folder.ReadStart(file, 4, out var cut));
        Assert.True(cut);

        using (var stream = File.OpenWrite(Folder.FullPath(file)))
        {
            // Cut back to exactly the limit, which still counts as allowed.
            stream.SetLength(limit);
        }

        Assert.Equal(limit, Folder.ReadAllBytes(file).Length);
    }

    [Fact]
    public void The_memory_folder_holds_to_the_same_limits()
    {
        var folder = new MemoryDataFolder();
        // The write itself takes the oversized content; it is the whole read that refuses it,
        // while a read of the start still works.
        folder.WriteAllBytes("settings.json", new byte[StoredFileLimits.Settings + 1]);

        Assert.Throws<RefusedFileException>(() => folder.ReadAllBytes("settings.json"));
        Assert.Equal(4, folder.ReadStart("settings.json", 4, out _).Length);
    }

    [Fact]
    public void A_write_never_goes_through_a_name_planted_beside_its_target_and_leaves_no_temporary_file()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The name earlier versions wrote through, planted as a link, and a file a crashed write left.
        File.CreateSymbolicLink(Folder.FullPath("SaveFile_Bedroom.dat.tmp"), OutsideFile);
        // This has the same form as the names CreateTemporary makes. It must survive, since a
        // write removes its own temporary file and not those it finds.
        File.WriteAllBytes(Folder.FullPath("SaveFile_Bedroom.dat.0123abcd.tmp"), [9, 9]);

        Folder.WriteAllBytes("SaveFile_Bedroom.dat", [1, 2]);
        Folder.WriteAllBytes("SaveFile_Bedroom.dat", [3, 4]);

        Assert.Equal("someone else's file", File.ReadAllText(OutsideFile));
        Assert.Equal([3, 4], Folder.ReadAllBytes("SaveFile_Bedroom.dat"));
        // Listing order is up to the file system, so the names are sorted before comparing.
        // Besides the target there are just the two planted names, so neither write left anything
        // behind.
        Assert.Equal(
            ["SaveFile_Bedroom.dat", "SaveFile_Bedroom.dat.0123abcd.tmp", "SaveFile_Bedroom.dat.tmp"],
            Directory.GetFileSystemEntries(Folder.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_takes_its_temporary_file_away()
    {
        // A folder where the file should be: the rename over it fails.
        Folder.CreateFolder("SaveFile_Bedroom.dat");

        // ThrowsAny also accepts subclasses of IOException, so the test does not depend on which
        // one the failed rename gives.
        Assert.ThrowsAny<IOException>(() => Folder.WriteAllBytes("SaveFile_Bedroom.dat", [1, 2]));

        Assert.Equal(["SaveFile_Bedroom.dat"], Directory.GetFileSystemEntries(Folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_is_named_after_its_target_and_made_new()
    {
        var target = Folder.FullPath("SavedPrefabs_Bedroom.txt");

        string first, second;
        // Both streams are open together, so the second name has to be found while the first file
        // still exists.
        using (DataFolderFiles.CreateTemporary(target, out first))
        using (DataFolderFiles.CreateTemporary(target, out second))
        {
        }

        Assert.Matches(@"^SavedPrefabs_Bedroom\.txt\.[0-9a-f]{8}\.tmp$", Path.GetFileName(first));
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// The texts pick an arm of the switch below; "/dev/zero" has none of its own and is used as
    /// the link's target in the default arm.
    /// </summary>
    public static TheoryData<string> NotSettings => new() { "fifo", "/dev/zero", "huge", "outside" };

    [Theory]
    [MemberData(nameof(NotSettings))]
    public async Task Settings_that_are_no_plain_file_of_the_folder_are_moved_aside_at_once_and_written_afresh(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Folder.FullPath(JsonSettingsStore.FileName);
        switch (what)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "huge":
                // The file begins with valid settings, so an empty store afterwards shows that its
                // start was not taken for the whole.
                File.WriteAllText(path, "{\"Mute\": 1}");
                using (var stream = File.OpenWrite(path))
                {
                    stream.SetLength(StoredFileLimits.Settings * 4L);
                }

                break;
            case "outside":
                File.CreateSymbolicLink(path, OutsideFile);
                break;
            default:
                File.CreateSymbolicLink(path, what);
                break;
        }

        var lines = new MemoryLogSink();
        // The constructor does the reading and the moving aside, so it is what has to run under
        // the time limit.
        var store = await Task.Run(() => new JsonSettingsStore(Folder, new DebugLog(lines))).WaitAsync(Patience);

        Assert.Empty(store.All);
        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The start and end of the line are the same for all four kinds; the reason between them
        // differs and is left open.
        Assert.StartsWith("\"settings.json\" could not be read (\"settings.json\" ", line.Text);
        Assert.EndsWith("it was moved aside to \"settings.json.damaged\".", line.Text);

        store.SetInt("Mute", 1);
        // After the move the name is free, so this makes a new file. In the "outside" row, writing
        // through the old link would change the other file's text, which is checked last.
        store.Flush();
        Assert.Equal("{\n  \"Mute\": 1\n}", File.ReadAllText(path).ReplaceLineEndings("\n"));
        Assert.Equal("someone else's file", File.ReadAllText(OutsideFile));
    }

    /// <summary>
    /// Uses the system's mkfifo program, which must be on the path. The exit code is checked so
    /// that a FIFO that was not made fails here and not later for a misleading reason.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void Settings_with_every_form_an_editor_leaves_are_read_from_the_disk()
    {
        // Combines a byte order mark, a line comment and a trailing comma. Strict JSON allows
        // neither of the last two, yet the file must load and not be moved aside as damaged.
        File.WriteAllBytes(Folder.FullPath("settings.json"), Encoding.UTF8.GetBytes("\uFEFF{ \"Mute\": 1, // muted\n \"TutClear\": 1, }"));

        var store = new JsonSettingsStore(Folder, new DebugLog());

        Assert.Equal([new("Mute", 1), new("TutClear", 1)], store.All);
        Assert.False(Folder.Exists("settings.json.damaged"));
    }
}

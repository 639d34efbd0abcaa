/*
 * Opens a headless kitchen over a memory or disk folder whose stored record or transform file has
 * been spoiled, and checks what comes back, what is kept aside and what is written again. Each
 * test lets SavedRoom build and save three items, then changes the stored bytes or wraps the
 * folder, and opens the room once more. Items, At and Mirrored look through the static SaveManager
 * instance, so they show the room as it stands at the moment of the call. Bytes needed for
 * comparison are copied out before that opening, because opening a damaged room rewrites its
 * files.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Store;

/// <summary>
/// The real kitchen opened over its two stored files as disks and people leave them: a record with a name
/// that is not text or cut short, files that cannot be read at all, and files grown far beyond what the game
/// writes. What reads comes back in its own place; what does not is kept aside, never written over.
/// </summary>
public sealed class DamagedStoreFileTests : IDisposable
{
    private const string Records = "SaveFile_Kitchen.dat";
    private const string Transforms = "SavedPrefabs_Kitchen.txt";
    /// <summary>
    /// Three different places, so an item that slipped into its neighbour's position after a
    /// damaged load fails the comparison.
    /// </summary>
    private static readonly Vector2[] Places = [new(7, 5), new(12.5f, 2.25f), new(15, 8)];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own folder. Only the disk tests create it, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brimblewood-salvage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            // A test can end with a file whose mode is none, so the owner's read and write are
            // given back before the folder is deleted.
            foreach (var file in Directory.EnumerateFiles(_root))
            {
                SetReadable(file, true);
            }

            Directory.Delete(_root, recursive: true);
        }
    }

    private static List<SceneObject> Items => SaveManager.Instance!.createdPrefabs;

    private static Vector2 At(SceneObject item) => new(item.Transform.Position.X, item.Transform.Position.Y);

    private static bool[] Mirrored => [.. Items.Select(i => i.GetComponent<SpriteRenderer>()!.FlipX)];

    /// <summary>Opens the kitchen, makes three items at <see cref="Places"/> (the last mirrored) and saves as leaving does; gives their names.</summary>
    private static (HeadlessHost Host, string[] Names) SavedRoom(IDataFolder folder)
    {
        var host = TestGame.StartInRoom(folder, GameScenes.Kitchen);
        foreach (var place in Places)
        {
            // The new item has to be the last in the list, because the next line moves Items[^1].
            // The argument runs 1, 2, 3 as the list grows.
            ToolTab.Instance!.DataSet1(Items.Count + 1);
            Items[^1].Transform.Position = new Vector3(place, Items[^1].Transform.Position.Z);
        }

        host.Step();
        // Set before the save, so that the stored flags are false, false, true. With only the last
        // one differing, a flag that fails to follow its item shows up.
        Items[2].GetComponent<SpriteRenderer>()!.FlipX = true;
        SaveManager.Instance!.OnSceneChangeSave();
        return (host, [.. Items.Select(i => i.Name)]);
    }

    /// <summary>
    /// Finds the first place where the UTF-8 bytes of the text occur. It throws when there is none,
    /// since callers add a few bytes to the result and would otherwise damage or cut the file at a
    /// meaningless offset.
    /// </summary>
    private static int OffsetOf(byte[] file, string text)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(text);
        for (var at = 0; at <= file.Length - needle.Length; at++)
        {
            if (file.AsSpan(at, needle.Length).SequenceEqual(needle))
            {
                return at;
            }
        }

        throw new InvalidOperationException($"no \"{text}\"");
    }

    [Fact]
    public void A_name_that_is_not_text_leaves_out_its_item_alone_and_every_later_item_keeps_its_own_place()
    {
        var folder = new MemoryDataFolder();
        var (host, names) = SavedRoom(folder);
        var damaged = folder.ReadAllBytes(Records);
        // The byte 0xFF occurs nowhere in valid UTF-8. Overwriting the name's fourth byte leaves
        // its length as it was, so the records after it still start where a reader expects them.
        damaged[OffsetOf(damaged, names[1]) + 3] = 0xFF;
        folder.WriteAllBytes(Records, damaged);
        var transforms = folder.ReadAllBytes(Transforms);

        TestGame.OpenRoom(host, GameScenes.Kitchen);

        Assert.Equal([names[0], names[2]], Items.Select(i => i.Name));
        // The third item must stand at Places[2]. Pairing the surviving names with positions by
        // count instead of by stored index would put it at Places[1].
        Assert.Equal([Places[0], Places[2]], Items.Select(At));
        Assert.Equal([false, true], Mirrored);
        Assert.Equal(damaged, folder.ReadAllBytes(Records + ".damaged"));
        // The transform file itself was whole, but it holds the position of an item that did not
        // come back, so its old bytes are kept as well.
        Assert.Equal(transforms, folder.ReadAllBytes(Transforms + ".unrestored"));
        // Names are counted from zero in the log, so the second one is name 1.
        Assert.Contains(host.LogLines.Texts, t => t.Contains($"Name 1 of \"{Records}\" is not valid text", StringComparison.Ordinal));

        // Both files were written again at once, still paired: a game that ends here brings back the same room.
        Assert.Equal([names[0], names[2]], RecordFileReader.Read(folder.ReadAllBytes(Records)).name);
        TestGame.OpenRoom(host, GameScenes.Kitchen);
        Assert.Equal([names[0], names[2]], Items.Select(i => i.Name));
        Assert.Equal([Places[0], Places[2]], Items.Select(At));
        Assert.Equal([false, true], Mirrored);
        Assert.Equal(damaged, folder.ReadAllBytes(Records + ".damaged"));
        // The second opening read files that were already whole, so the first kept copy is
        // unchanged and no numbered one joins it.
        Assert.False(folder.Exists(Records + ".damaged.2"));
    }

    /// <summary>Cuts of the record of <see cref="SavedRoom"/>: the items that come back, and whether they are mirrored.</summary>
    public static TheoryData<string, Func<byte[], string[], byte[]>, int[], bool[]> Cuts => new()
    {
        { "inside the second name", (record, names) => record[..(OffsetOf(record, names[1]) + 4)], [0], [false] },
        // The record ends with the flag storage (four slots) and the end record; two flags are left.
        { "inside the mirror flags", (record, _) => record[..^3], [0, 1, 2], [false, false, false] },
        { "before the end record", (record, _) => record[..^1], [0, 1, 2], [false, false, true] },
    };

    /// <summary>
    /// A cut inside the second name leaves four of its bytes, so only item 0 returns. Cutting three
    /// bytes off the end takes the end record and two of the four flag slots: flags 0 and 1 remain,
    /// and item 2, saved as mirrored, falls back to false. Losing the end record alone costs no
    /// item and no flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_record_cut_short_gives_back_the_items_it_still_names_at_their_places(string where, Func<byte[], string[], byte[]> cut, int[] back, bool[] mirrored)
    {
        var folder = new MemoryDataFolder();
        var (host, names) = SavedRoom(folder);
        var damaged = cut(folder.ReadAllBytes(Records), names);
        folder.WriteAllBytes(Records, damaged);
        var transforms = folder.ReadAllBytes(Transforms);

        TestGame.OpenRoom(host, GameScenes.Kitchen);

        Assert.Equal(back.Select(i => names[i]), Items.Select(i => i.Name));
        Assert.Equal(back.Select(i => Places[i]), Items.Select(At));
        Assert.Equal(mirrored, Mirrored);
        Assert.True(damaged.SequenceEqual(folder.ReadAllBytes(Records + ".damaged")), where);
        Assert.Equal(back.Select(i => names[i]), RecordFileReader.Read(folder.ReadAllBytes(Records)).name);
        // Only a lost name leaves a stored position without its item, so the old transform file is
        // expected aside in that case alone.
        if (back.Length < 3)
        {
            Assert.Equal(transforms, folder.ReadAllBytes(Transforms + ".unrestored"));
        }

        if (where == "inside the mirror flags")
        {
            Assert.Contains(host.LogLines.Texts, t => t.Contains("lost the mirror flags of its last 1 names", StringComparison.Ordinal));
        }
    }

    /// <summary>A disk that will not let one file be read, as a file without read permission does; it reads again once moved.</summary>
    private sealed class WithoutReadPermission(IDataFolder disk, string file, bool moveFails = false) : DataFolderDecorator(disk)
    {
        public override byte[] ReadAllBytes(string relativePath) => Denied(relativePath) ? throw Refusal(relativePath) : Inner.ReadAllBytes(relativePath);

        /// <summary>
        /// Both ways of reading have to refuse, or a caller that asks only for the start of the
        /// file would get past the denial.
        /// </summary>
        public override byte[] ReadStart(string relativePath, int maxBytes, out bool cut) =>
            Denied(relativePath) ? throw Refusal(relativePath) : Inner.ReadStart(relativePath, maxBytes, out cut);

        public override void Move(string fromPath, string toPath)
        {
            // Thrown for any path and before the inner folder is touched, so a failed move changes
            // nothing.
            if (moveFails)
            {
                throw new IOException("Read-only file system");
            }

            Inner.Move(fromPath, toPath);
            // Reached only when the inner move succeeded. From then on the refusal is lifted, so a
            // file saved afresh under the old name can be read. The constructor parameter serves
            // as the state that remembers this.
            if (fromPath == file)
            {
                file = string.Empty;
            }
        }

        private bool Denied(string path) => path == file;

        private static UnauthorizedAccessException Refusal(string path) => new($"Access to the path '{path}' is denied.");
    }

    /// <summary>
    /// Does nothing on Windows, which has no Unix file modes; Unreadable notices that the file
    /// still reads and uses its wrapper there.
    /// </summary>
    private static void SetReadable(string path, bool readable)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, readable ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        }
    }

    /// <summary>Takes the read permission from a file on the disk; where that does not stop reading (run as the superuser), a disk that refuses it stands in.</summary>
    private static IDataFolder Unreadable(DiskDataFolder disk, string file)
    {
        SetReadable(disk.FullPath(file), false);
        try
        {
            // A trial read whose result is dropped; only whether it throws matters. A refusal
            // means the real disk can serve the test, and success falls through to giving the
            // permission back and wrapping the disk.
            File.ReadAllBytes(disk.FullPath(file));
        }
        catch (UnauthorizedAccessException)
        {
            return disk;
        }

        SetReadable(disk.FullPath(file), true);
        return new WithoutReadPermission(disk, file);
    }

    [Fact]
    public void A_record_without_read_permission_is_moved_aside_before_the_room_is_saved_again()
    {
        var disk = new DiskDataFolder(_root);
        var (host, _) = SavedRoom(disk);
        var record = disk.ReadAllBytes(Records);
        var folder = Unreadable(disk, Records);
        // A new host is needed, because the first one was started on the plain disk and would not
        // go through the folder that may be the refusing wrapper.
        host = TestGame.StartInRoom(folder, GameScenes.Kitchen);

        Assert.Empty(Items);
        Assert.Contains(host.LogLines.Texts, t => t.Contains($"\"{Records}\" could not be read (UnauthorizedAccessException", StringComparison.Ordinal) && t.Contains(Records + ".damaged"));

        ToolTab.Instance!.DataSet1(1);
        SaveManager.Instance!.OnSceneChangeSave();

        // On a real disk the moved file keeps its mode of none, so the test must make it readable
        // before comparing its bytes.
        SetReadable(disk.FullPath(Records + ".damaged"), true);
        Assert.Equal(record, disk.ReadAllBytes(Records + ".damaged"));
        Assert.Single(RecordFileReader.Read(disk.ReadAllBytes(Records)).name);
    }

    /// <summary>Makes a stored file on the disk 3 GB long without using the space: the rest reads as zeros.</summary>
    private static void GrowSparse(DiskDataFolder disk, string file)
    {
        // OpenWrite does not truncate, so the saved bytes stay at the front. The long literal
        // matters: 3L << 30 is 3,221,225,472, above the largest int, while the same shift on an
        // int would come out negative.
        using var stream = File.OpenWrite(disk.FullPath(file));
        stream.SetLength(3L << 30);
    }

    [Theory]
    [InlineData(Records)]
    [InlineData(Transforms)]
    public void A_stored_file_grown_past_two_gigabytes_is_read_as_far_as_a_real_one_goes_moved_aside_and_saved_afresh(string file)
    {
        var disk = new DiskDataFolder(_root);
        var (host, names) = SavedRoom(disk);
        var written = disk.ReadAllBytes(file);
        GrowSparse(disk, file);

        TestGame.OpenRoom(host, GameScenes.Kitchen);

        Assert.Equal(names, Items.Select(i => i.Name));
        Assert.Equal(Places, Items.Select(At));
        Assert.Equal([false, false, true], Mirrored);
        // Checked by length alone, as three gigabytes do not fit in one byte array.
        Assert.Equal(3L << 30, new FileInfo(disk.FullPath(file + ".damaged")).Length);
        // No item was lost or moved, so the fresh file must equal the one saved before it was
        // grown.
        Assert.Equal(written, disk.ReadAllBytes(file));

        Items[0].Transform.Position = new Vector3(3, 3, Items[0].Transform.Position.Z);
        SaveManager.Instance!.OnSceneChangeSave();
        TestGame.OpenRoom(host, GameScenes.Kitchen);
        Assert.Equal([new Vector2(3, 3), Places[1], Places[2]], Items.Select(At));
        Assert.False(disk.Exists(file + ".damaged.2"));
    }

    [Theory]
    [InlineData(Records)]
    [InlineData(Transforms)]
    public void A_stored_file_that_can_neither_be_read_nor_moved_aside_leaves_the_visit_unsaved_and_the_player_is_told_once(string file)
    {
        var memory = new MemoryDataFolder();
        // Saved through the bare memory folder, so that both files exist before the wrapper starts
        // refusing reads and moves.
        SavedRoom(memory);
        var record = memory.ReadAllBytes(Records);
        var transforms = memory.ReadAllBytes(Transforms);
        var folder = new WithoutReadPermission(memory, file, moveFails: true);

        var host = TestGame.StartInRoom(folder, GameScenes.Kitchen);

        Assert.True(SaveManager.Instance!.IsUnsaved);
        var notice = host.World.Objects.Single(o => o.Name == "room not saved");
        Assert.True(notice.ActiveInHierarchy);
        Assert.Single(host.LogLines.Texts, t => t.Contains("can neither be read nor kept aside", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogLines.Texts, t => t.Contains("OnStart", StringComparison.Ordinal));

        // Nothing the player does this visit writes either file, nor anything beside them.
        ToolTab.Instance!.DataSet1(1);
        // The item made just before guarantees that Items[0] exists, even when the unreadable
        // record gave the room no items.
        Items[0].Transform.Position = new Vector3(4, 4, Items[0].Transform.Position.Z);
        SaveManager.Instance.OnSceneChangeSave();
        SaveManager.Instance.ChangeSettled();
        // Runs for the notice's whole time at 60 steps a second and 10 steps more, so it must have
        // been hidden by the end.
        host.Step((int)(SaveManager.NotSavedNoticeSeconds * 60) + 10);

        // Read from the memory folder directly, since the wrapper would refuse the denied file.
        Assert.Equal(record, memory.ReadAllBytes(Records));
        Assert.Equal(transforms, memory.ReadAllBytes(Transforms));
        Assert.DoesNotContain(memory.ListFiles(string.Empty), f => f.Contains(".damaged", StringComparison.Ordinal) || f.Contains(".unrestored", StringComparison.Ordinal));
        Assert.False(notice.ActiveInHierarchy);
        // Counted again after both save calls, so a message repeated at each attempt would fail
        // here.
        Assert.Single(host.LogLines.Texts, t => t.Contains("can neither be read nor kept aside", StringComparison.Ordinal));
    }
}

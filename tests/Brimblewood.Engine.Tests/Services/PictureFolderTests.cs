/*
 * Checks how kept pictures are named, listed, read and deleted, and where their folder lies. Rules
 * common to both kinds of IPictureFolder run against the disk and the memory version; those about
 * foreign files, write times, FIFOs and creating the folder need the disk.
 * PicturesFolderLocation.Resolve is tested apart from them, with its environment and file lookups
 * passed in as functions.
 */
using System.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Services;

/// <summary>The player's pictures folder, on the disk and in memory: names never collide, nothing is replaced, odd files are not read.</summary>
public sealed class PictureFolderTests : IDisposable
{
    /// <summary>
    /// Just the temporary folder at the top is created here. "Pictures" and "Brimblewood" below it
    /// are left unmade, so a test can see whether the code under test creates them.
    /// </summary>
    private readonly string _root = Path.Combine(Directory.CreateTempSubdirectory("brimblewood-kept-").FullName, "Pictures", "Brimblewood");

    /// <summary>
    /// Climbs two levels from _root to the temporary folder, which exists even when a test made
    /// nothing in it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(_root))!, recursive: true);

    public static TheoryData<string> Kinds => ["disk", "memory"];

    private IPictureFolder Make(string kind) => kind == "disk" ? new DiskPictureFolder(_root) : new MemoryPictureFolder();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pictures_kept_in_the_same_second_each_get_a_name_of_their_own_and_nothing_is_replaced(string kind)
    {
        var folder = Make(kind);
        Assert.Empty(folder.List());
        // One base name is used three times: the first keeps it plain and the next get " (2)" and
        // " (3)". The single byte tells later which picture lies under which name.
        var names = Enumerable.Range(0, 3).Select(i => folder.WriteNew("Bedroom 2026-12-24 18.30.12", [(byte)i])).ToArray();

        Assert.Equal(["Bedroom 2026-12-24 18.30.12.png", "Bedroom 2026-12-24 18.30.12 (2).png", "Bedroom 2026-12-24 18.30.12 (3).png"], names);
        Assert.Equal([0, 1, 2], names.Select(n => folder.Read(n)[0]));

        // Deleting twice is harmless, and the freed name is the first one free again.
        folder.Delete(names[1]);
        folder.Delete(names[1]);
        // " (3)" is still taken at this point, so getting " (2)" back shows that the lowest free
        // number is used and not the highest plus one.
        Assert.Equal(names[1], folder.WriteNew("Bedroom 2026-12-24 18.30.12", [9]));
        Assert.Equal([0, 9, 2], names.Select(n => folder.Read(n)[0]));
    }

    [Fact]
    public void A_file_put_there_by_someone_else_keeps_its_place_and_no_temporary_file_is_left()
    {
        var folder = new DiskPictureFolder(_root);
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "Kitchen 2026-12-24 18.30.12.png"), "theirs");

        Assert.Equal("Kitchen 2026-12-24 18.30.12 (2).png", folder.WriteNew("Kitchen 2026-12-24 18.30.12", [1, 2, 3]));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(_root, "Kitchen 2026-12-24 18.30.12.png")));
        // Their file and the new one make two; a leftover temporary file would be a third.
        Assert.Equal(2, Directory.GetFiles(_root).Length);
    }

    [Fact]
    public void The_list_is_newest_first_with_names_breaking_ties_and_only_pictures_in_it()
    {
        var folder = new DiskPictureFolder(_root);
        // A folder with a picture's ending, which the list must leave out.
        Directory.CreateDirectory(Path.Combine(_root, "a folder.png"));
        // The text file and the hidden picture get the latest time, so they would head the list if
        // they were not filtered out. The tied pair is written b first, so the order of writing
        // cannot pass for the order by name, and "newest.PNG" shows that the ending's case does
        // not matter.
        var at = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);
        (string Name, int Minutes)[] files = [("b.png", 0), ("a.png", 0), ("newest.PNG", 5), ("notes.txt", 9), (".hidden.png", 9)];
        foreach (var (name, minutes) in files)
        {
            var path = Path.Combine(_root, name);
            File.WriteAllText(path, name);
            // Set after the write, since writing would stamp the file with the current time.
            File.SetLastWriteTimeUtc(path, at.AddMinutes(minutes));
        }

        Assert.Equal(["newest.PNG", "a.png", "b.png"], folder.List().Select(p => p.Name));
        Assert.Equal(at.AddMinutes(5), folder.List()[0].WrittenUtc);
    }

    public static TheoryData<string> OddNames => ["../settings.png", "sub/x.png", "x.txt", ".png", "", ".hidden.png", "C:x.png"];

    [Theory]
    [MemberData(nameof(OddNames))]
    public void A_name_that_is_not_a_plain_picture_of_the_folder_is_refused(string name)
    {
        foreach (var folder in new IPictureFolder[] { new DiskPictureFolder(_root), new MemoryPictureFolder() })
        {
            Assert.Throws<RefusedFileException>(() => folder.Read(name));
            // Deleting a proper name that is gone does not throw, as the test of repeated names
            // shows, so the refusal here comes from the name itself.
            Assert.Throws<RefusedFileException>(() => folder.Delete(name));
        }
    }

    [Fact]
    public void A_fifo_named_like_a_picture_is_refused_and_never_waited_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Directory.CreateDirectory(_root);
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(_root, "stuck.png")]))
        {
            mkfifo.WaitForExit();
        }

        // A read that waited for a writer would not return, as nobody opens the other end; the
        // exception has to come instead of the wait.
        Assert.Throws<RefusedFileException>(() => new DiskPictureFolder(_root).Read("stuck.png"));
    }

    [Fact]
    public void The_folder_is_made_only_when_a_picture_is_kept()
    {
        var folder = new DiskPictureFolder(_root);
        // Listing a folder that is not there gives an empty list and must not create it as a side
        // effect.
        Assert.Empty(folder.List());
        Assert.False(Directory.Exists(_root));
        folder.WriteNew("Bathroom 2026-12-24 18.30.12", [1]);
        Assert.True(Directory.Exists(_root));
    }

    /// <summary>
    /// The last of two settings wins, and a slash at the end is dropped: "/srv/photos/" gives
    /// "/srv/photos/Brimblewood". A value that is bare "$HOME/", relative or unquoted does not
    /// count, and the result falls back to Pictures in the home folder.
    /// </summary>
    [Theory]
    [InlineData(true, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/data/Pictures/Brimblewood")]
    [InlineData(false, "# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/player/Bilder/Brimblewood")]
    [InlineData(false, "XDG_PICTURES_DIR=\"/srv/photos/\"", "/srv/photos/Brimblewood")]
    [InlineData(false, "XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"$HOME/B\"", "/home/player/B/Brimblewood")]
    [InlineData(false, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/player/Pictures/Brimblewood")]
    [InlineData(false, "XDG_PICTURES_DIR=\"relative/pictures\"", "/home/player/Pictures/Brimblewood")]
    [InlineData(false, "XDG_PICTURES_DIR=$HOME/unquoted", "/home/player/Pictures/Brimblewood")]
    [InlineData(false, null, "/home/player/Pictures/Brimblewood")]
    public void The_pictures_folder_is_the_data_folders_when_that_was_chosen_else_the_user_dirs_file_says_else_home_pictures(bool dataDirChosen, string? userDirs, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the rules checked here are Linux's
        }

        // The config folder has an unusual name, so the path asked for below can only have come
        // from this variable.
        var variables = new Dictionary<string, string?> { ["HOME"] = "/home/player", ["XDG_CONFIG_HOME"] = "/home/player/.cfg" };
        string? asked = null;
        // Both lookups are stand-alone functions, so the result does not depend on the machine's
        // own environment or files; the second also notes which path was requested.
        var resolved = PicturesFolderLocation.Resolve("/data", dataDirChosen, name => variables.GetValueOrDefault(name), path =>
        {
            asked = path;
            return userDirs;
        });

        Assert.Equal(expected, resolved);
        // When the data folder was chosen, the user-dirs file must not even be asked for, so the
        // noted path stays null.
        Assert.Equal(dataDirChosen ? null : "/home/player/.cfg/user-dirs.dirs", asked);
    }
}

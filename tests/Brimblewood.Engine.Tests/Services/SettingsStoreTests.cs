/*
 * Checks that settings outlive the store that wrote them, and that data folders are chosen and
 * guarded as they should be. The store tests put bytes or flushed values into a MemoryDataFolder,
 * build a JsonSettingsStore on it and compare what GetInt, HasKey or All give. The file has to be
 * in the folder before the store that is to read it is built; a second store on the same folder
 * plays the next run of the game. Where log lines matter, a MemoryLogSink collects them. The last
 * two tests leave the store aside and try the disk folder and the choice of its location.
 */
using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Services;

public class SettingsStoreTests
{
    [Fact]
    public void Flushed_values_come_back_in_a_new_store_and_unflushed_ones_do_not()
    {
        var folder = new MemoryDataFolder();
        var log = new DebugLog();
        var store = new JsonSettingsStore(folder, log);
        store.SetInt("SaveLayer", -12);
        store.SetInt("Mute", 1);
        store.Flush();
        // Set after the flush, this value is held by the first store alone, so a store opened on
        // the same folder must not know the key.
        store.SetInt("privacy", 1);

        var reopened = new JsonSettingsStore(folder, log);

        Assert.Equal(-12, reopened.GetInt("SaveLayer"));
        // The fallback 7 differs from the stored 1, so a setting lost on the way would show as 7.
        Assert.Equal(1, reopened.GetInt("Mute", 7));
        Assert.False(reopened.HasKey("privacy"));
        Assert.Equal(5, reopened.GetInt("privacy", 5));
        Assert.Equal(0, reopened.GetInt("privacy"));
    }

    /// <summary>
    /// The expected text lists settings in the order of their keys, not of the file: the row that
    /// has Sound, TutClear and then SaveLayer still reads Mute, SaveLayer, Sound, TutClear. In that
    /// row Sound is kept although a stray comma follows it, while "lost", further along the same
    /// line, is not. The last row shows that a setting after the closing brace still counts.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        // content, the settings read of it ("" for none)
        { "{\"Mute\": 1, \"Sa", "Mute=1" },
        { "[1, 2]", "" },
        { "\u0000\u0001garbage", "" },
        { "", "" },
        { "{\n  \"Mute\": 1,\n  \"SaveLayer\": oops,\n  \"TutClear\": 1\n}", "Mute=1 TutClear=1" },
        { "{\n  \"Mute\": 1\n  \"TutClear\": 1\n}", "Mute=1 TutClear=1" },
        { "{\n  \"Mute\": 1,\n  \"Sound\": 0,, \"lost\": 3\n  \"TutClear\": 1,\n  \"SaveLayer\": -4\n}", "Mute=1 SaveLayer=-4 Sound=0 TutClear=1" },
        { "{\n  \"Mute\": 1,\n  \"Sou", "Mute=1" },
        { "{\n  \"Mute\": 1\n}\n}\n  \"TutClear\": 1\n", "Mute=1 TutClear=1" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_parsed_is_moved_aside_and_every_readable_setting_is_kept(string content, string readable)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes(content));
        var lines = new MemoryLogSink();

        var store = new JsonSettingsStore(folder, new DebugLog(lines));

        // An empty store joins to "", which is what the rows without a readable setting expect.
        Assert.Equal(readable, string.Join(' ', store.All.Select(p => $"{p.Key}={p.Value}")));
        Assert.False(folder.Exists("settings.json"));
        Assert.Equal(content, Encoding.UTF8.GetString(folder.ReadAllBytes("settings.json.damaged")));
        Assert.Contains(lines.Texts, t => t.StartsWith("\"settings.json\" could not be read (") && t.EndsWith("); it was moved aside to \"settings.json.damaged\"."));

        // The next flush puts what was read back in place; the damaged file stays aside.
        store.SetInt("Mute", 0);
        store.Flush();
        var reopened = new JsonSettingsStore(folder, new DebugLog(lines));
        Assert.Equal(store.All, reopened.All);
        Assert.True(folder.Exists("settings.json.damaged"));
    }

    [Fact]
    public void A_file_as_an_editor_leaves_it_is_read_whole_and_left_in_place()
    {
        var folder = new MemoryDataFolder();
        // A byte order mark, both kinds of comment and a trailing comma lie outside strict JSON,
        // yet none of them may count as damage: nothing is logged and no file is moved aside.
        var edited = "\uFEFF{\n  // set by hand\n  \"Mute\": 1, /* quiet */\n  \"kitchen_fridge\": 3,\n  \"SaveLayer\": -12,\n}\n";
        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes(edited));
        var lines = new MemoryLogSink();

        var store = new JsonSettingsStore(folder, new DebugLog(lines));

        // Capitals sort before small letters, so kitchen_fridge comes last although it is second
        // in the file.
        Assert.Equal([new("Mute", 1), new("SaveLayer", -12), new("kitchen_fridge", 3)], store.All);
        Assert.Empty(lines.Entries);
        Assert.Equal(["settings.json"], folder.Files);
    }

    [Fact]
    public void The_file_the_game_writes_keeps_its_form()
    {
        var written = JsonSettingsStore.Serialise([new("Mute", 1), new("SaveLayer", -12)]);

        // Line endings are levelled first, so the check holds whichever newline the platform
        // writes.
        Assert.Equal("{\n  \"Mute\": 1,\n  \"SaveLayer\": -12\n}", Encoding.UTF8.GetString(written).ReplaceLineEndings("\n"));
        Assert.False(written.AsSpan().StartsWith("\uFEFF"u8));
    }

    [Fact]
    public void An_odd_value_is_skipped_and_the_readable_ones_are_kept()
    {
        var folder = new MemoryDataFolder();
        // This text parses, but three values do not fit an int: a string, 99999999999 (above
        // 2147483647) and a fraction. Each costs its own setting and one log line, not the rest of
        // the file.
        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes("{\"Mute\": 1, \"rateus\": \"yes\", \"big\": 99999999999, \"half\": 0.5, \"TutClear\": 1}"));
        var lines = new MemoryLogSink();

        var store = new JsonSettingsStore(folder, new DebugLog(lines));

        Assert.Equal([new("Mute", 1), new("TutClear", 1)], store.All);
        Assert.Equal(3, lines.Texts.Count(t => t.Contains("skipped")));
    }

    [Fact]
    public void The_disk_folder_writes_atomically_and_refuses_paths_outside_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "brimblewood-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new DiskDataFolder(root);
            folder.WriteAllBytes("TempImages/room.png", [1, 2, 3]);
            // The second write is shorter than the first, so a leftover third byte would show in
            // the read below.
            folder.WriteAllBytes("TempImages/room.png", [4, 5]);

            Assert.Equal([4, 5], folder.ReadAllBytes("TempImages/room.png"));
            // A temporary file left behind by either write would turn up in this list.
            Assert.Equal(["TempImages/room.png"], folder.ListFiles("TempImages"));
            Assert.Throws<ArgumentException>(() => folder.WriteAllBytes("../escape.txt", [1]));
            Assert.Throws<ArgumentException>(() => folder.Exists("/etc/passwd"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("/given", null, null, "/given")]
    [InlineData(null, "/from-env", "/xdg", "/from-env")]
    [InlineData(null, null, "/xdg", "/xdg/Brimblewood")]
    [InlineData(null, null, null, "/home/player/.local/share/Brimblewood")]
    public void The_data_folder_is_chosen_by_flag_then_environment_then_platform(string? flag, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the platform default checked here is Linux's
        }

        // Resolve asks for variables through a function, so a dictionary can answer and the real
        // environment stays out of the test; an unset name gives null.
        var variables = new Dictionary<string, string?> { ["BRIMBLEWOOD_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/player" };
        Assert.Equal(expected, DataFolderLocation.Resolve(flag, name => variables.GetValueOrDefault(name)));
    }
}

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
        store.SetInt("privacy", 1);

        var reopened = new JsonSettingsStore(folder, log);

        Assert.Equal(-12, reopened.GetInt("SaveLayer"));
        Assert.Equal(1, reopened.GetInt("Mute", 7));
        Assert.False(reopened.HasKey("privacy"));
        Assert.Equal(5, reopened.GetInt("privacy", 5));
        Assert.Equal(0, reopened.GetInt("privacy"));
    }

    [Theory]
    [InlineData("{\"Mute\": 1, \"Sa")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes(content));
        var lines = new MemoryLogSink();

        var store = new JsonSettingsStore(folder, new DebugLog(lines));

        Assert.Empty(store.All);
        Assert.False(folder.Exists("settings.json"));
        Assert.Equal(content, Encoding.UTF8.GetString(folder.ReadAllBytes("settings.json.damaged")));
        Assert.Contains(lines.Texts, t => t.Contains("moved aside"));

        store.SetInt("Mute", 0);
        store.Flush();
        new JsonSettingsStore(folder, new DebugLog(lines));
        Assert.True(folder.Exists("settings.json"));
        Assert.True(folder.Exists("settings.json.damaged"));
    }

    [Fact]
    public void An_odd_value_is_skipped_and_the_readable_ones_are_kept()
    {
        var folder = new MemoryDataFolder();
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
            folder.WriteAllBytes("TempImages/room.png", [4, 5]);

            Assert.Equal([4, 5], folder.ReadAllBytes("TempImages/room.png"));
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

        var variables = new Dictionary<string, string?> { ["BRIMBLEWOOD_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/player" };
        Assert.Equal(expected, DataFolderLocation.Resolve(flag, name => variables.GetValueOrDefault(name)));
    }
}

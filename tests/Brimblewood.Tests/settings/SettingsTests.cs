/*
 * Checks how yes and no are kept as integers, through getbool, setbool and Preferences, and how
 * FirstTimeLoad acts on one such key. Tests that care about flushing share a memory folder between
 * the game and a separate JsonSettingsStore, and Preferences is reached through its static
 * instance once a game has been started.
 */
using Brimblewood.Engine.Services;
using Brimblewood.Settings;

namespace Brimblewood.Tests.Settings;

public class SettingsTests
{
    /// <summary>
    /// Null leaves the key unset. The rows for 2 and -1 rule out reading any non-zero number as a
    /// yes.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_yes_is_exactly_1(int? stored, bool expected)
    {
        var host = TestGame.Start(_ => { });
        var store = host.World.Services.Settings;
        if (stored is { } value)
        {
            store.SetInt("TutClear", value);
        }

        Assert.Equal(expected, store.getbool("TutClear"));
    }

    [Fact]
    public void Setting_a_yes_stores_1_and_reads_back_before_any_flush()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.Start(_ => { }, folder);
        host.World.Services.Settings.setbool("privacy", true);

        Assert.True(host.World.Services.Settings.getbool("privacy"));
        // With no file in the folder, the yes just read can only have come from memory.
        Assert.False(folder.Exists("settings.json"));
    }

    [Fact]
    public void Muting_through_the_preferences_stores_1_and_flushes()
    {
        var folder = new MemoryDataFolder();
        TestGame.Start(_ => { }, folder);
        Assert.Equal("_MuteGame", Preferences._instance.MuteGame);
        Assert.False(Preferences._instance.muteGame);

        Preferences._instance.muteGame = true;

        Assert.True(Preferences._instance.muteGame);
        Assert.Equal(1, new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog()).GetInt("_MuteGame"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_run_object_hides_once_the_first_drag_is_done(int? firstTimeGame, bool staysActive)
    {
        var folder = new MemoryDataFolder();
        // The value is flushed before the game starts, because the game opens the same folder with
        // a store of its own.
        var seeded = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        if (firstTimeGame is { } value)
        {
            seeded.SetInt("FirstTimeGame", value);
            seeded.Flush();
        }

        Engine.Core.SceneObject? hint = null;
        var host = TestGame.Start(world => (hint = world.CreateObject("hint")).AddComponent<FirstTimeLoad>(), folder);
        host.Step();
        Assert.Equal(staysActive, hint!.ActiveSelf);

        // A later change of the key does not bring it back.
        host.World.Services.Settings.SetInt("FirstTimeGame", 0);
        host.Step();
        Assert.Equal(staysActive, hint.ActiveSelf);
    }
}

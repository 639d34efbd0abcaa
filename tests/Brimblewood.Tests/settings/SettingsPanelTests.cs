/*
 * Drives the settings panel through a headless game: a test clicks the centre of a named object or
 * taps a key, steps frames so the input is handled, then looks at the scene objects, the settings
 * and the data folder. Each test has its own memory folder and starts either through MainMenu or
 * through TestGame.StartInRoom, and the panel has to be opened before anything on it can be
 * clicked. A second JsonSettingsStore built on the same folder shows what was flushed, while
 * Settings(host) shows what the running game holds.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Settings;

/// <summary>The settings panel of the real game, on the main menu and in a room: opened, used and closed as a player does.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Throws when no active object has the name, so a click on a control that is hidden fails the
    /// test at once. Where several share a name, the first in the world's order is taken.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name) => host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    private static bool PanelShown(HeadlessHost host) => host.World.Objects.Any(o => o.Name == "settings panel" && o.ActiveInHierarchy);

    private static Vector2 Centre(HeadlessHost host, string name) => Find(host, name).GetComponent<WidgetRect>()!.ScreenBounds.Center;

    /// <summary>
    /// The press and the release get a frame each, so the game sees the pointer held before it sees
    /// it let go. The centre is looked up at the press, so the target must already be active and
    /// laid out.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        host.PointerDown(Centre(host, name));
        host.Step();
        host.PointerUp();
        host.Step();
    }

    private static ISettingsStore Settings(HeadlessHost host) => host.World.Services.Settings;

    /// <summary>
    /// The privacy key is set before the menu loads, so the menu finds it accepted when it starts,
    /// and three frames pass before the host is handed to a test.
    /// </summary>
    private static HeadlessHost MainMenu(MemoryDataFolder folder)
    {
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        // The privacy notice, until accepted, covers the menu's buttons.
        host.World.Services.Settings.SetInt(SettingsKeys.Privacy, 1);
        host.World.Scenes.Load(GameScenes.MainMenu);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Pairs of scene and opener. "gear" is the one word Open turns into a click; anything else
    /// must be the name of a Key member.
    /// </summary>
    public static TheoryData<string, string> Openers => new()
    {
        { GameScenes.MainMenu, "gear" }, { GameScenes.MainMenu, "F1" }, { GameScenes.MainMenu, "Menu" },
        { GameScenes.Bedroom, "gear" }, { GameScenes.Bedroom, "F1" }, { GameScenes.Kitchen, "Menu" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_panel_opens_from_each_place_and_closes_with_escape_or_its_close_button(string scene, string opener)
    {
        var folder = new MemoryDataFolder();
        var host = scene == GameScenes.MainMenu ? MainMenu(folder) : TestGame.StartInRoom(folder, scene);

        // Both ways of closing run on one host, so the second pass also shows that the panel opens
        // again after Escape closed it.
        foreach (var close in new[] { "escape", "close" })
        {
            Open(host, opener);
            Assert.True(PanelShown(host));
            if (close == "escape")
            {
                host.TapKey(Key.Escape);
                host.Step(2);
            }
            else
            {
                Click(host, "close");
            }

            Assert.False(PanelShown(host));
            // Closing must not leave the scene as well, which a key press that reached the scene
            // beneath could do.
            Assert.Equal(scene, host.World.Scenes.Active.Name);
        }
    }

    private static void Open(HeadlessHost host, string opener)
    {
        switch (opener)
        {
            case "gear":
                Click(host, "settings");
                break;
            // Enum.Parse throws on a name that is not a Key, so a misspelt opener fails here and
            // not later as a panel that did not open.
            default:
                host.TapKey(Enum.Parse<Key>(opener));
                host.Step(2);
                break;
        }
    }

    [Fact]
    public void Each_volume_follows_a_drag_and_the_arrow_keys_and_writes_its_key()
    {
        var folder = new MemoryDataFolder();
        var host = MainMenu(folder);
        Open(host, "gear");

        // The two arrays are matched by index. The row names are needed because the bars all share
        // the name "slider" and differ only in their parent.
        string[] keys = [SettingsKeys.MusicVolume, SettingsKeys.EffectsVolume, SettingsKeys.VoiceVolume];
        string[] rows = ["music", "effects", "voices"];
        for (var i = 0; i < keys.Length; i++)
        {
            var bar = host.World.Objects.First(o => o.Name == "slider" && o.Parent?.Name == rows[i]).GetComponent<WidgetRect>()!.ScreenBounds;
            // A press at the left end, then a drag to three quarters of the way.
            host.PointerDown(new Vector2(bar.X + 1, bar.Center.Y));
            host.Step();
            // One pixel in from the left end is a tiny part of the bar's width, so the stored
            // percentage may round to 0 or 1.
            Assert.InRange(Settings(host).GetInt(keys[i]), 0, 1);
            // Steps 1, 2 and 3 put the pointer at 0.25, 0.5 and 0.75 of the width, with a frame
            // for each, so the drag ends near 75; the range 74 to 76 leaves room for rounding.
            for (var step = 1; step <= 3; step++)
            {
                host.PointerMove(new Vector2(bar.X + bar.Width * 0.25f * step, bar.Center.Y));
                host.Step();
            }

            host.PointerUp();
            host.Step();
            Assert.InRange(Settings(host).GetInt(keys[i]), 74, 76);
        }

        // The keys move the chosen volume: Down twice chooses the voices.
        host.World.Input.SetMouse(new Vector2(5, 5), leftHeld: false);
        host.TapKey(Key.Down);
        host.Step(2);
        host.TapKey(Key.Down);
        host.Step(2);
        var before = Settings(host).GetInt(SettingsKeys.VoiceVolume);
        host.TapKey(Key.Right);
        host.Step(2);
        Assert.Equal(before + SettingsPanel.KeyStep, Settings(host).GetInt(SettingsKeys.VoiceVolume));
        // The volume stands at before + KeyStep here, so the first Left returns it to before and
        // the second takes it to before - KeyStep; a single Left would only show the way back.
        host.TapKey(Key.Left);
        host.Step(2);
        host.TapKey(Key.Left);
        host.Step(2);
        Assert.Equal(before - SettingsPanel.KeyStep, Settings(host).GetInt(SettingsKeys.VoiceVolume));

        // Closing flushes what the sliders wrote.
        Click(host, "close");
        // A new store over the same folder knows only what was written out, so these checks fail
        // if closing leaves the values in memory.
        var stored = new JsonSettingsStore(folder, new DebugLog());
        Assert.Equal(before - SettingsPanel.KeyStep, stored.GetInt(SettingsKeys.VoiceVolume));
        Assert.InRange(stored.GetInt(SettingsKeys.MusicVolume), 74, 76);
    }

    /// <summary>
    /// The number is the key's value after one click from a fresh start. The sound begins on and
    /// Mute holds 1 for that, so its first click writes 0, while the other two begin off and go to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("sound switch", SettingsKeys.Mute, 0)]
    [InlineData("calm motion switch", SettingsKeys.ReducedMotion, 1)]
    [InlineData("full screen switch", SettingsKeys.Fullscreen, 1)]
    public void Each_switch_writes_its_key_at_once_and_turns_back(string name, string key, int afterOneClick)
    {
        var folder = new MemoryDataFolder();
        var host = MainMenu(folder);
        Open(host, "gear");

        Click(host, name);
        // The panel is still open at this read, so the click itself must have flushed the value.
        Assert.Equal(afterOneClick, new JsonSettingsStore(folder, new DebugLog()).GetInt(key));
        Click(host, name);
        Assert.Equal(1 - afterOneClick, new JsonSettingsStore(folder, new DebugLog()).GetInt(key));
    }

    [Fact]
    public void The_sound_switch_is_the_menus_own_and_full_screen_is_asked_of_the_window()
    {
        var folder = new MemoryDataFolder();
        var host = MainMenu(folder);
        Open(host, "gear");

        Click(host, "sound switch");
        // One click has to show in three places: the listener goes silent, MuteGame becomes 1 (the
        // opposite sense to Mute, which becomes 0), and the menu's own sound button shows the very
        // sprite object held in AudioMute[0].
        Assert.Equal(0, host.World.Audio.ListenerVolume);
        Assert.Equal(1, Settings(host).GetInt(SettingsKeys.MuteGame));
        Assert.Same(host.World.FindComponent<Brimblewood.Menu.MainMenu>()!.AudioMute[0], Find(host, "sound").GetComponent<Image>()!.Sprite);

        Click(host, "full screen switch");
        Assert.True(host.World.Screen.FullScreen);
    }

    [Fact]
    public void Replaying_the_tutorial_shows_its_hints_in_the_next_room()
    {
        var folder = new MemoryDataFolder();
        var host = MainMenu(folder);
        Open(host, "gear");
        Click(host, "replay tutorial");

        Assert.False(PanelShown(host));
        // Both keys must be back at 0 before the next room is opened, since that room is where the
        // hints are expected.
        Assert.Equal(0, Settings(host).GetInt(SettingsKeys.FirstTimeGame));
        Assert.Equal(0, Settings(host).GetInt(SettingsKeys.TutClear));
        TestGame.OpenRoom(host, GameScenes.Bedroom);
        Assert.True(host.RunUntil(() => ToolTab.Instance!.Tutorial!.ActiveInHierarchy, 600));
    }

    [Fact]
    public void Resetting_the_room_asks_first_clears_every_item_as_one_step_and_undo_brings_all_back()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        for (var i = 0; i < 3; i++)
        {
            ToolTab.Instance!.DataSet1(2 + i);
            host.Step();
        }

        var store = SaveManager.Instance!;
        // Names and positions are copied out now, because the reset empties the store's list and
        // the later comparison needs the values from before it.
        var before = store.createdPrefabs.Select(o => (o.Name, o.Transform.Position)).ToList();
        var recordBefore = folder.ReadAllBytes(store.nameSavingFile);
        Open(host, "gear");

        // No keeps the room as it is.
        Click(host, "reset room");
        // The panel must stay open after No: the next click on "reset room" finds its target
        // without another Open.
        Click(host, "no");
        Assert.Equal(3, store.createdPrefabs.Count);
        Click(host, "reset room");
        Click(host, "yes");
        host.Step(2);
        Assert.Empty(store.createdPrefabs);
        Assert.DoesNotContain(host.World.Objects, o => o.Tag == "Player" && o.ActiveInHierarchy);
        Assert.False(PanelShown(host));
        Assert.Empty(store.dataLoad.name);

        // A single Undo has to bring back all three items, which shows the reset went into the
        // history as one step. The file is compared byte for byte, so order and contents must both
        // return.
        RoomHistory.Instance!.Undo();
        host.Step(2);
        Assert.Equal(before, store.createdPrefabs.Select(o => (o.Name, o.Transform.Position)).ToList());
        Assert.Equal(recordBefore, folder.ReadAllBytes(store.nameSavingFile));

        RoomHistory.Instance.Redo();
        host.Step(2);
        Assert.Empty(store.createdPrefabs);
    }

    /// <summary>Every control of the panel with the keys alone: Down to each row, Enter or Space to press it, Y and N on the prompt.</summary>
    [Fact]
    public void Every_control_is_reached_and_pressed_with_the_keys_alone()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        ToolTab.Instance!.DataSet1(2);
        host.Step();
        // Within this method a plain Key in an expression means this function, which is why the
        // enum's members are written as Engine.Input.Key.
        void Key(Key key)
        {
            host.TapKey(key);
            host.Step(2);
        }

        Key(Engine.Input.Key.F1);
        Assert.True(PanelShown(host));
        var soundWas = Settings(host).GetInt(SettingsKeys.Mute);
        // The choice starts on the music row, so three Downs pass effects and voices and land on
        // the sound switch. From there one Down reaches calm motion, one more full screen, and two
        // more the room's reset.
        for (var i = 0; i < 3; i++)
        {
            Key(Engine.Input.Key.Down);
        }

        Key(Engine.Input.Key.Enter);
        Assert.NotEqual(soundWas, Settings(host).GetInt(SettingsKeys.Mute));
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Space);
        Assert.Equal(1, Settings(host).GetInt(SettingsKeys.ReducedMotion));
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Enter);
        Assert.True(host.World.Screen.FullScreen);

        // Two rows on, past the tutorial, the room's reset: N keeps the room, Y clears it.
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Enter);
        Assert.Contains(host.World.Objects, o => o.Name == "reset prompt" && o.ActiveInHierarchy);
        Key(Engine.Input.Key.N);
        Assert.Single(SaveManager.Instance!.createdPrefabs);
        // The reset row is still chosen after N, so Enter alone brings the prompt up again.
        Key(Engine.Input.Key.Enter);
        Key(Engine.Input.Key.Y);
        Assert.Empty(SaveManager.Instance!.createdPrefabs);
        Assert.False(PanelShown(host));
    }

    [Fact]
    public void F1_on_a_loading_screen_opens_nothing_beneath_it()
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Bedroom);
        Click(host, "back");
        // Makes sure the loading panel is really up before F1 is tapped; without it the test could
        // pass on a scene that had nothing to cover.
        Assert.Contains(host.World.Objects, o => o.Name == "loading panel" && o.ActiveInHierarchy);

        host.TapKey(Engine.Input.Key.F1);
        host.Step(2);
        Assert.False(PanelShown(host));
    }
}

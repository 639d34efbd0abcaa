/*
 * Plays the main menu through pointer taps and the back key, and checks the stored settings, the
 * shown widgets and the recorded links and events. Most tests open the menu with OpenMenu, seeding
 * "privacy" when the notice should stay away, and pass the grown-up's gate before they read the
 * links. The last test calls the menu's component directly, once in the real game and once in a
 * world that holds nothing but that component.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Scenes;
using Quorvane_Developer;
using static Brimblewood.Tests.Menu.GatePlay;
using static Brimblewood.Tests.Menu.MenuPlay;

namespace Brimblewood.Tests.Menu;

/// <summary>The real main menu, from a first start on, with the pointer and the back key.</summary>
public class MainMenuTests
{
    private const string RatingLink = "market://details?id=com.brimblewood.toyhouse";

    private static ISettingsStore Settings(HeadlessHost host) => host.World.Services.Settings;

    /// <summary>
    /// The cast relies on the host running with the recording services; the list grows over the
    /// whole run, across scene loads.
    /// </summary>
    private static IReadOnlyList<string> Links(HeadlessHost host) => ((RecordingLinkOpener)host.World.Services.Links).Opened;

    /// <summary>
    /// The sprite's name stands for the button's look. Find throws if no active "sound" object is
    /// there.
    /// </summary>
    private static string SoundLook(HeadlessHost host) => Find(host, "sound").GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void A_first_start_switches_the_sound_on_and_shows_the_privacy_notice_and_the_banner()
    {
        var host = OpenMenu();
        // "Mute" reads the other way round from its name: 1 means the sound is on. "_MuteGame"
        // holds the opposite value.
        Assert.Equal(1, Settings(host).GetInt("Mute"));
        Assert.Equal("button_sound_on", SoundLook(host));
        Assert.Equal(1f, host.World.GetSystem<AudioSystem>().ListenerVolume);
        Assert.True(IsShown(host, "privacy notice"));
        Assert.False(IsShown(host, "privacy"));
        Assert.True(IsShown(host, "CrossPormotionPanel"));
        Assert.Equal("banner_1", Find(host, "banner").GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Accepting_the_notice_is_kept_and_the_sound_button_toggles_both_stored_flags_the_look_and_the_volume()
    {
        var folder = new MemoryDataFolder();
        var host = OpenMenu(folder);
        Click(host, "accept");
        Assert.False(IsShown(host, "privacy notice"));
        Assert.True(IsShown(host, "privacy"));
        // A new store over the same folder reads what was written there, so the choice is proven
        // kept and not just held in the running game's memory.
        Assert.Equal(1, new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog()).GetInt("privacy"));

        // Starts from sound on, so the first tap gives Mute 0, _MuteGame 1 and volume 0, and the
        // second brings the starting state back.
        var seen = new List<(int Mute, int MuteGame, string Look, float Volume)>();
        for (var i = 0; i < 2; i++)
        {
            Click(host, "sound");
            seen.Add((Settings(host).GetInt("Mute"), Settings(host).GetInt("_MuteGame"), SoundLook(host), host.World.GetSystem<AudioSystem>().ListenerVolume));
        }

        Assert.Equal([(0, 1, "button_sound_off", 0f), (1, 0, "button_sound_on", 1f)], seen);

        // The small button shown on accepting works in the same visit, and a new start of the menu shows it again.
        Click(host, "privacy");
        PassGate(host);
        Assert.Equal(["https://brimblewood.example/privacy"], Links(host));
        // Loads the menu again within the same game; the second step is there because a new scene
        // starts in the frame after it is built.
        host.World.Scenes.Load(GameScenes.MainMenu);
        host.Step(2);
        Assert.True(IsShown(host, "privacy"));
        Assert.False(IsShown(host, "privacy notice"));
        Click(host, "privacy");
        PassGate(host);
        Assert.Equal(["https://brimblewood.example/privacy", "https://brimblewood.example/privacy"], Links(host));
    }

    [Fact]
    public void The_back_key_asks_for_a_rating_until_the_rating_page_was_opened_then_offers_to_leave()
    {
        var host = OpenMenu(settings: ("privacy", 1));
        Back(host);
        Assert.True(IsShown(host, "rate us prompt"));
        // A second press only closes the prompt. It doesn't count as a rating, so the press after
        // it brings the prompt back.
        Back(host);
        Assert.False(IsShown(host, "rate us prompt"));

        Back(host);
        Click(host, "rate");
        Assert.False(IsShown(host, "rate us prompt"));
        // The flag is stored at the tap, while the gate is still asking; the link itself comes
        // after PassGate.
        Assert.Equal(1, Settings(host).GetInt("rateus"));
        PassGate(host);
        Assert.Equal([RatingLink], Links(host));

        Back(host);
        Assert.True(IsShown(host, "exit prompt"));
        Assert.False(IsShown(host, "rate us prompt"));
        Click(host, "no");
        Assert.False(IsShown(host, "exit prompt"));

        // No leaves the back key's memory clear: the next press asks again.
        Back(host);
        Assert.True(IsShown(host, "exit prompt"));
        // Read before the tap, because yes stores one less than this value in "SaveLayer" as the
        // game quits.
        var counter = GameManager.instance!.selectedvalue;
        Click(host, "yes");
        Assert.True(host.World.HasQuit);
        Assert.Equal(counter - 1, Settings(host).GetInt("SaveLayer"));
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void More_games_and_rating_open_the_links_of_the_build()
    {
        var host = OpenMenu(settings: ("privacy", 1));
        Click(host, "more games");
        PassGate(host);
        Click(host, "rate us");
        PassGate(host);
        Assert.Equal(["https://brimblewood.example/more-games", RatingLink], Links(host));
        Assert.Equal(RatingLink, AppLinks.rates_us);
        // The object that holds the links persists across scene loads, so there has to be exactly
        // one.
        Assert.Single(host.World.FindComponents<AppLinks>());
        Assert.True(host.World.FindComponent<AppLinks>()!.Object.IsPersistent);
    }

    [Fact]
    public void Play_reports_the_click_and_opens_the_room_selection()
    {
        var host = OpenMenu(settings: ("privacy", 1));
        Click(host, "play");
        Assert.True(Reached(host, GameScenes.LevelSelection));
        Assert.Contains("PlayButtonClicked", ((RecordingAnalytics)host.World.Services.Analytics).Events);
    }

    [Fact]
    public void Choosing_a_room_from_the_menu_goes_straight_to_the_room_selection_and_needs_the_game_manager()
    {
        var host = OpenMenu(settings: ("privacy", 1));
        var menu = host.World.FindComponent<MainMenu>()!;
        // Skips the pointer: the argument becomes the game manager's Level, and the scene that
        // opens is "Selection", not the one play leads to.
        menu.LoadScene(2);
        host.Step();
        Assert.Equal("Selection", host.World.Scenes.Active.Name);
        Assert.Equal(2, GameManager.instance!.Level);

        // A world with the menu component alone. LoadScene must log an error here and leave the
        // starting scene active.
        var lonely = TestGame.Start(world => world.CreateObject("menu").AddComponent<MainMenu>());
        lonely.Step();
        lonely.World.FindComponent<MainMenu>()!.LoadScene(1);
        lonely.Step();
        Assert.Equal("Test", lonely.World.Scenes.Active.Name);
        Assert.Contains(lonely.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }
}

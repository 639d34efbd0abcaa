using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using static Brimblewood.Tests.Menu.MenuPlay;

namespace Brimblewood.Tests.Menu;

/// <summary>
/// The main menu's sound button and the room selection's sound pair are one
/// switch: each shows what the other set, every change is stored, and the next
/// start brings it back before anything can be heard.
/// </summary>
public class SoundSwitchTests
{
    private static readonly (string, int)[] Veteran = [("privacy", 1), ("FirstTimeGame", 1), ("TutClear", 1)];

    /// <summary>
    /// Switches pressed one after another: "menu" is the main menu's sound button,
    /// "pair" the room selection's pair (whichever of its two buttons shows).
    /// </summary>
    [Theory]
    [InlineData(false, "menu")]
    [InlineData(true, "menu", "pair")]
    [InlineData(false, "pair")]
    [InlineData(true, "pair", "menu")]
    [InlineData(false, "menu", "pair", "pair")]
    [InlineData(true, "menu", "menu")]
    public void Both_screens_show_the_last_switch_and_a_new_start_brings_it_back(bool soundOn, params string[] presses)
    {
        var folder = new MemoryDataFolder();
        var host = OpenMenu(folder, Veteran);
        foreach (var press in presses)
        {
            if (press == "menu")
            {
                Show(host, GameScenes.MainMenu);
                Click(host, "sound");
            }
            else
            {
                Show(host, GameScenes.LevelSelection);
                Click(host, IsShown(host, "sound on") ? "sound on" : "sound off");
            }
        }

        AssertShownEverywhere(host, soundOn);

        // What was switched is on the disk, as the main menu has always written it.
        var stored = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        Assert.Equal((soundOn ? 1 : 0, soundOn ? 0 : 1), (stored.GetInt("Mute", -1), stored.GetInt("_MuteGame", -1)));

        var again = OpenMenu(folder);
        Assert.Equal(soundOn ? 1f : 0f, again.World.Audio.ListenerVolume);
        AssertShownEverywhere(again, soundOn);
    }

    /// <summary>
    /// The starting scene plays its ambience from the first frame, and a tester's
    /// start can go straight to the room selection or a room without the main
    /// menu: a stored mute must hold from the first frame on, wherever the start leads.
    /// </summary>
    [Theory]
    [InlineData(0, GameScenes.MainMenuIndex)]
    [InlineData(0, GameScenes.LevelSelectionIndex)]
    [InlineData(0, GameScenes.FirstRoomIndex)]
    [InlineData(1, GameScenes.MainMenuIndex)]
    public void A_stored_mute_holds_from_the_first_frame(int mute, int firstScene)
    {
        var folder = new MemoryDataFolder();
        var seeded = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        foreach (var (key, value) in Veteran)
        {
            seeded.SetInt(key, value);
        }

        seeded.SetInt("Mute", mute);
        seeded.SetInt("_MuteGame", 1 - mute);
        seeded.Flush();
        var host = TestGame.Start(GameSetup.CreateScenes(firstScene), folder);
        var audio = host.World.Audio;

        // Until the chosen scene has been on for a second, the loudest voice is what the player hears.
        var ambience = false;
        var loudest = 0f;
        var firstFrameVolume = -1f;
        var onScreen = -1;
        for (var frame = 0; onScreen < 0 || frame < onScreen + 60; frame++)
        {
            host.Step();
            if (frame == 0)
            {
                firstFrameVolume = audio.ListenerVolume;
            }

            foreach (var voice in audio.Voices)
            {
                ambience |= voice.Source.Name.EndsWith(" ambience", StringComparison.Ordinal);
                loudest = Math.Max(loudest, voice.Volume);
            }

            if (onScreen < 0 && host.World.Scenes.Active.BuildIndex == firstScene)
            {
                onScreen = frame;
            }

            Assert.True(frame < 600, "the chosen scene never came");
        }

        Assert.True(ambience, "the starting scene plays its ambience");
        Assert.Equal(mute, firstFrameVolume);
        Assert.Equal(mute == 1, loudest > 0);
        Assert.Equal(mute, audio.ListenerVolume);
    }

    private static void Show(HeadlessHost host, string scene)
    {
        if (host.World.Scenes.Active.Name != scene)
        {
            host.World.Scenes.Load(scene);
            host.Step(2);
        }
    }

    private static void AssertShownEverywhere(HeadlessHost host, bool soundOn)
    {
        Show(host, GameScenes.MainMenu);
        Assert.Equal(soundOn ? "button_sound_on" : "button_sound_off", Find(host, "sound").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(soundOn ? 1f : 0f, host.World.Audio.ListenerVolume);

        foreach (var selection in new[] { GameScenes.LevelSelection, GameScenes.Selection })
        {
            Show(host, selection);
            Assert.Equal(soundOn, IsShown(host, "sound on"));
            Assert.Equal(!soundOn, IsShown(host, "sound off"));
            Assert.Equal(soundOn ? 1 : 0, SOUNDBTN.val);
            Assert.Equal(soundOn ? 1f : 0f, host.World.Audio.ListenerVolume);
        }
    }
}

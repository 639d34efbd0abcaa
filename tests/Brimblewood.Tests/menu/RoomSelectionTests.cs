/*
 * Plays the room selection in the real game: entering rooms and coming back, the sliding cards and
 * the swinging sign, a room's stored picture on its card, and the pair of sound buttons. Some
 * tests arrive through the main menu, others load the scene by name or start the game straight in
 * it. What a test needs on disk, settings or a picture, is written to a memory folder before the
 * game opens on it.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Menu;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Quorvane_Developer;
using static Brimblewood.Tests.Menu.MenuPlay;

namespace Brimblewood.Tests.Menu;

/// <summary>The real room selection: its cards, its sweep, its sign and its sound pair, played with the pointer.</summary>
public class RoomSelectionTests
{
    /// <summary>
    /// "privacy" at 1 keeps the notice from lying over the menu's buttons.
    /// </summary>
    private static readonly (string, int)[] Veteran = [("privacy", 1), ("FirstTimeGame", 1), ("TutClear", 1)];

    /// <summary>
    /// Null taps with the mouse and 0 with the finger of that number; the whole round trip is
    /// played with the same one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void The_menu_leads_to_every_room_and_back_with_the_mouse_or_a_finger(int? finger)
    {
        var host = OpenMenu(settings: Veteran);
        Click(host, "play", finger);
        Assert.True(Reached(host, GameScenes.LevelSelection));

        foreach (var room in GameScenes.Rooms)
        {
            // TapWorld aims at where the card is at that moment, so the slide has to be over
            // first. It starts anew on each return from a room, hence the wait inside the loop.
            Assert.True(host.RunUntil(() => !host.World.FindComponent<NormalizePosition>()!.IsSweeping, 120));
            TapWorld(host, room + " card", finger);
            Assert.True(Reached(host, room));
            // Level counts the rooms from build index 3 on: a room at build index 4 gives Level 1.
            Assert.Equal(host.World.Scenes.Active.BuildIndex - 3, GameManager.instance!.Level);
            Click(host, "back", finger);
            Assert.True(Reached(host, GameScenes.LevelSelection));
        }

        Click(host, "back", finger);
        Assert.True(Reached(host, GameScenes.MainMenu));
        Assert.Contains("BackSelection", ((RecordingAnalytics)host.World.Services.Analytics).Events);
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_cards_slide_in_from_the_left_each_time_and_the_sign_shows_its_hearts_after_its_first_swing()
    {
        var host = OpenMenu(settings: Veteran);
        // Set before the scene loads; the drag threshold of 20 pixels at the end of the loop is
        // expected for this density.
        host.World.Screen.Dpi = 320;
        // The second visit shows that a reload puts the cards back at the left and hides the
        // hearts again.
        for (var visit = 0; visit < 2; visit++)
        {
            host.World.Scenes.Load(GameScenes.LevelSelection);
            host.Step(2);
            var card = Find(host, GameScenes.Bedroom + " card").Transform;
            var list = host.World.FindComponent<NormalizePosition>()!;
            Assert.True(list.IsSweeping);
            // The card starts at -1.15 and comes to rest at 2.85, a slide of 4 units to the right,
            // compared to two decimals.
            Assert.Equal(-1.15f, card.Position.X, 2);
            Assert.False(IsShown(host, "sign hearts"));

            // The swing waits 0.6 s and takes a second; its end shows the hearts.
            var opened = host.World.Time.Time;
            Assert.True(host.RunUntil(() => IsShown(host, "sign hearts"), 180));
            // The wait and the swing add up to 1.6 s. The clock was read two frames after the
            // load, so the measured time may fall slightly short of that, and the upper bound
            // allows for a few frames more.
            Assert.InRange(host.World.Time.Time - opened, 1.55f, 1.7f);
            Assert.False(list.IsSweeping);
            Assert.Equal(2.85f, card.Position.X, 2);
            Assert.Equal(20, host.World.Widgets.PixelDragThreshold);
        }
    }

    /// <summary>
    /// The stored picture lies over the card's whole face, so none of the card's
    /// drawing peeks out at its edges; it takes the card's rounded corners and an
    /// outline of the card's ink, and keeps the player's picture inside.
    /// </summary>
    [Fact]
    public void A_card_shows_its_rooms_stored_picture_over_its_whole_face()
    {
        var folder = new MemoryDataFolder();
        folder.CreateFolder("TempImages");
        // One flat colour without alpha, so a pixel that kept the player's picture must come back
        // exactly as 90, 160, 220.
        folder.WriteAllBytes("TempImages/Kitchen.png", PngCodec.Encode(Texture.Filled("shot", 1920, 1080, PixelFormat.Rgb24, 90, 160, 220)));
        var host = OpenMenu(folder, Veteran);
        host.World.Scenes.Load(GameScenes.LevelSelection);
        host.Step(2);

        SpriteRenderer Picture(string room) => Find(host, room + " card").FindChild("picture")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Kitchen", Picture(GameScenes.Kitchen).Sprite!.Name);
        // No file was stored for the bedroom, so its card has a picture object but no sprite.
        Assert.Null(Picture(GameScenes.Bedroom).Sprite);

        // Over the card's whole face, in front of the card.
        var bounds = Picture(GameScenes.Kitchen).WorldBounds;
        var face = Find(host, GameScenes.Kitchen + " card").GetComponent<SpriteRenderer>()!.WorldBounds;
        Assert.Equal(face.Min.X, bounds.Min.X, 3);
        Assert.Equal(face.Min.Y, bounds.Min.Y, 3);
        Assert.Equal(face.Max.X, bounds.Max.X, 3);
        Assert.Equal(face.Max.Y, bounds.Max.Y, 3);
        // The smaller Z lies in front.
        Assert.True(Picture(GameScenes.Kitchen).Transform.Position.Z < Find(host, GameScenes.Kitchen + " card").Transform.Position.Z);

        var shown = Picture(GameScenes.Kitchen).Sprite!.Texture;
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each: in a texture 100 wide, the pixel at (2, 1)
            // starts at (1 * 100 + 2) * 4 = 408.
            var i = (y * shown.Width + x) * 4;
            return (shown.Pixels[i], shown.Pixels[i + 1], shown.Pixels[i + 2], shown.Pixels[i + 3]);
        }

        // Opposite corners are fully clear, which is the rounding; the stored picture had no alpha
        // of its own.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(shown.Width - 1, shown.Height - 1).A);
        // Two pixels in from one edge and one in from the side show the outline's ink, opaque.
        Assert.Equal((0x5B, 0x40, 0x36, 255), At(shown.Width / 2, 2));
        Assert.Equal((0x5B, 0x40, 0x36, 255), At(1, shown.Height / 2));
        Assert.Equal((90, 160, 220, 255), At(shown.Width / 2, shown.Height / 2));
        // A tenth of the width in from the side is the player's picture already, so the outline
        // has to be thinner than that.
        Assert.Equal((90, 160, 220, 255), At(shown.Width / 10, shown.Height / 2));
    }

    /// <summary>
    /// A start straight into the room selection, as a tester's chosen first scene
    /// gives it: the main menu never stored its switch, or the stored one is odd.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    public void The_sound_pair_shows_the_stored_switch_without_the_menu_and_stores_its_taps(int? mute, int? muteGame, bool soundOn)
    {
        var folder = new MemoryDataFolder();
        var seeded = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        foreach (var (key, value) in Veteran)
        {
            seeded.SetInt(key, value);
        }

        // Null leaves the key out of the store altogether, which is a different case from a stored
        // 0.
        if (mute is { } m)
        {
            seeded.SetInt("Mute", m);
        }

        if (muteGame is { } g)
        {
            seeded.SetInt("_MuteGame", g);
        }

        seeded.Flush();
        // The start skips the main menu, so nothing has set the sound switch before this scene
        // reads it.
        var host = TestGame.Start(GameSetup.CreateScenes(GameScenes.LevelSelectionIndex), folder);
        Assert.True(Reached(host, GameScenes.LevelSelection));
        Assert.Equal(soundOn, IsShown(host, "sound on"));
        Assert.Equal(!soundOn, IsShown(host, "sound off"));
        Assert.Equal(soundOn ? 1 : 0, SOUNDBTN.val);
        Assert.Equal(soundOn ? 1f : 0f, host.World.GetSystem<AudioSystem>().ListenerVolume);
        // 5 is neither on nor off, so a warning is due and "_MuteGame" decides: 0 gives sound on,
        // 1 gives sound off. With no "Mute" stored the sound is on and no such warning may appear.
        Assert.Equal(mute is not null, host.LogLines.Entries.Any(e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Text.Contains("\"Mute\" is 5")));

        // A tap leaves a clean switch behind, the one the main menu reads.
        Click(host, soundOn ? "sound on" : "sound off");
        var stored = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        // The tap writes both flags as opposites, even over the odd 5: from sound on it stores
        // Mute 0 and _MuteGame 1. A new store reads them, so they have reached the folder.
        Assert.Equal((soundOn ? 0 : 1, soundOn ? 1 : 0), (stored.GetInt("Mute"), stored.GetInt("_MuteGame")));
        Assert.Equal(soundOn ? 0f : 1f, host.World.GetSystem<AudioSystem>().ListenerVolume);
    }
}

using System.Numerics;
using System.Text;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Feedback;
using Brimblewood.Room;
using Brimblewood.Settings;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Feedback;

public class ItemSoundsTests
{
    /// <summary>
    /// 88200 bytes are one second of mono sound at two bytes a sample, long enough to be still
    /// playing after the 5 or 10 frames the tests step.
    /// </summary>
    private static AudioClip Clip(string path) => new(path, 44100, 1, new byte[88200]);

    private static ItemSounds Read(string json, DebugLog? log = null, Func<string, AudioClip?>? clip = null) =>
        ItemSounds.Read(Encoding.UTF8.GetBytes(json), clip ?? Clip, log ?? new DebugLog());

    /// <summary>
    /// The teapot's name contains both "pot" and "teapot", and the longer pattern wins, giving
    /// "clink". The upper-case lamp shows that case is ignored, and the towel matches nothing, so
    /// it has no sound.
    /// </summary>
    [Theory]
    [InlineData("kitchen_teapot_lilac", "clink")]
    [InlineData("kitchen_pot_coral", "bubble")]
    [InlineData("BEDROOM_LAMP_MOON", "click")]
    [InlineData("bathroom_towel_stack", null)]
    public void An_item_has_the_sound_of_the_longest_pattern_in_its_name(string item, string? sound)
    {
        var sounds = Read("""{ "pot": "bubble", "teapot": "clink", "lamp": "click", "": "nothing" }""");

        Assert.Equal(sound, sounds.For(item)?.Name);
    }

    /// <summary>
    /// Three ways to fail: text that is not JSON, an array where an object is needed, and a value
    /// that is not a string.
    /// </summary>
    [Theory]
    [InlineData("not a table")]
    [InlineData("""["lamp"]""")]
    [InlineData("""{ "lamp": 3 }""")]
    public void A_table_that_cannot_be_read_gives_no_sounds_and_a_log_line(string json)
    {
        var lines = new MemoryLogSink();

        var sounds = Read(json, new DebugLog(lines));

        Assert.Equal(0, sounds.Count);
        Assert.Contains(lines.Entries, e => e.Text.Contains(ItemSounds.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pattern_whose_sound_cannot_be_loaded_is_left_out()
    {
        // The loader returns null for any other path, which must cost only that one pattern and
        // not the whole table.
        var sounds = Read("""{ "lamp": "missing.wav", "clock": "tick.wav" }""", clip: path => path == "tick.wav" ? Clip(path) : null);

        Assert.Null(sounds.For("bedroom_lamp_floor"));
        Assert.Equal("tick.wav", sounds.For("bedroom_clock")?.Name);
    }

    [Fact]
    public void The_games_table_names_only_sounds_that_are_in_the_assets()
    {
        // Needs the real assets folder and stops with an exception when it cannot be found, rather
        // than passing without checking anything.
        var assets = new DirectoryAssetSource(AssetLocator.Find() ?? throw new InvalidOperationException("no assets folder"));
        var lines = new MemoryLogSink();
        var loaded = new List<string>();

        var sounds = ItemSounds.Load(assets, path => { loaded.Add(path); return assets.Exists(path) ? Clip(path) : null; }, new DebugLog(lines));

        // Assert.All passes on an empty list, so this first makes sure the table asked for some
        // sounds.
        Assert.NotEmpty(loaded);
        Assert.All(loaded, path => Assert.True(assets.Exists(path), path));
        Assert.Empty(lines.Entries);
        Assert.NotNull(sounds.For("kitchen_kettle_coral"));
        Assert.NotNull(sounds.For("bathroom_duck_yellow"));
    }

    /// <summary>The duck of the test room has a sound of its own; the towel has none.</summary>
    private static (TestRoom Room, Addon Panel) PanelOn(string item, bool calm = false)
    {
        var room = TestRoom.Open();
        if (calm)
        {
            room.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 1);
        }

        // Item ids count from 1 while the catalogue array counts from 0, so the first sprite has
        // id 1.
        var id = Array.FindIndex(TestRoom.Catalogue.spriteSet, s => s.Name == item) + 1;
        room.Create(id, at: new Vector2(6, 6));
        // Two taps on the same spot open the panel for the item. The sound table is replaced only
        // after that, once the panel is there to be found.
        room.Tap(new Vector2(6, 6));
        room.Tap(new Vector2(6, 6));
        var panel = room.World.FindComponent<Addon>()!;
        panel.Sounds = Read("""{ "duck": "squeak" }""");
        return (room, panel);
    }

    private static string[] EffectsPlaying(TestRoom room) =>
        [.. ParticleEmitter.Instance!.ParticleFx!.Voices.Select(v => v.Clip.Name)];

    [Fact]
    public void An_item_with_no_sound_of_its_own_plays_the_usual_sparkle_and_keeps_still()
    {
        var (room, panel) = PanelOn("bathroom_towel");
        var item = panel._item!;

        panel.PlayItemSound();
        room.Host.Step(5);

        Assert.Equal(["sparkle"], EffectsPlaying(room));
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
    }

    [Fact]
    public void An_item_with_its_own_sound_plays_it_and_wiggles_back_to_its_resting_turn_which_is_what_is_stored()
    {
        var (room, panel) = PanelOn("bathroom_duck");
        var item = panel._item!;

        panel.PlayItemSound();
        room.Host.Step(10);

        Assert.Equal(["squeak"], EffectsPlaying(room));
        Assert.NotEqual(Quaternion.Identity, item.Transform.LocalRotation);
        // In mid-wiggle the transform is turned, but the resting rotation and the snapshot must
        // not be, or saving at that moment would store a tilted item.
        Assert.Equal(Quaternion.Identity, ItemWiggle.RestingRotation(item));
        Assert.Equal(Quaternion.Identity, ItemSnapshot.Of(item).Rotation);

        // Steps the full length of the wiggle at 60 frames a second plus two, on top of the ten
        // already run, so it has surely ended.
        room.Host.Step((int)(ItemWiggle.Seconds * 60) + 2);
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
        Assert.False(item.GetComponent<ItemWiggle>()!.IsWiggling);
    }

    [Fact]
    public void On_a_calmer_screen_the_item_plays_its_sound_and_keeps_still()
    {
        var (room, panel) = PanelOn("bathroom_duck", calm: true);
        var item = panel._item!;

        panel.PlayItemSound();
        // Checks after every frame, because a wiggle swings back to rest and a single look at the
        // end could miss it.
        for (var i = 0; i < 10; i++)
        {
            room.Host.Step();
            Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
        }

        Assert.Equal(["squeak"], EffectsPlaying(room));
    }
}

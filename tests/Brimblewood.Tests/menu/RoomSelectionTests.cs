using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Menu;
using Brimblewood.Scenes;
using Quorvane_Developer;
using static Brimblewood.Tests.Menu.MenuPlay;

namespace Brimblewood.Tests.Menu;

/// <summary>The real room selection: its cards, its sweep, its sign and its sound pair, played with the pointer.</summary>
public class RoomSelectionTests
{
    private static readonly (string, int)[] Veteran = [("privacy", 1), ("FirstTimeGame", 1), ("TutClear", 1)];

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
            Assert.True(host.RunUntil(() => !host.World.FindComponent<NormalizePosition>()!.IsSweeping, 120));
            TapWorld(host, room + " card", finger);
            Assert.True(Reached(host, room));
            Assert.Equal(GameScenes.RoomIndexOf(host.World.Scenes.Active.BuildIndex), GameManager.instance!.Level);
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
        host.World.Screen.Dpi = 320;
        for (var visit = 0; visit < 2; visit++)
        {
            host.World.Scenes.Load(GameScenes.LevelSelection);
            host.Step(2);
            var card = Find(host, GameScenes.Bedroom + " card").Transform;
            var list = host.World.FindComponent<NormalizePosition>()!;
            Assert.True(list.IsSweeping);
            Assert.Equal(-1.15f, card.Position.X, 2);
            Assert.False(IsShown(host, "sign hearts"));

            // The swing waits 0.6 s and takes a second; its end shows the hearts.
            var opened = host.World.Time.Time;
            Assert.True(host.RunUntil(() => IsShown(host, "sign hearts"), 180));
            Assert.InRange(host.World.Time.Time - opened, 1.55f, 1.7f);
            Assert.False(list.IsSweeping);
            Assert.Equal(2.85f, card.Position.X, 2);
            Assert.Equal(20, host.World.Widgets.PixelDragThreshold);
        }
    }

    [Fact]
    public void A_card_shows_its_rooms_stored_picture_inside_its_face()
    {
        var folder = new MemoryDataFolder();
        folder.CreateFolder("TempImages");
        folder.WriteAllBytes("TempImages/Kitchen.png", PngCodec.Encode(Texture.Filled("shot", 192, 108, PixelFormat.Rgba32, 90, 160, 220)));
        var host = OpenMenu(folder, Veteran);
        host.World.Scenes.Load(GameScenes.LevelSelection);
        host.Step(2);

        SpriteRenderer Picture(string room) => Find(host, room + " card").FindChild("picture")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Kitchen", Picture(GameScenes.Kitchen).Sprite!.Name);
        Assert.Null(Picture(GameScenes.Bedroom).Sprite);

        // Inside the card's face (6.4 × 4 of its own units), in front of the card.
        var bounds = Picture(GameScenes.Kitchen).WorldBounds;
        var face = Find(host, GameScenes.Kitchen + " card").GetComponent<SpriteRenderer>()!.WorldBounds;
        Assert.True(bounds.Size.X <= face.Size.X && bounds.Size.Y <= face.Size.Y);
        Assert.True(bounds.Size.X > 0.9f * face.Size.X);
        Assert.True(Picture(GameScenes.Kitchen).Transform.Position.Z < Find(host, GameScenes.Kitchen + " card").Transform.Position.Z);
    }

    [Fact]
    public void The_sound_pair_keeps_its_state_across_scenes_but_not_across_runs_whatever_the_menu_stored()
    {
        var host = OpenMenu(settings: Veteran);
        host.World.Scenes.Load(GameScenes.LevelSelection);
        host.Step(2);
        Assert.True(IsShown(host, "sound on"));
        Assert.False(IsShown(host, "sound off"));
        Assert.Equal(2, SOUNDBTN.val);

        Click(host, "sound on");
        Assert.Equal(0, SOUNDBTN.val);
        Assert.Equal(0f, host.World.GetSystem<AudioSystem>().ListenerVolume);
        host.World.Scenes.Load(GameScenes.Selection);
        host.Step(2);
        Assert.True(IsShown(host, "sound off"));
        Assert.False(IsShown(host, "sound on"));
        Click(host, "sound off");
        Assert.Equal(1, SOUNDBTN.val);
        Assert.Equal(1f, host.World.GetSystem<AudioSystem>().ListenerVolume);
        Assert.True(IsShown(host, "sound on"));

        var again = OpenMenu(settings: [.. Veteran, ("Mute", 0)]);
        again.World.Scenes.Load(GameScenes.LevelSelection);
        again.Step(2);
        Assert.True(IsShown(again, "sound on"));
        Assert.False(IsShown(again, "sound off"));
    }
}

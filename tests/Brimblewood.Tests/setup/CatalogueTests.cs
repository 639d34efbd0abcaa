using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Brimblewood.Setup;

namespace Brimblewood.Tests.Setup;

public class CatalogueTests
{
    private static readonly DirectoryAssetSource Assets = new(AssetLocator.Find() ?? throw new InvalidOperationException("no assets folder"));

    [Fact]
    public void Every_room_is_complete_and_every_named_file_exists()
    {
        var catalogue = RoomCatalogue.Load(Assets);

        Assert.Equal(["Bedroom", "LivingRoom", "Bathroom", "Kitchen"], catalogue.Rooms.Select(r => r.Scene));
        foreach (var room in catalogue.Rooms)
        {
            Assert.Equal(GameScenes.All.ToList().IndexOf(room.Scene), room.BuildIndex);
            Assert.True(room.Items.Count >= 24, $"{room.Scene} has {room.Items.Count} items");
            Assert.True(room.Categories.Count >= 4, $"{room.Scene} has {room.Categories.Count} categories");
            Assert.All(room.Categories, c => Assert.NotEmpty(c.SubTabs));
            Assert.True(room.Surfaces.Floors.Count >= 6 && room.Surfaces.Walls.Count >= 6 && room.Surfaces.Borders.Count >= 6, $"{room.Scene} surfaces");

            var files = new List<string> { room.Card, room.Ambience };
            files.AddRange(room.Items.Select(room.ItemPath));
            files.AddRange(room.Surfaces.Floors.Concat(room.Surfaces.Walls).Concat(room.Surfaces.Borders).Select(room.SurfacePath));
            files.AddRange(room.Categories.Select(c => c.Icon));
            files.AddRange(room.Categories.SelectMany(c => c.SubTabs).Select(t => t.Icon));
            Assert.All(files, f => Assert.True(Assets.Exists(f), $"{room.Scene}: missing {f}"));
        }
    }

    [Fact]
    public void Sprite_names_are_unique_across_the_game_and_clash_with_no_fixed_key()
    {
        var catalogue = RoomCatalogue.Load(Assets);
        var names = catalogue.Rooms.SelectMany(r => r.Items.Concat(r.Surfaces.Floors).Concat(r.Surfaces.Walls).Concat(r.Surfaces.Borders)).ToList();
        var surfaceKeys = GameScenes.Rooms.SelectMany(s => new[] { s + "_Floor", s + "_Wall", s + "_Border" });

        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(names.Intersect(SettingsKeys.Fixed.Concat(surfaceKeys), StringComparer.Ordinal));
    }

    [Fact]
    public void The_sounds_and_the_font_the_game_plays_and_draws_with_exist()
    {
        string[] files =
        [
            "fonts/Comfortaa-Bold.ttf", "fonts/OFL.txt", "sounds/place.ogg", "sounds/pickup.ogg", "sounds/drop.ogg", "sounds/bin.ogg",
            "sounds/surface_change.ogg", "sounds/sparkle_1.ogg", "sounds/sparkle_2.ogg", "sounds/sparkle_3.ogg", "sounds/shutter.ogg",
            "sounds/button_down.ogg", "sounds/button_up.ogg", "sounds/button_pressed.ogg", "sounds/vo_wow.ogg", "sounds/vo_great.ogg",
            "sounds/vo_awesome.ogg", "sounds/vo_beautiful.ogg", "sounds/vo_nice.ogg",
        ];
        Assert.All(files, f => Assert.True(Assets.Exists(f), $"missing {f}"));
    }

    [Fact]
    public void A_damaged_catalogue_fails_with_a_reason()
    {
        var assets = new MemoryAssetSource().Add("catalogue.json", "{ \"rooms\": [ { \"scene\": 3"u8.ToArray());
        Assert.Throws<FormatException>(() => RoomCatalogue.Load(assets));
        Assert.Throws<FormatException>(() => RoomCatalogue.Load(new MemoryAssetSource()));
    }
}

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

    /// <summary>Every sub tab offers a full row of choices and every room enough to furnish it twice over.</summary>
    [Fact]
    public void Every_sub_tab_has_at_least_6_items_and_every_room_at_least_60()
    {
        foreach (var room in RoomCatalogue.Load(Assets).Rooms)
        {
            Assert.All(room.Categories.SelectMany(c => c.SubTabs), t => Assert.True(t.Items.Count >= 6, $"{room.Scene} / {t.Name} has {t.Items.Count} items"));
            Assert.True(room.Items.Count >= 60, $"{room.Scene} has {room.Items.Count} items");
        }
    }

    /// <summary>An item picture's edges: how many fully transparent rows or columns each side has.</summary>
    private static (int Left, int Top, int Right, int Bottom) EmptyMargins(Engine.Imaging.Texture picture)
    {
        var bpp = picture.BytesPerPixel;
        if (bpp < 4)
        {
            return (0, 0, 0, 0);
        }

        bool Seen(int x, int y) => picture.Pixels[(y * picture.Width + x) * bpp + 3] != 0;
        int minX = picture.Width, minY = picture.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (Seen(x, y))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? (picture.Width, picture.Height, picture.Width, picture.Height) : (minX, minY, picture.Width - 1 - maxX, picture.Height - 1 - maxY);
    }

    /// <summary>Design pixels an item may leave empty round its outline: a few, so the grab box and the handles sit on the drawing.</summary>
    private const int MostEmptyMargin = 8;

    /// <summary>The largest item the room takes, in design pixels (the screen is 1920 x 1080).</summary>
    private const int LargestItem = 1100;

    /// <summary>
    /// Every item picture reads as a PNG exported at twice its SVG's design size (when the source is
    /// beside it), is trimmed to its drawing with a few pixels of margin at most, and fits the room.
    /// </summary>
    [Fact]
    public void Every_item_picture_is_a_trimmed_2x_export_that_fits_the_room()
    {
        var faults = new List<string>();
        foreach (var room in RoomCatalogue.Load(Assets).Rooms)
        {
            foreach (var path in room.Items.Select(room.ItemPath).Where(Assets.Exists))
            {
                if (!Engine.Imaging.PngCodec.TryDecode(Assets.ReadAllBytes(path), path, out var picture, out var reason))
                {
                    faults.Add($"{path}: not a PNG ({reason})");
                    continue;
                }

                if (picture.Width > 2 * LargestItem || picture.Height > 2 * LargestItem)
                {
                    faults.Add($"{path}: {picture.Width}x{picture.Height} is larger than {LargestItem}x{LargestItem} design pixels at 2x");
                }

                var svg = Path.ChangeExtension(path, ".svg");
                if (Assets.Exists(svg) && SvgSize(Assets.ReadAllBytes(svg)) is var (w, h) && (Math.Abs(picture.Width - 2 * w) > 1 || Math.Abs(picture.Height - 2 * h) > 1))
                {
                    faults.Add($"{path}: {picture.Width}x{picture.Height} is not twice its SVG's {w}x{h}: export it again");
                }

                var margins = EmptyMargins(picture);
                if (Math.Max(Math.Max(margins.Left, margins.Right), Math.Max(margins.Top, margins.Bottom)) > 2 * MostEmptyMargin)
                {
                    faults.Add($"{path}: not trimmed, empty margins left {margins.Left}, top {margins.Top}, right {margins.Right}, bottom {margins.Bottom} pixels");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The width and height an SVG is drawn at, in design pixels, from its root's attributes.</summary>
    private static (double Width, double Height) SvgSize(byte[] svg)
    {
        var root = System.Xml.Linq.XDocument.Parse(System.Text.Encoding.UTF8.GetString(svg)).Root!;
        static double Number(string? text) => double.Parse(new string((text ?? "0").TakeWhile(c => char.IsDigit(c) || c == '.').ToArray()), System.Globalization.CultureInfo.InvariantCulture);
        return (Number(root.Attribute("width")?.Value), Number(root.Attribute("height")?.Value));
    }

    /// <summary>
    /// The catalogue check of the order file: every item of a room is listed for that room and nothing is
    /// listed twice. A new item goes at the end of its room's list in sprite-order.json.
    /// </summary>
    [Fact]
    public void Every_catalogue_item_is_listed_once_in_the_sprite_order_file()
    {
        var order = SpriteOrder.Load(Assets);
        foreach (var room in RoomCatalogue.Load(Assets).Rooms)
        {
            var index = order.For(room);
            Assert.True(index.Unlisted.Count == 0, $"{room.Scene}: add to the end of its list in {SpriteOrder.FileName}: {string.Join(", ", index.Unlisted)}");
            Assert.True(index.Repeated.Count == 0, $"{room.Scene}: listed twice in {SpriteOrder.FileName}: {string.Join(", ", index.Repeated)}");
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

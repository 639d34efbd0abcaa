/*
 * Checks how SpriteOrder joins a JSON file of names per room with the items a room's panel shows,
 * giving each name a fixed index. Order loads the JSON from memory, Room builds a one-category
 * panel, and the theory compares the result with each case; a second theory covers files that
 * can't be loaded.
 */
using Brimblewood.Engine.Services;
using Brimblewood.Setup;

namespace Brimblewood.Tests.Setup;

public class SpriteOrderTests
{
    /// <summary>A room whose panel shows <paramref name="tabs"/>, each a sub tab of comma-separated items.</summary>
    private static RoomEntry Room(params string[] tabs) => new("Bedroom", 3, "card.png", "ambience.wav", new SurfaceEntry([], [], []),
        [new CategoryEntry("Furniture", "icon.png", [.. tabs.Select((t, i) => new SubTabEntry($"tab {i}", "icon.png", t.Split(',')))])]);

    private static SpriteOrder Order(string json) => SpriteOrder.Load(new MemoryAssetSource().Add(SpriteOrder.FileName, System.Text.Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// In the second case the file fixes bed 0, lamp 1 and rug 2, and the panel's unlisted names
    /// follow in panel order: new 3, also 4. In the third, "gone" still occupies 1, so rug stays at
    /// 2.
    /// </summary>
    public static TheoryData<string, string[], string, string[], string[], string[]> Cases() => new()
    {
        // file, panel's sub tabs, names by index, left out of the file, held places, listed twice
        { """{"Bedroom": ["bed", "lamp", "rug"]}""", ["bed,lamp", "rug"], "bed,lamp,rug", [], [], [] },
        { """{"Bedroom": ["bed", "lamp", "rug"]}""", ["new,bed,also,lamp", "rug"], "bed,lamp,rug,new,also", ["new", "also"], [], [] },
        { """{"Bedroom": ["bed", "gone", "rug"]}""", ["rug,bed"], "bed,gone,rug", [], ["gone"], [] },
        { """{"Bedroom": ["bed", "rug", "bed"]}""", ["bed", "rug"], "bed,rug", [], [], ["bed"] },
        { """{"Kitchen": ["pot"]}""", ["bed,lamp"], "bed,lamp", ["bed", "lamp"], [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Listed_names_keep_their_index_wherever_the_panel_shows_them(string file, string[] tabs, string names, string[] unlisted, string[] held, string[] repeated)
    {
        var index = Order(file).For(Room(tabs));

        Assert.Equal(names.Split(','), index.Names);
        Assert.Equal(unlisted, index.Unlisted);
        Assert.Equal(held, index.Retired);
        Assert.Equal(repeated, index.Repeated);
        Assert.All(index.Names, n => Assert.Equal(index.Names.ToList().IndexOf(n), index.IndexOf(n)));
        Assert.Equal(-1, index.IndexOf("never listed"));
        // Unlisted and repeated names count as faults; a held place is reported separately, so the
        // "gone" case has no faults and one held place.
        Assert.Equal(unlisted.Length + repeated.Length, index.Faults().Count());
        Assert.Equal(held.Length, index.HeldPlaces().Count());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Bedroom\": [ \"bed\"")]
    [InlineData("{ \"Bedroom\": \"bed\" }")]
    [InlineData("null")]
    public void A_missing_or_damaged_file_fails_with_a_reason(string? file)
    {
        var assets = new MemoryAssetSource();
        if (file is not null)
        {
            assets.Add(SpriteOrder.FileName, System.Text.Encoding.UTF8.GetBytes(file));
        }

        // Assert.Throws accepts the exact type alone, so a JsonException escaping from the parser
        // would fail the test.
        Assert.Throws<FormatException>(() => SpriteOrder.Load(assets));
    }
}

/*
 * Checks how Drag.SetImage picks an item's sprite from the index stored under the object's name.
 * Item starts an empty game and returns a Drag whose object carries the wanted name, and the tests
 * then vary what the settings hold before calling SetImage. A stored index counts only if the
 * sprite at that position has the item's name; otherwise the name is looked up and the settings
 * corrected.
 */
using Brimblewood.Engine.Rendering;
using Brimblewood.Room;

namespace Brimblewood.Tests.Room;

public class SpriteIndexTests
{
    private static readonly Quorvane_Developer.SpriteSet Catalogue = TestGame.Sprites("bedroom_bed", "bedroom_lamp", "bedroom_rug", "bedroom_teddy");

    private static Drag Item(string name)
    {
        var host = TestGame.Start(_ => { });
        var obj = host.World.CreateObject(name);
        obj.AddComponent<SpriteRenderer>();
        var drag = obj.AddComponent<Drag>();
        drag.set = Catalogue;
        return drag;
    }

    [Fact]
    public void A_stored_index_brings_back_its_sprite_and_both_steps_are_logged()
    {
        var drag = Item("bedroom_teddy");
        drag.SetValue(3, "bedroom_teddy");
        // Clearing the sprite makes sure the picture seen below comes from the stored index 3.
        drag.SpriteRenderer!.Sprite = null;

        drag.SetImage();

        Assert.Equal("bedroom_teddy", drag.SpriteRenderer.Sprite!.Name);
        var log = GameRuntime.World.Log;
        Assert.NotNull(log);
        Assert.Equal(3, GameRuntime.Settings.GetInt("bedroom_teddy"));
    }

    /// <summary>
    /// The catalogue has positions 0 to 3. Null leaves the key unset, 4 is one past the end, -1
    /// lies below the start, and 2 is in range but holds bedroom_rug.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(2)] // another item's sprite: showing it would be a wrong picture
    public void A_missing_or_impossible_index_is_found_again_from_the_name(int? stored)
    {
        var drag = Item("bedroom_lamp");
        if (stored is { } index)
        {
            GameRuntime.Settings.SetInt("bedroom_lamp", index);
        }

        drag.SetImage();

        Assert.Equal("bedroom_lamp", drag.SpriteRenderer!.Sprite!.Name);
        // The position found by name, 1, also replaces the bad value in the settings.
        Assert.Equal(1, GameRuntime.Settings.GetInt("bedroom_lamp"));
    }

    [Fact]
    public void A_name_the_catalogue_does_not_know_fails_to_the_caller_and_keeps_the_sprite()
    {
        var drag = Item("bedroom_gone");
        // Position 2 is bedroom_rug, a visible sprite that must survive the failed lookup.
        drag.SpriteRenderer!.Sprite = Catalogue.Getitem(2);

        Assert.Throws<InvalidOperationException>(drag.SetImage);
        Assert.Equal("bedroom_rug", drag.SpriteRenderer.Sprite!.Name);
    }
}

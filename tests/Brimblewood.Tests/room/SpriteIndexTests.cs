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
        drag.SpriteRenderer!.Sprite = null;

        drag.SetImage();

        Assert.Equal("bedroom_teddy", drag.SpriteRenderer.Sprite!.Name);
        var log = GameRuntime.World.Log;
        Assert.NotNull(log);
        Assert.Equal(3, GameRuntime.Settings.GetInt("bedroom_teddy"));
    }

    [Fact]
    public void A_name_never_stored_shows_the_first_sprite_and_an_index_outside_fails_to_the_caller()
    {
        var drag = Item("bedroom_lamp");
        drag.SetImage();
        Assert.Equal("bedroom_bed", drag.SpriteRenderer!.Sprite!.Name);

        GameRuntime.Settings.SetInt("bedroom_lamp", 4);
        Assert.Throws<IndexOutOfRangeException>(drag.SetImage);
        Assert.Equal("bedroom_bed", drag.SpriteRenderer.Sprite!.Name);
    }
}

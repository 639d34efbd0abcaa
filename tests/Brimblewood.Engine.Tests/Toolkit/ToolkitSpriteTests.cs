/*
 * Checks how a ToolkitSprite turns a sprite name into an id and an id into the picture on its
 * object's SpriteRenderer. The tests share one four-sprite collection, look ids up in it, and read
 * the renderer to see what is really shown, on a plain object and on a copy made from a template.
 */
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Toolkit;

namespace Brimblewood.Engine.Tests.Toolkit;

public class ToolkitSpriteTests
{
    /// <summary>
    /// "button_up" stands at both 0 and 3, and the lookup must give the first. "Button_Down" gives
    /// 0 rather than 1 because case counts, which makes it an unknown name.
    /// </summary>
    private static readonly SpriteCollection s_buttons = new("buttons", new[] { "button_up", "button_down", "button_pressed", "button_up" }
        .Select(n => new Sprite(n, new Texture(n, 4, 4, PixelFormat.Rgba32))));

    [Theory]
    [InlineData("button_up", 0)]
    [InlineData("button_down", 1)]
    [InlineData("button_pressed", 2)]
    [InlineData("Button_Down", 0)]
    [InlineData("button_hover", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void A_sprite_id_is_found_by_name_and_an_unknown_name_gives_the_first(string? name, int id)
    {
        Assert.Equal(id, s_buttons.GetSpriteIdByName(name));
    }

    [Fact]
    public void The_shown_id_appears_on_the_objects_renderer_and_a_bad_id_keeps_it()
    {
        var host = TestWorld.Start();
        var button = host.World.CreateObject("button");
        var sprite = button.AddComponent<ToolkitSprite>();
        sprite.Collection = s_buttons;

        sprite.SpriteId = sprite.GetSpriteIdByName("button_down");

        var renderer = button.GetComponent<SpriteRenderer>()!;
        Assert.Equal("button_down", renderer.Sprite!.Name);
        // Valid ids run from 0 to 3, so 9 is refused with a log line and id 1 stays.
        sprite.SpriteId = 9;
        Assert.Equal(1, sprite.SpriteId);
        Assert.Equal("button_down", renderer.Sprite.Name);
        Assert.Contains(host.LogLines.Texts, t => t.Contains("has no sprite 9"));
    }

    [Fact]
    public void A_copy_of_a_template_shows_the_id_it_was_given()
    {
        var host = TestWorld.Start();
        var template = host.World.CreateTemplate("button");
        template.AddComponent<ToolkitSprite>().Collection = s_buttons;
        template.GetComponent<ToolkitSprite>()!.SpriteId = 2;

        var copy = host.World.CreateFrom(template);

        Assert.Equal("button_pressed", copy.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(s_buttons, copy.GetComponent<ToolkitSprite>()!.Collection);
    }
}

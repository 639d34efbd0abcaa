/*
 * Checks which pictures WindowIcon.TryRead accepts from an asset source, once with the shipped
 * assets and then with pictures made up in memory.
 */
using Brimblewood.Desktop.Identity;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Tests.Identity;

public class WindowIconTests
{
    [Fact]
    public void The_shipped_icon_is_a_transparent_square_the_window_can_take()
    {
        var assets = new DirectoryAssetSource(AssetLocator.Find() ?? throw new DirectoryNotFoundException("assets"));

        // The reason for a refusal is passed on as the assertion's message, so a failure says what
        // is wrong with the icon.
        Assert.True(WindowIcon.TryRead(assets, out var icon, out var problem), problem);

        Assert.Equal((128, 128, PixelFormat.Rgba32), (icon.Width, icon.Height, icon.Format));
        // The corners are outside the rounded tile: a window system showing them shows no box around the house.
        Assert.Equal(0, icon.Pixels[3]);
    }

    [Theory]
    [InlineData("none", "is missing")]
    [InlineData("garbage", "is not a picture")]
    [InlineData("opaque", "has no transparency")]
    public void An_icon_that_cannot_be_used_is_refused_with_its_reason(string file, string reason)
    {
        var assets = new MemoryAssetSource();
        if (file != "none")
        {
            // The opaque picture is a valid PNG whose Rgb24 format has no alpha channel, so it
            // gets past decoding and is refused only for its missing transparency.
            assets.Add(WindowIcon.Picture, file == "garbage"
                ? "not a picture"u8.ToArray()
                : PngCodec.Encode(Texture.Filled("opaque", 4, 4, PixelFormat.Rgb24, 200, 100, 50)));
        }

        Assert.False(WindowIcon.TryRead(assets, out _, out var problem));
        Assert.StartsWith(reason, problem);
    }
}

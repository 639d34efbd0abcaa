/*
 * Checks how a picture's alpha becomes the shape that its halo follows, both through the masks
 * kept in ShapeMasks and through a mask made directly from the pixels.
 */
using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Desktop.Tests.Rendering;

/// <summary>A held item's halo follows the picture's shape after its pixels have gone to the card and been let go.</summary>
public class ShapeMaskTests
{
    [Fact]
    public void The_kept_shape_is_the_pixels_of_at_least_half_alpha_after_the_pixels_are_let_go()
    {
        // The values sit on both sides of the cut: 127 must fall outside the shape and 128 inside,
        // so a threshold moved by one fails here.
        byte[] alphas = [0, 1, 127, 128, 129, 255];
        var picture = new Texture("item", alphas.Length, 1, PixelFormat.Rgba32);
        for (var x = 0; x < alphas.Length; x++)
        {
            picture.Pixels[x * 4 + 3] = alphas[x];
        }

        var shapes = new ShapeMasks();
        shapes.Keep(picture, picture);
        picture.ReleasePixels();
        var shape = shapes.Of(picture);

        Assert.Equal([false, false, false, true, true, true], Enumerable.Range(0, alphas.Length).Select(x => shape.Inside(x, 0)));
    }

    [Fact]
    public void A_picture_without_alpha_is_all_shape()
    {
        var wall = Texture.Filled("wall", 4, 2, PixelFormat.Rgb24, 10, 20, 30);

        Assert.True(ShapeMask.Of(wall).IsSolid);
    }
}

/*
 * Checks the mapping between window pixels, the 1920 by 1080 design picture with y down, and
 * engine coordinates with y up. One theory takes each point through all three conversions, and a
 * separate fact covers a window of no size.
 */
using System.Numerics;
using Brimblewood.Desktop.Rendering;

namespace Brimblewood.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    // A 16:9 window: no bars, the picture scaled down to two thirds.
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1280, 720, 1280, 720, 1920, 1080)]
    // A square window: bars above and below, 1000 / 1920 window pixels per design pixel.
    [InlineData(1000, 1000, 0, 218.75f, 0, 0)]
    [InlineData(1000, 1000, 500, 500, 960, 540)]
    [InlineData(1000, 1000, 1000, 781.25f, 1920, 1080)]
    // A wide window: bars left and right.
    [InlineData(2400, 1080, 240, 0, 0, 0)]
    [InlineData(2400, 1080, 2160, 1080, 1920, 1080)]
    public void Window_pixels_map_into_the_design_picture_through_the_letterbox(int width, int height, float windowX, float windowY, float designX, float designY)
    {
        // For 1000 by 1000 the picture is 1000 * 1080 / 1920 = 562.5 high, leaving bars of (1000 -
        // 562.5) / 2 = 218.75.
        var box = Letterbox.For(width, height);

        var design = box.WindowToDesign(new Vector2(windowX, windowY));

        Assert.Equal(designX, design.X, 0.01f);
        Assert.Equal(designY, design.Y, 0.01f);
        var engine = box.WindowToEngine(new Vector2(windowX, windowY));
        Assert.Equal(designX, engine.X, 0.01f);
        Assert.Equal(1080 - designY, engine.Y, 0.01f);
        // Mapping back must return the starting point, so the two directions have to agree on
        // scale and bars.
        var back = box.DesignToWindow(design);
        Assert.Equal(windowX, back.X, 0.01f);
        Assert.Equal(windowY, back.Y, 0.01f);
    }

    [Fact]
    public void A_window_without_a_size_still_maps_to_finite_points()
    {
        // A scale taken straight from a zero size would be zero, and dividing by it would give
        // infinity or NaN.
        var point = Letterbox.For(0, 0).WindowToDesign(new Vector2(3, 4));

        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y));
    }
}

using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Desktop.Tests.Rendering;

/// <summary>
/// The starting scene's art is converted before the window knows where each
/// picture goes in its atlas page; what it then writes must be exactly what a
/// conversion made in place would have written, or the loading screen's first
/// frame would differ from every frame after a scene change.
/// </summary>
public class ConvertedAheadTests
{
    [Theory]
    // The first block of a page, one beside it, and blocks far into the page, where each size's rectangle moves by less.
    [InlineData(30, 20, 8, 8)]
    [InlineData(30, 20, 56, 8)]
    [InlineData(30, 20, 600, 1032)]
    [InlineData(1800, 720, 2056, 3320)]
    [InlineData(1, 1, 4072, 4072)]
    public void A_picture_converted_at_the_origin_and_moved_is_the_one_converted_in_place(int width, int height, int x, int y)
    {
        var texture = Pattern(width, height);
        var inPlace = PixelUpload.Prepare(texture, x, y, AtlasPage.Gutter,
            AtlasPage.BlockSide(width), AtlasPage.BlockSide(height), AtlasPage.BlockLevels);

        var moved = GpuTextures.ConvertForPage(texture).MovedTo(x - AtlasPage.Gutter, y - AtlasPage.Gutter);

        Assert.Equal(inPlace.Levels.Select(l => (l.Index, l.Area)), moved.Levels.Select(l => (l.Index, l.Area)));
        Assert.All(inPlace.Levels.Zip(moved.Levels), pair => Assert.Equal(pair.First.Pixels, pair.Second.Pixels));
        Assert.Equal(inPlace.SmallestArea, moved.SmallestArea);
        Assert.Equal(inPlace.Smallest, moved.Smallest);
    }

    [Fact]
    public async Task Each_picture_is_taken_once_and_a_large_one_only_at_the_size_the_window_keeps_it()
    {
        var small = Pattern(40, 30);
        var large = Pattern(3000, 20);
        var planned = GpuTextures.LargeFirstLevel(large, GpuTextures.DetailFor(2 / 3f));
        var other = GpuTextures.LargeFirstLevel(large, GpuTextures.DetailFor(2f));
        Assert.NotEqual(planned, other);

        var converted = ConvertedAhead.Start([small, large], windowScale: 2 / 3f);

        var page = converted.Take(small, firstLevel: 0);
        Assert.NotNull(page);
        Assert.Equal(GpuTextures.ConvertForPage(small).Smallest, (await page).Smallest);
        Assert.Null(converted.Take(small, firstLevel: 0));
        Assert.NotNull(converted.Take(large, planned));
        Assert.Null(converted.Take(large, planned));

        // A window that turned out larger keeps the large picture larger: what was made for the planned one is not used.
        var fullScreen = ConvertedAhead.Start([large], windowScale: 2 / 3f);
        Assert.Null(fullScreen.Take(large, other));
    }

    /// <summary>A picture whose every pixel differs from its neighbours, with some see-through ones, so a misplaced or mixed-up size shows.</summary>
    private static Texture Pattern(int width, int height)
    {
        var texture = new Texture("pattern", width, height, PixelFormat.Rgba32);
        for (var i = 0; i < width * height; i++)
        {
            texture.Pixels[i * 4] = (byte)(i * 7);
            texture.Pixels[(i * 4) + 1] = (byte)(i / width * 13);
            texture.Pixels[(i * 4) + 2] = (byte)(i % width * 5);
            texture.Pixels[(i * 4) + 3] = (byte)(i % 3 == 0 ? 128 : 255);
        }

        return texture;
    }
}

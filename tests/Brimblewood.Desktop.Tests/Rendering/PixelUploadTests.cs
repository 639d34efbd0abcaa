using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Desktop.Tests.Rendering;

/// <summary>
/// What the card is given for a picture must not depend on how the conversion
/// was shared out or shortened: the bytes are the art's, premultiplied, its
/// edge copied into the gutter, and each smaller size the mean of four.
/// </summary>
public class PixelUploadTests
{
    /// <summary>Pictures on both sides of the size from which the work is shared between cores, with odd sides and alpha or none.</summary>
    public static TheoryData<int, int, PixelFormat> Pictures => new()
    {
        { 1, 1, PixelFormat.Rgba32 },
        { 3, 5, PixelFormat.Rgba32 },
        { 37, 22, PixelFormat.Rgb24 },
        { 901, 611, PixelFormat.Rgba32 },
        { 1283, 517, PixelFormat.Rgb24 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_full_size_block_is_the_art_premultiplied_with_its_edge_copied_into_the_gutter(int width, int height, PixelFormat format)
    {
        var picture = Picture(width, height, format);
        const int gutter = AtlasPage.Gutter;
        var (blockWidth, blockHeight) = (AtlasPage.BlockSide(width), AtlasPage.BlockSide(height));

        var level = PixelUpload.Prepare(picture, gutter, gutter, gutter, blockWidth, blockHeight, AtlasPage.BlockLevels).Levels[0];

        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, blockWidth, blockHeight), level.Area);
        Assert.Equal(Block(picture, gutter, blockWidth, blockHeight), level.Pixels);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_kept_from_a_smaller_size_on_has_the_same_bytes_as_the_sizes_made_from_its_full_size(int width, int height, PixelFormat format)
    {
        var picture = Picture(width, height, format);
        var levels = 1 + (int)Math.Log2(Math.Max(width, height));
        var whole = PixelUpload.Prepare(picture, 0, 0, 0, width, height, levels);

        for (var first = 1; first < Math.Min(levels, 4); first++)
        {
            var kept = PixelUpload.Prepare(picture, 0, 0, 0, width, height, levels, first);

            Assert.Equal(levels - first, kept.Levels.Count);
            for (var l = 0; l < kept.Levels.Count; l++)
            {
                Assert.Equal(whole.Levels[l + first].Area, kept.Levels[l].Area);
                Assert.Equal(whole.Levels[l + first].Pixels, kept.Levels[l].Pixels);
            }
        }
    }

    [Fact]
    public void A_block_converted_before_it_has_a_place_and_moved_there_is_the_block_converted_in_place()
    {
        var picture = Picture(133, 70, PixelFormat.Rgba32);
        var (blockWidth, blockHeight) = (AtlasPage.BlockSide(133), AtlasPage.BlockSide(70));
        const int gutter = AtlasPage.Gutter;
        var (left, top) = (48 * AtlasPage.Align, 7 * AtlasPage.Align);

        var inPlace = PixelUpload.Prepare(picture, left + gutter, top + gutter, gutter, blockWidth, blockHeight, AtlasPage.BlockLevels);
        var moved = PixelUpload.Prepare(picture, gutter, gutter, gutter, blockWidth, blockHeight, AtlasPage.BlockLevels).MovedTo(left, top);

        Assert.Equal(inPlace.Levels.Select(l => (l.Index, l.Area)), moved.Levels.Select(l => (l.Index, l.Area)));
        Assert.Equal(inPlace.SmallestArea, moved.SmallestArea);
        Assert.Equal(inPlace.Smallest, moved.Smallest);
    }

    /// <summary>Every channel different from its neighbours, and alpha through every value, the half-way ones included.</summary>
    private static Texture Picture(int width, int height, PixelFormat format)
    {
        var texture = new Texture("test", width, height, format);
        var bpp = texture.BytesPerPixel;
        for (var i = 0; i < width * height; i++)
        {
            for (var c = 0; c < bpp; c++)
            {
                texture.Pixels[i * bpp + c] = (byte)((i * (7 + c * 5)) ^ (i >> (3 + c)));
            }
        }

        return texture;
    }

    /// <summary>The block worked out pixel by pixel: the nearest pixel of the art, premultiplied (rounded), fully opaque without alpha.</summary>
    private static byte[] Block(Texture picture, int gutter, int blockWidth, int blockHeight)
    {
        var block = new byte[blockWidth * blockHeight * 4];
        var bpp = picture.BytesPerPixel;
        for (var y = 0; y < blockHeight; y++)
        {
            for (var x = 0; x < blockWidth; x++)
            {
                var from = (Math.Clamp(y - gutter, 0, picture.Height - 1) * picture.Width + Math.Clamp(x - gutter, 0, picture.Width - 1)) * bpp;
                var a = bpp == 4 ? picture.Pixels[from + 3] : (byte)255;
                var to = (y * blockWidth + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    block[to + c] = (byte)((picture.Pixels[from + c] * a + 127) / 255);
                }

                block[to + 3] = a;
            }
        }

        return block;
    }
}

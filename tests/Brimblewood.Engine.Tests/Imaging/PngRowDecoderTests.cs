/*
 * Builds PNG files by hand, so that the test and not the game's encoder chooses the filter of each
 * row. Write filters the rows, packs them with zlib, wraps them up through Chunk and has
 * PngCodecTests.FixChecksums fill in the checksums last. The file then goes through PngCodec, with
 * General giving StbImageSharp's reading for comparison. Refusals are provoked the same way, by an
 * unknown filter number or by fewer rows than the header claims.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;
using StbImageSharp;

namespace Brimblewood.Engine.Tests.Imaging;

/// <summary>
/// The quick path for 8-bit RGB and RGBA files must read every file exactly as
/// the general decoder does: files written here with each of the five row
/// filters, and the game's own art, are compared with it byte for byte.
/// </summary>
public class PngRowDecoderTests
{
    /// <summary>Filter 5 stands for "each row its own": row y gets filter y mod 5.</summary>
    [Theory]
    [InlineData(PixelFormat.Rgb24, 0)]
    [InlineData(PixelFormat.Rgb24, 1)]
    [InlineData(PixelFormat.Rgb24, 2)]
    [InlineData(PixelFormat.Rgb24, 3)]
    [InlineData(PixelFormat.Rgb24, 4)]
    [InlineData(PixelFormat.Rgb24, 5)]
    [InlineData(PixelFormat.Rgba32, 3)]
    [InlineData(PixelFormat.Rgba32, 4)]
    [InlineData(PixelFormat.Rgba32, 5)]
    public void Every_row_filter_reads_as_the_general_decoder_reads_it(PixelFormat format, int filter)
    {
        // Nine rows are enough for the mixed case to use all five filters: rows 0 to 8 get 0, 1,
        // 2, 3, 4, 0, 1, 2, 3.
        var picture = PngCodecTests.Pattern(format, 37, 9);
        var file = Write(picture, y => filter == 5 ? y % 5 : filter);

        var decoded = PngCodec.Decode(file, "filtered");

        Assert.Equal(picture.Pixels, decoded.Pixels);
        // The check against the source pixels alone would pass if Write and the game's decoder
        // shared a mistake about a filter; the general decoder settles that.
        Assert.Equal(General(file, format), decoded.Pixels);
    }

    [Theory]
    [InlineData("screens/splash.png")]
    [InlineData("screens/logo.png")]
    [InlineData("rooms/Kitchen/surfaces/kitchen_wall_butter_stripes.png")]
    [InlineData("ui/control_panel.png")]
    public void The_games_own_art_reads_as_the_general_decoder_reads_it(string path)
    {
        // Missing assets fail the test with an exception, so it cannot pass without having
        // compared anything.
        var root = AssetLocator.Find() ?? throw new DirectoryNotFoundException("assets");
        var file = File.ReadAllBytes(Path.Combine(root, path));
        var decoded = PngCodec.Decode(file, path);

        // The general decoder is asked for the format the game chose, which gives both arrays the
        // same number of bytes per pixel.
        Assert.Equal(General(file, decoded.Format), decoded.Pixels);
    }

    [Fact]
    public void A_row_with_an_unknown_filter_or_rows_missing_are_refused()
    {
        var picture = PngCodecTests.Pattern(PixelFormat.Rgb24, 8, 6);

        // Rows 0 to 2 are readable, so the decoder meets the unknown filter in the middle of the
        // picture.
        Assert.False(PngCodec.TryDecode(Write(picture, y => y == 3 ? 5 : 1), "odd filter", out _, out var odd));
        Assert.Contains("unknown filter 5", odd);
        // The header still says 6 rows, 150 bytes with their filter bytes, but only 4 rows or 100
        // bytes are packed. The checksums are right, so only the unpacked length gives it away.
        Assert.False(PngCodec.TryDecode(Write(picture, _ => 0, rowsWritten: 4), "short", out _, out var cut));
        Assert.Contains("cut short", cut);
    }

    private static byte[] General(byte[] file, PixelFormat format) =>
        ImageResult.FromMemory(file, format == PixelFormat.Rgba32 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue).Data;

    /// <summary>A PNG of the picture with the given filter on each row (5 and up are written as they are, unknown to readers).</summary>
    private static byte[] Write(Texture picture, Func<int, int> filterOf, int? rowsWritten = null)
    {
        var bpp = picture.BytesPerPixel;
        var stride = picture.Width * bpp;
        var raw = new MemoryStream();
        for (var y = 0; y < (rowsWritten ?? picture.Height); y++)
        {
            var filter = filterOf(y);
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                var x = picture.Pixels[y * stride + i];
                // One pixel back is bpp bytes back, which is the same channel of the neighbour.
                // Neighbours outside the picture count as 0, as a reader assumes too.
                var left = i >= bpp ? picture.Pixels[y * stride + i - bpp] : 0;
                var up = y > 0 ? picture.Pixels[(y - 1) * stride + i] : 0;
                var upLeft = y > 0 && i >= bpp ? picture.Pixels[(y - 1) * stride + i - bpp] : 0;
                // The neighbours are ints, so the sum in filter 3 cannot overflow a byte. A number
                // above 4 predicts 0 and leaves the row's bytes as they are.
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps at 256 and the reader's sum wraps back: 10 less a predicted
                // 250 is stored as 16, and 16 + 250 = 266 gives 10 again.
                raw.WriteByte((byte)(x - predicted));
            }
        }

        var packed = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so packed is complete only
        // after this block.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Writing left the position at the end, from where CopyTo would copy nothing.
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)picture.Height);
        // Eight bits a channel, then colour type 6 for RGBA or 2 for RGB. The last three header
        // bytes stay 0.
        header[8] = 8;
        header[9] = (byte)(bpp == 4 ? 6 : 2);

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        var bytes = file.ToArray();
        PngCodecTests.FixChecksums(bytes);
        return bytes;
    }

    private static void Chunk(MemoryStream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(data);
        // Room for the checksum, which FixChecksums fills in once all chunks are in place.
        file.Write(new byte[4]);
    }

    /// <summary>The PNG standard's predictor, written out as the standard gives it.</summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to a, then b, and a reader has to break them the same way. For a = 8, b = 11, c
        // = 10, p is 9 with distances 1, 2 and 1, so a wins over c.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

using System.Buffers.Binary;
using Brimblewood.Engine.Imaging;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Brimblewood.Engine.Tests.Imaging;

/// <summary>
/// The files the game writes for stored pictures and screenshots: they must
/// read back exactly, in the game and in any other PNG reader, be well-formed
/// chunk by chunk, come out the same for the same pixels, and stay about as
/// small as a general encoder's.
/// </summary>
public class PngEncoderTests
{
    /// <summary>Sizes around the width of a vector of bytes, a single pixel, and a full-screen picture of noise that outgrows the first buffer.</summary>
    [Theory]
    [InlineData(PixelFormat.Rgb24, 1, 1)]
    [InlineData(PixelFormat.Rgba32, 1, 1)]
    [InlineData(PixelFormat.Rgb24, 1, 9)]
    [InlineData(PixelFormat.Rgb24, 10, 3)]
    [InlineData(PixelFormat.Rgb24, 11, 4)]
    [InlineData(PixelFormat.Rgba32, 7, 5)]
    [InlineData(PixelFormat.Rgba32, 8, 2)]
    [InlineData(PixelFormat.Rgba32, 17, 13)]
    [InlineData(PixelFormat.Rgb24, 333, 1)]
    [InlineData(PixelFormat.Rgb24, 1920, 1080)]
    [InlineData(PixelFormat.Rgba32, 1023, 257)]
    public void A_written_picture_reads_back_exactly_in_the_game_and_in_a_general_decoder(PixelFormat format, int width, int height)
    {
        var picture = PngCodecTests.Pattern(format, width, height);

        var file = PngCodec.Encode(picture);

        var decoded = PngCodec.Decode(file, "copy");
        Assert.Equal((width, height, format), (decoded.Width, decoded.Height, decoded.Format));
        Assert.Equal(picture.Pixels, decoded.Pixels);
        var general = ImageResult.FromMemory(file, format == PixelFormat.Rgba32 ? ReadComponents.RedGreenBlueAlpha : ReadComponents.RedGreenBlue);
        Assert.Equal((width, height), (general.Width, general.Height));
        Assert.Equal(picture.Pixels, general.Data);
    }

    [Theory]
    [InlineData(PixelFormat.Rgb24, 2)]
    [InlineData(PixelFormat.Rgba32, 6)]
    public void The_file_is_a_header_one_data_chunk_and_the_end_each_with_the_standard_checksum(PixelFormat format, byte colourType)
    {
        var file = PngCodec.Encode(PngCodecTests.Pattern(format, 300, 7));

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], file[..8]);
        var chunks = Chunks(file);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        Assert.Equal([0, 0, 0x01, 0x2C, 0, 0, 0, 7, 8, colourType, 0, 0, 0], chunks[0].Data);
        foreach (var chunk in chunks)
        {
            Assert.Equal(PngCodecTests.Crc(file.AsSpan(chunk.Offset + 4, 4 + chunk.Data.Length)), chunk.Crc);
        }
    }

    [Fact]
    public void Chunk_checksums_are_the_known_ones()
    {
        // The reference itself first: the end chunk's checksum is the same in every PNG file.
        Assert.Equal(0xAE426082u, PngCodecTests.Crc("IEND"u8));

        var file = PngCodec.Encode(Texture.Filled("dot", 1, 1, PixelFormat.Rgb24, 1, 2, 3));

        // The header of every 1 × 1 8-bit RGB picture, and the end chunk, with their checksums.
        Assert.Equal(0x907753DEu, Chunks(file)[0].Crc);
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], file[^12..]);
    }

    [Theory]
    [InlineData("IHDR", 29)]
    [InlineData("IEND", -1)]
    public void The_decoder_turns_away_a_chunk_whose_checksum_is_wrong(string chunk, int crcByte)
    {
        var file = PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 5, 5));
        file[crcByte < 0 ? file.Length + crcByte : crcByte] ^= 0x10;

        Assert.False(PngCodec.TryDecode(file, "bad checksum", out _, out var reason));
        Assert.Equal($"its {chunk} chunk is damaged", reason);
    }

    [Fact]
    public void The_same_pixels_give_the_same_bytes_also_when_pictures_are_written_side_by_side()
    {
        var pictures = new[]
        {
            RoomLike(PixelFormat.Rgb24, 640, 360),
            PngCodecTests.Pattern(PixelFormat.Rgba32, 500, 300),
            Texture.Filled("wall", 800, 450, PixelFormat.Rgb24, 250, 220, 200),
        };
        var alone = pictures.Select(PngCodec.Encode).ToArray();

        // Stored pictures are written beside the game, several at once when the player is quick.
        var together = new byte[pictures.Length * 8][];
        Parallel.For(0, together.Length, i => together[i] = PngCodec.Encode(pictures[i % pictures.Length]));

        for (var i = 0; i < together.Length; i++)
        {
            Assert.Equal(alone[i % pictures.Length], together[i]);
        }

        var copy = new Texture("another name", 640, 360, PixelFormat.Rgb24, (byte[])pictures[0].Pixels.Clone());
        Assert.Equal(alone[0], PngCodec.Encode(copy));
    }

    [Theory]
    [InlineData(PixelFormat.Rgb24)]
    [InlineData(PixelFormat.Rgba32)]
    public void A_shaded_room_picture_is_no_larger_than_the_general_encoder_makes_it(PixelFormat format)
    {
        var picture = RoomLike(format, 960, 540);
        using var general = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, format == PixelFormat.Rgba32 ? WriteComponents.RedGreenBlueAlpha : WriteComponents.RedGreenBlue, general);

        var file = PngCodec.Encode(picture);

        Assert.True(file.Length <= general.Length, $"{file.Length} bytes against the general encoder's {general.Length}");
    }

    /// <summary>Flat coloured panels, each softly shaded across and down, with hard edges between them: what a room looks like.</summary>
    private static Texture RoomLike(PixelFormat format, int width, int height)
    {
        var picture = new Texture("room", width, height, format);
        var bpp = picture.BytesPerPixel;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * bpp;
                var panel = ((x * 8 / width) + (y * 4 / height)) % 3;
                picture.Pixels[i] = (byte)(120 + panel * 40 + y * 60 / height);
                picture.Pixels[i + 1] = (byte)(90 + x * 120 / width);
                picture.Pixels[i + 2] = (byte)(200 - panel * 30 - (x + y) * 40 / (width + height));
                if (bpp == 4)
                {
                    picture.Pixels[i + 3] = (byte)(panel == 2 ? 255 : 200);
                }
            }
        }

        return picture;
    }

    private static List<(string Type, int Offset, byte[] Data, uint Crc)> Chunks(byte[] file)
    {
        var chunks = new List<(string, int, byte[], uint)>();
        for (var offset = 8; offset < file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length).ToArray();
            chunks.Add((type, offset, data, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length))));
            offset += 12 + length;
        }

        return chunks;
    }
}

/*
 * Checks that PngCodec gives back the pixels it was given and answers damaged files with a refusal
 * and a reason. Pictures come from Pattern, are encoded, and are then decoded as they are or after
 * some bytes were changed. A change to the header has to be followed by FixChecksums, or the file
 * is refused for its checksum instead of for the fault under test. Pattern, FixChecksums and Crc
 * keep no state of their own and also serve the other PNG tests.
 */
using System.Buffers.Binary;
using Brimblewood.Engine.Imaging;
using StbImageWriteSharp;

namespace Brimblewood.Engine.Tests.Imaging;

public class PngCodecTests
{
    [Theory]
    [InlineData(PixelFormat.Rgb24)]
    [InlineData(PixelFormat.Rgba32)]
    public void A_texture_comes_back_from_png_pixel_for_pixel(PixelFormat format)
    {
        // The sides differ, so a decoder that swapped width and height would fail the size check
        // below.
        var texture = Pattern(format, 13, 7);

        var decoded = PngCodec.Decode(PngCodec.Encode(texture), "copy");

        Assert.Equal((13, 7, format), (decoded.Width, decoded.Height, decoded.Format));
        Assert.Equal(texture.Pixels, decoded.Pixels);
    }

    [Theory]
    [InlineData(ColorComponents.Grey, PixelFormat.Rgb24)]
    [InlineData(ColorComponents.GreyAlpha, PixelFormat.Rgba32)]
    public void Grey_pictures_become_colour_keeping_their_alpha(ColorComponents components, PixelFormat expected)
    {
        var channels = components == ColorComponents.Grey ? 1 : 2;
        // Read as grey, the first four bytes are four pixels and pixel 1 is 200. Read as grey with
        // alpha, the eight bytes are pairs and pixel 1 is grey 20 with alpha 100.
        byte[] source = [10, 200, 20, 100, 30, 0, 40, 255];
        using var file = new MemoryStream();
        new ImageWriter().WritePng(source[..(4 * channels)], 2, 2, components, file);

        var decoded = PngCodec.Decode(file.ToArray(), "grey");

        Assert.Equal(expected, decoded.Format);
        var grey = channels == 1 ? source[1] : source[2];
        Assert.Equal([grey, grey, grey], decoded.Pixels.AsSpan(decoded.BytesPerPixel, 3).ToArray());
        if (channels == 2)
        {
            // At four bytes a pixel, index 7 is 4 + 3, the alpha of pixel 1.
            Assert.Equal(source[3], decoded.Pixels[7]);
        }
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = PngCodec.Encode(Pattern(PixelFormat.Rgba32, 16, 16));
        var flipped = (byte[])good.Clone();
        // The end chunk takes the last 12 bytes and the data chunk's checksum the 4 before them,
        // so this byte lies in the packed data. The checksum is left unmended and no longer
        // matches.
        flipped[^20] ^= 0x5A;
        var hugeHeader = (byte[])good.Clone();
        // The width starts at byte 16, after 8 bytes of signature, 4 of chunk length and 4 of
        // chunk type; the height follows at 20.
        BinaryPrimitives.WriteUInt32BigEndian(hugeHeader.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(hugeHeader.AsSpan(20), 100_000);
        FixChecksums(hugeHeader);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a png", "GIF89a, but not really"u8.ToArray() },
            { "only the signature", good[..8] },
            { "cut in the header", good[..20] },
            { "cut in the pixel data", good[..(good.Length / 2)] },
            { "end chunk missing", good[..^12] },
            { "damaged pixel data", flipped },
            { "a header claiming 100000 x 100000", hugeHeader },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_a_reason(string what, byte[] file)
    {
        // Both ways in must agree: TryDecode hands out a reason and no texture, and Decode throws
        // with that same reason in its message.
        Assert.False(PngCodec.TryDecode(file, what, out var texture, out var reason));
        Assert.Null(texture);
        Assert.NotEmpty(reason);
        var thrown = Assert.Throws<ImageDecodeException>(() => PngCodec.Decode(file, what));
        Assert.Contains(reason, thrown.Message);
    }

    [Fact]
    public void The_size_guard_turns_away_an_absurd_header_before_decoding()
    {
        var file = PngCodec.Encode(Pattern(PixelFormat.Rgb24, 4, 4));
        // One past the limit while the height stays 4, so the width alone has to bring the
        // refusal.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), PngHeader.MaxSide + 1);
        FixChecksums(file);

        Assert.False(PngCodec.TryDecode(file, "wide", out _, out var reason));
        Assert.Contains("size", reason);
    }

    [Fact]
    public void A_header_claiming_far_more_pixels_than_the_data_holds_is_refused_before_the_picture_is_set_aside()
    {
        var file = PngCodec.Encode(Pattern(PixelFormat.Rgba32, 64, 64));
        // The claim is 8000 × 8000 × 4 = 256 million bytes. Deflate packs at most about 1032 to 1,
        // so that needs some 248,000 packed bytes, while the real picture holds only 16,384 before
        // packing.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), 8000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), 8000);
        FixChecksums(file);

        Assert.False(PngCodec.TryDecode(file, "claims a lot", out _, out var reason));
        Assert.Contains("too short for its size of 8000 × 8000", reason);
    }

    [Fact]
    public void A_large_flat_picture_that_packs_very_small_still_reads()
    {
        // The counterpart to the refusal above: 16.8 million bytes of one colour pack extremely
        // well, and a check on too little data must still let such a file through.
        var flat = Texture.Filled("wall", 2100, 2000, PixelFormat.Rgba32, 250, 220, 200);

        var decoded = PngCodec.Decode(PngCodec.Encode(flat), "wall");

        Assert.Equal(flat.Pixels, decoded.Pixels);
    }

    [Fact]
    public void No_single_damage_to_a_file_escapes_as_an_exception()
    {
        var good = PngCodec.Encode(Pattern(PixelFormat.Rgba32, 9, 6));
        // Stops one short of the full length, since the whole file would decode.
        for (var length = 0; length < good.Length; length++)
        {
            Assert.False(PngCodec.TryDecode(good[..length], "cut", out _, out _));
        }

        // With the checksums mended each damaged byte reaches the pixel decoder itself.
        for (var i = 8; i < good.Length; i++)
        {
            // The masks flip the lowest bit, the highest bit and all eight bits of the byte.
            foreach (var mask in new byte[] { 0x01, 0x80, 0xFF })
            {
                var file = (byte[])good.Clone();
                file[i] ^= mask;
                FixChecksums(file);
                // Either outcome is allowed. Damage to a checksum byte, for one, is undone by
                // FixChecksums and the file decodes again; what counts is that nothing is thrown
                // and the result is consistent.
                if (PngCodec.TryDecode(file, "damaged", out var texture, out var reason))
                {
                    Assert.Equal(texture.Width * texture.Height * texture.BytesPerPixel, texture.Pixels.Length);
                }
                else
                {
                    Assert.NotEmpty(reason);
                }
            }
        }
    }

    /// <summary>
    /// Fills a texture from a fixed formula, so equal arguments give equal pixels. The cast keeps
    /// the low eight bits: index 22 gives 814 + 2 = 816, stored as 48.
    /// </summary>
    internal static Texture Pattern(PixelFormat format, int width, int height)
    {
        var texture = new Texture("pattern", width, height, format);
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            // Every byte value turns up, alpha 0 and 255 included, with no two rows alike.
            texture.Pixels[i] = (byte)((i * 37) + (i / 11));
        }

        return texture;
    }

    /// <summary>Recomputes every chunk's checksum, so a test's change to a file looks intact to the structure check.</summary>
    internal static void FixChecksums(byte[] file)
    {
        var offset = 8;
        // A chunk takes at least 12 bytes: length, type and checksum of 4 each. Fewer left over
        // means there is no further chunk to mend.
        while (offset + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            // A damaged length can point past the end of the file. Stopping here leaves the rest
            // untouched and keeps the casts to int below within range.
            if (length > file.Length - offset - 12)
            {
                return;
            }

            // The checksum covers type and data but not the length. For a header chunk at 8 with
            // 13 bytes of data it is written at 29, and the next chunk starts at 33.
            var crc = Crc(file.AsSpan(offset + 4, 4 + (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(offset + 8 + (int)length), crc);
            offset += 12 + (int)length;
        }
    }

    /// <summary>The PNG checksum worked out bit by bit as the PNG standard gives it: the reference the game's checksums are held to.</summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}

using System.Buffers.Binary;
using System.IO.Hashing;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// What a PNG file says about itself before any pixel is unpacked: its size,
/// bit depth and colour type, and whether it carries transparency. Reading it
/// walks every chunk and checks the checksums of the essential ones, so a
/// damaged or cut-short file, or one that claims an absurd size, is turned away
/// before anything large is allocated.
/// </summary>
public readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColorType, bool HasTransparencyChunk, long CompressedLength, bool Interlaced = false)
{
    /// <summary>No side of a picture the game reads may be longer than this: 8192 is four times the design screen.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Bits of one pixel as stored: channels of the colour type times the bit depth.</summary>
    public int BitsPerPixel => BitDepth * ColorType switch
    {
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 1,
    };

    /// <summary>The fewest bytes the unpacked pixel data can have for this size, filter bytes not counted.</summary>
    public long MinimumRawLength => ((long)Width * Height * BitsPerPixel + 7) / 8;

    /// <summary>True when the decoded picture needs an alpha channel.</summary>
    public bool HasAlpha => ColorType is 4 or 6 || HasTransparencyChunk;

    /// <summary>Reads and checks the file's structure; on failure <paramref name="reason"/> says what is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out PngHeader header, out string reason)
    {
        header = default;
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            reason = "it is not a PNG file";
            return false;
        }

        var offset = Signature.Length;
        var sawHeader = false;
        var sawPalette = false;
        var sawData = false;
        var transparency = false;
        long compressed = 0;
        int width = 0, height = 0, depth = 0, colorType = 0;
        var interlaced = false;
        while (true)
        {
            if (file.Length - offset < 12)
            {
                reason = "the file is cut short";
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(file[offset..]);
            if (length > int.MaxValue || length > (uint)(file.Length - offset - 12))
            {
                reason = "the file is cut short";
                return false;
            }

            var type = file.Slice(offset + 4, 4);
            var data = file.Slice(offset + 8, (int)length);
            var isCritical = (type[0] & 0x20) == 0;
            if (isCritical)
            {
                var stored = BinaryPrimitives.ReadUInt32BigEndian(file[(offset + 8 + (int)length)..]);
                if (Crc32.HashToUInt32(file.Slice(offset + 4, 4 + (int)length)) != stored)
                {
                    reason = $"its {ChunkName(type)} chunk is damaged";
                    return false;
                }
            }

            offset += 12 + (int)length;
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    reason = "the file does not begin with a picture header";
                    return false;
                }

                var w = BinaryPrimitives.ReadUInt32BigEndian(data);
                var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
                {
                    reason = $"its size {w} × {h} is outside 1 to {MaxSide} pixels a side";
                    return false;
                }

                (width, height, depth, colorType) = ((int)w, (int)h, data[8], data[9]);
                if (!IsValidDepth(colorType, depth) || data[10] != 0 || data[11] != 0 || data[12] > 1)
                {
                    reason = $"its pixel layout (colour type {colorType}, depth {depth}) is not valid";
                    return false;
                }

                interlaced = data[12] == 1;
                sawHeader = true;
                continue;
            }

            if (type.SequenceEqual("PLTE"u8))
            {
                sawPalette = true;
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
                compressed += length;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }

        if (!sawData)
        {
            reason = "the file holds no pixel data";
            return false;
        }

        if (colorType == 3 && !sawPalette)
        {
            reason = "the file's palette is missing";
            return false;
        }

        header = new PngHeader(width, height, depth, colorType, transparency, compressed, interlaced);
        reason = string.Empty;
        return true;
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
        {
            if (!char.IsAsciiLetter((char)b))
            {
                return "unnamed";
            }
        }

        return System.Text.Encoding.ASCII.GetString(type);
    }

    private static bool IsValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };
}

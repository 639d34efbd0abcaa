using System.IO.Compression;
using System.Numerics;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// Unpacks the kind of PNG all of the game's art and stored pictures are:
/// 8 bits a channel, RGB or RGBA, not interlaced, no transparent colour key.
/// The pixel data is unpacked with the runtime's zlib straight into the
/// picture, a row at a time, and each row's filter undone in place against the
/// row above; that is several times quicker than the general decoder, which
/// still reads every other kind of PNG. The file's structure has been checked
/// before (<see cref="PngHeader.TryRead"/>).
/// <para>
/// A file may claim far more pixels than its data holds. When the claim is
/// more than the data plausibly packs (flat art does pack that well), the data
/// is first unpacked and counted without keeping it, and the picture is set
/// aside only once the data is known to fill it: memory follows what the file
/// really holds.
/// </para>
/// </summary>
internal static class PngRowDecoder
{
    /// <summary>Most art packs this well or worse; a picture said to pack better is counted before it is set aside.</summary>
    private const long PlausiblePacking = 64;

    /// <summary>Pictures up to this size are set aside at once: too small to matter.</summary>
    private const int SmallPicture = 64 * 1024;

    public static bool Handles(in PngHeader header) =>
        header.BitDepth == 8 && header.ColorType is 2 or 6 && !header.Interlaced && !header.HasTransparencyChunk;

    /// <summary>The picture's pixels, rows from the top; false with a reason when the pixel data is damaged or short.</summary>
    public static bool TryDecode(byte[] file, in PngHeader header, out byte[] pixels, out string reason)
    {
        var bpp = header.ColorType == 6 ? 4 : 3;
        var stride = header.Width * bpp;
        var packed = PngPixelData.Packed(file, header);
        var unpacked = (stride + 1L) * header.Height;
        if (unpacked > Math.Max(SmallPicture, PlausiblePacking * header.CompressedLength) && !PngPixelData.UnpacksToAtLeast(packed, unpacked))
        {
            pixels = [];
            reason = $"its pixel data is too short for its size of {header.Width} × {header.Height}";
            return false;
        }

        pixels = new byte[stride * header.Height];
        try
        {
            using var unpacking = new ZLibStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            var filter = new byte[1];
            for (var y = 0; y < header.Height; y++)
            {
                var row = pixels.AsSpan(y * stride, stride);
                if (unpacking.ReadAtLeast(filter, 1, throwOnEndOfStream: false) < 1 || unpacking.ReadAtLeast(row, stride, throwOnEndOfStream: false) < stride)
                {
                    reason = "its pixel data is cut short";
                    return false;
                }

                var above = y == 0 ? default : pixels.AsSpan((y - 1) * stride, stride);
                if (!Unfilter(filter[0], row, above, bpp))
                {
                    reason = $"a row of its pixel data has the unknown filter {filter[0]}";
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            reason = $"its pixel data is damaged ({ex.Message})";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>Undoes one row's filter; the row above is empty for the first row, which stands for a row of zeros.</summary>
    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                return true;
            case 2:
                if (!above.IsEmpty)
                {
                    AddUp(row, above);
                }

                return true;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= bpp ? row[i - bpp] : 0;
                    var up = above.IsEmpty ? 0 : above[i];
                    row[i] += (byte)((left + up) >> 1);
                }

                return true;
            case 4:
                if (above.IsEmpty)
                {
                    // With no row above, the predictor is always the pixel to the left.
                    return Unfilter(1, row, above, bpp);
                }

                for (var i = 0; i < bpp; i++)
                {
                    row[i] += above[i];
                }

                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>The "up" filter, many bytes at a time: each byte plus the one above, wrapping.</summary>
    private static void AddUp(Span<byte> row, ReadOnlySpan<byte> above)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= row.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                (new Vector<byte>(row[i..]) + new Vector<byte>(above[i..])).CopyTo(row[i..]);
            }
        }

        for (; i < row.Length; i++)
        {
            row[i] += above[i];
        }
    }

    /// <summary>Whichever of left, up and up-left is nearest to left + up − up-left, in that order on ties.</summary>
    private static byte Paeth(byte left, byte up, byte upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}

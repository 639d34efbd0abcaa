using System.Buffers.Binary;
using System.IO.Compression;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// A file's packed pixel data: gathered from its chunks, and checked to really
/// unpack to as much as its header claims without keeping any of it. A damaged
/// file that claims a huge size on a little data would otherwise have the
/// decoder set aside the whole picture before finding out.
/// </summary>
internal static class PngPixelData
{
    /// <summary>Below this many unpacked bytes the decoder's own checks come soon enough.</summary>
    public const long CheckAbove = 16L * 1024 * 1024;

    /// <summary>Flat art packs well, but not this well unless something is wrong.</summary>
    public const long MaxPackingRatio = 100;

    public static bool NeedsCheck(in PngHeader header) =>
        header.MinimumRawLength > CheckAbove && header.MinimumRawLength > MaxPackingRatio * header.CompressedLength;

    /// <summary>The contents of the file's IDAT chunks, end to end: one zlib stream. The structure has been checked already.</summary>
    public static byte[] Packed(byte[] file, in PngHeader header)
    {
        var packed = new byte[header.CompressedLength];
        var at = 0;
        var offset = 8;
        while (offset + 12 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            var type = file.AsSpan(offset + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                file.AsSpan(offset + 8, length).CopyTo(packed.AsSpan(at));
                at += length;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            offset += 12 + length;
        }

        return packed;
    }

    public static bool UnpacksToAtLeast(byte[] packed, long minimum)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var unpacking = new ZLibStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            int read;
            while (total < minimum && (read = unpacking.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // Damaged packing, or packing the unpacker cannot use at all (a preset dictionary).
            return false;
        }

        return total >= minimum;
    }
}

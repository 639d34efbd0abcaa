using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// Writes the pictures the game stores (the room picture, screenshots) as PNG:
/// 8 bits a channel, RGB or RGBA, one IDAT chunk packed with the runtime's zlib.
/// <para>
/// Each row after the first is stored as its difference from the row above
/// (the "up" filter), which is one vector subtraction a row; the first row is
/// stored as it is. On the game's pictures (flat art with soft shading) that
/// packs about as well as trying every filter on every row, and far better
/// than no filter once there is any shading, at a fraction of the cost. The
/// packing level is 2: level 1 of the runtime's zlib takes shortcuts that make
/// a room picture a quarter larger for little time saved, and levels above 2
/// add time for a few percent.
/// </para>
/// <para>
/// The same pixels always give the same bytes, on the same runtime.
/// </para>
/// </summary>
internal static class PngEncoder
{
    private const int PackingLevel = 2;

    private const byte NoFilter = 0;
    private const byte UpFilter = 2;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Texture texture)
    {
        var bpp = texture.BytesPerPixel;
        var stride = texture.Width * bpp;

        // Flat art packs to well under an eighth; a busier picture grows the buffer once or twice.
        using var file = new PngFileBuffer((texture.Pixels.Length / 8) + 1024);
        file.Write(Signature);
        WriteHeader(file, texture);

        file.BeginChunk("IDAT"u8);
        var row = ArrayPool<byte>.Shared.Rent(stride + 1);
        try
        {
            using var packing = new ZLibStream(file, new ZLibCompressionOptions { CompressionLevel = PackingLevel }, leaveOpen: true);
            var pixels = texture.Pixels.AsSpan();
            packing.WriteByte(NoFilter);
            packing.Write(pixels[..stride]);
            row[0] = UpFilter;
            for (var y = 1; y < texture.Height; y++)
            {
                SubtractUp(pixels.Slice(y * stride, stride), pixels.Slice((y - 1) * stride, stride), row.AsSpan(1, stride));
                packing.Write(row, 0, stride + 1);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(row);
        }

        file.EndChunk();
        file.BeginChunk("IEND"u8);
        file.EndChunk();
        return file.ToArray();
    }

    private static void WriteHeader(PngFileBuffer file, Texture texture)
    {
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8;
        header[9] = texture.Format == PixelFormat.Rgba32 ? (byte)6 : (byte)2;

        // Bytes 10 to 12: deflate packing, the standard filters, not interlaced.
        file.BeginChunk("IHDR"u8);
        file.Write(header);
        file.EndChunk();
    }

    /// <summary>Each byte of the row less the byte above it, wrapping, many bytes at a time.</summary>
    private static void SubtractUp(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> filtered)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= row.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                (new Vector<byte>(row[i..]) - new Vector<byte>(above[i..])).CopyTo(filtered[i..]);
            }
        }

        for (; i < row.Length; i++)
        {
            filtered[i] = (byte)(row[i] - above[i]);
        }
    }
}

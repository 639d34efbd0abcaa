using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// Stored pictures, read as the room cards and the picture loader read them:
/// the PNG decoder's <see cref="PngCodec.TryDecode"/>, which must answer false
/// with a reason for anything it cannot show and never throw. Half the damaged
/// files get their chunk checksums made right again, so the damage gets past
/// the checksums into the header and the packed pixels. The decoder keeps its
/// buffers outside the managed heap, so its peak memory is watched as well.
/// </summary>
public sealed class PictureFileTarget : ReaderTarget
{
    private static readonly uint[] s_crcTable = CrcTable();

    public override string Name => "stored picture";

    /// <summary>
    /// Pictures of a room as the game encodes its captures, at sizes up to a
    /// quarter of the screen so a long run fits in minutes, and the small
    /// shapes (one pixel, odd sizes, transparency) the encoder also makes.
    /// </summary>
    public override IReadOnlyList<byte[]> Seeds() =>
    [
        PngCodec.Encode(Texture.Filled("dot", 1, 1, PixelFormat.Rgb24, 250, 220, 200)),
        PngCodec.Encode(Texture.Filled("clear dot", 1, 1, PixelFormat.Rgba32, 0, 0, 0, 0)),
        PngCodec.Encode(Room("odd", 3, 2, PixelFormat.Rgb24)),
        PngCodec.Encode(Room("card", 16, 9, PixelFormat.Rgba32)),
        PngCodec.Encode(Room("thumbnail", 64, 36, PixelFormat.Rgb24)),
        PngCodec.Encode(Room("picture", 160, 90, PixelFormat.Rgb24)),
        PngCodec.Encode(Room("large picture", 480, 270, PixelFormat.Rgba32)),
    ];

    public override IReadOnlyList<byte[]> Tokens { get; } =
    [
        .. new[] { "IHDR", "PLTE", "IDAT", "IEND", "tRNS", "gAMA", "sRGB", "zTXt", "acTL" }.Select(Encoding.ASCII.GetBytes),
        Chunk("IEND", []), Chunk("IDAT", []), Chunk("tRNS", [0, 0, 0xFF]), Chunk("PLTE", [255, 0, 0, 0, 255, 0]),
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), [0x78, 0x9C], [0x78, 0xDA], [0x00, 0x00, 0xFF, 0xFF],
    ];

    public override bool CanRepair => true;

    public override bool WatchesPeakMemory => true;

    /// <summary>Every chunk's length; the header's size, depth, colour type and the rest; the start of the packed pixels.</summary>
    public override IReadOnlyList<NumberField> FieldsOf(byte[] file)
    {
        var fields = new List<NumberField>();
        foreach (var (start, length, type) in Chunks(file))
        {
            fields.Add(new NumberField(start, 4, true));
            if (type == "IHDR" && length >= 13)
            {
                fields.Add(new NumberField(start + 8, 4, true));
                fields.Add(new NumberField(start + 12, 4, true));
                fields.AddRange(Enumerable.Range(16, 5).Select(o => new NumberField(start + o, 1, false)));
            }
            else if (type == "IDAT" && length >= 2)
            {
                fields.Add(new NumberField(start + 8, 1, false));
                fields.Add(new NumberField(start + 9, 1, false));
            }
        }

        return fields;
    }

    /// <summary>Recomputes the checksum of every whole chunk.</summary>
    public override byte[] Repair(byte[] file)
    {
        var repaired = (byte[])file.Clone();
        foreach (var (start, length, _) in Chunks(file))
        {
            BinaryPrimitives.WriteUInt32BigEndian(repaired.AsSpan(start + 8 + length), Crc(repaired.AsSpan(start + 4, 4 + length)));
        }

        return repaired;
    }

    public override ReadResult Read(byte[] file, object? prepared) =>
        PngCodec.TryDecode(file, "picture", out var texture, out var reason)
            ? new ReadResult($"decoded {texture.Format}", texture)
            : new ReadResult("refused: " + Kind(reason));

    /// <summary>
    /// A picture that decodes may use a few times its own pixels (the packed
    /// and unpacked rows, the result); one that does not, a few times what its
    /// packed pixels really unpack to — never what its header merely claims.
    /// </summary>
    public override long Allowance(byte[] file, ReadResult? result)
    {
        if (result?.Value is Texture texture)
        {
            return 4L * texture.Width * texture.Height * 4;
        }

        if (!PngHeader.TryRead(file, out var header, out _))
        {
            return 0;
        }

        var claimed = (header.MinimumRawLength + header.Height) * 2;
        return 4 * Math.Min(claimed, UnpackedLength(file, claimed));
    }

    private static long UnpackedLength(byte[] file, long limit)
    {
        using var packed = new MemoryStream();
        foreach (var (start, length, type) in Chunks(file))
        {
            if (type == "IDAT")
            {
                packed.Write(file, start + 8, length);
            }
        }

        packed.Position = 0;
        var buffer = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var unpacking = new ZLibStream(packed, CompressionMode.Decompress);
            int read;
            while (total < limit && (read = unpacking.Read(buffer)) > 0)
            {
                total += read;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // What unpacked before the damage (or packing the unpacker cannot use at all) is what counts.
        }

        return total;
    }

    /// <summary>The whole chunks of the file as far as it can be walked: start, data length, type.</summary>
    private static IEnumerable<(int Start, int Length, string Type)> Chunks(byte[] file)
    {
        var at = 8;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (length > (uint)(file.Length - at - 12))
            {
                yield break;
            }

            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            yield return (at, (int)length, type);
            if (type == "IEND")
            {
                yield break;
            }

            at += 12 + (int)length;
        }
    }

    /// <summary>A room-like picture: wall and floor bands with a few pieces of furniture.</summary>
    private static Texture Room(string name, int width, int height, PixelFormat format)
    {
        var texture = new Texture(name, width, height, format);
        var bpp = texture.BytesPerPixel;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var floor = y > height * 2 / 3;
                var furniture = (x / Math.Max(1, width / 8) + y / Math.Max(1, height / 5)) % 5 == 0;
                var (r, g, b) = furniture ? ((byte)(120 + x % 40), (byte)90, (byte)70) : floor ? ((byte)200, (byte)160, (byte)120) : ((byte)240, (byte)220, (byte)230);
                var i = (y * width + x) * bpp;
                texture.Pixels[i] = r;
                texture.Pixels[i + 1] = g;
                texture.Pixels[i + 2] = b;
                if (bpp == 4)
                {
                    texture.Pixels[i + 3] = (byte)(furniture ? 200 : 255);
                }
            }
        }

        return texture;
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

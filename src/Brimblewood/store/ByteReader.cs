using System.Buffers.Binary;
using System.Text;

namespace Brimblewood.Store;

/// <summary>
/// Reads little-endian values from a stored file and fails with a
/// <see cref="StoreFormatException"/>, never a crash, when the bytes run out
/// or a length is impossible.
/// </summary>
internal ref struct ByteReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;

    public int Position { get; private set; }

    public readonly int Remaining => _bytes.Length - Position;

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() != 0;

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new StoreFormatException($"the file ends early at byte {Position}");
        }

        var span = _bytes.Slice(Position, count);
        Position += count;
        return span;
    }

    public void Skip(int count) => Take(count);

    /// <summary>An unsigned number in seven-bit groups, low group first, at most five bytes and 31 bits.</summary>
    public int SevenBitLength()
    {
        var value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value < 0 || (shift == 28 && b > 0x07))
                {
                    break;
                }

                return value;
            }
        }

        throw new StoreFormatException($"a length at byte {Position} is not a valid seven-bit number");
    }

    /// <summary>A length-prefixed UTF-8 text.</summary>
    public string Text()
    {
        var length = SevenBitLength();
        var utf8 = Take(length);
        try
        {
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new StoreFormatException($"a text before byte {Position} is not valid UTF-8");
        }
    }
}

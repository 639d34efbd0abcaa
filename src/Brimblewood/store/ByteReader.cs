using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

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
    public string Text() =>
        TryText(out var text) ? text : throw new StoreFormatException($"a text before byte {Position} is not valid UTF-8");

    /// <summary>A length-prefixed text as its UTF-8 bytes, for a reader that only compares it.</summary>
    public ReadOnlySpan<byte> Utf8Text()
    {
        var utf8 = Take(SevenBitLength());
        return Utf8.IsValid(utf8) ? utf8 : throw new StoreFormatException($"a text before byte {Position} is not valid UTF-8");
    }

    /// <summary>
    /// A length-prefixed text; false when its bytes are not valid UTF-8, and then
    /// <paramref name="text"/> shows them with replacement characters (for a log line).
    /// The reader moves past the text either way, since its length still says where the next record starts.
    /// </summary>
    public bool TryText(out string text)
    {
        var utf8 = Take(SevenBitLength());
        try
        {
            text = StrictUtf8.GetString(utf8);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = Encoding.UTF8.GetString(utf8);
            return false;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}

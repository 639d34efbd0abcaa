using System.Text;
using System.Text.Json;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>The three files a room's items are kept in.</summary>
public enum StoreFile
{
    Record,
    Transforms,
    Settings,
}

/// <summary>
/// Where each item lives in a file the game wrote, and which of those places a
/// damaged copy of the file left alone. "Untouched" is meant conservatively: a
/// place is untouched when its bytes and every byte before them are the same in
/// the damaged copy, at the same offsets. A reader that walks the file from the
/// start reaches such a place exactly as in the good file, so whatever it does
/// with the damage beyond, it has no reason to lose what lies there.
/// </summary>
public static class StoredSlots
{
    // The record types of the two storage arrays, as the record file format numbers them.
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    /// <summary>How many bytes from the start the two files share.</summary>
    public static int SharedStart(ReadOnlySpan<byte> good, ReadOnlySpan<byte> damaged) => good.CommonPrefixLength(damaged);

    /// <summary>
    /// Where each name's slot of a record the game wrote ends, and where each mirror
    /// flag's byte ends. The slots follow the header, the class and list records and
    /// the name array's head (the lists' counts among them); the flags follow every name.
    /// </summary>
    public static (int[] NameEnds, int[] FlagEnds) OfRecord(byte[] record, int count)
    {
        // The name array's head: its record type, object id 5 and capacity.
        ReadOnlySpan<byte> head = [ArraySingleString, 5, 0, 0, 0];
        var at = record.AsSpan().IndexOf(head) + head.Length + 4;
        var names = new int[count];
        for (var i = 0; i < count; i++)
        {
            at += 1 + 4;
            var (length, width) = SevenBitLength(record, at);
            at += width + length;
            names[i] = at;
        }

        ReadOnlySpan<byte> flagsHead = [ArraySinglePrimitive, 6, 0, 0, 0];
        var flagsAt = at + record.AsSpan(at).IndexOf(flagsHead) + flagsHead.Length + 4 + 1;
        var flags = new int[count];
        for (var i = 0; i < count; i++)
        {
            flags[i] = flagsAt + i + 1;
        }

        return (names, flags);
    }

    /// <summary>Where each entry of a transforms file the game wrote ends, by its tag.</summary>
    public static Dictionary<string, int> OfTransforms(byte[] file)
    {
        var ends = new Dictionary<string, int>(StringComparer.Ordinal);
        var at = 0;
        while (at + 2 <= file.Length && file[at] == TaggedEntryFile.EntryMarker)
        {
            var tagLength = file[at + 1];
            var tag = Encoding.UTF8.GetString(file, at + 2, tagLength);
            var body = at + 2 + tagLength + 4;
            at = body + BitConverter.ToInt32(file, body - 4);
            ends.TryAdd(tag, at);
        }

        return ends;
    }

    /// <summary>
    /// Where each setting of a settings file the game wrote ends: one byte past its
    /// value, since a digit added right after a number would make another number.
    /// </summary>
    public static Dictionary<string, int> OfSettings(byte[] file)
    {
        var ends = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(file);
        string? key = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                key = reader.GetString();
            }
            else if (reader.TokenType == JsonTokenType.Number && key is not null)
            {
                ends.TryAdd(key, (int)reader.BytesConsumed + 1);
                key = null;
            }
        }

        return ends;
    }

    private static (int Length, int Width) SevenBitLength(byte[] bytes, int at)
    {
        var length = 0;
        for (var width = 0; width < 5; width++)
        {
            var b = bytes[at + width];
            length |= (b & 0x7F) << (7 * width);
            if (b < 0x80)
            {
                return (length, width + 1);
            }
        }

        throw new InvalidOperationException("a record the game wrote has a text length over five bytes");
    }
}

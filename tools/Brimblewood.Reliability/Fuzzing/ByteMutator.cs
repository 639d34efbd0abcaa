/*
 * Edits a copy of the parent bytes in place, as one growing or shrinking list. Mutate runs a few
 * rounds of Change, and each round picks one kind of edit by a weighted roll. Edits to stored
 * numbers go through PickField, Read and Write and keep the length; most of the others move bytes.
 * Field offsets describe the parent and are not shifted after such a move, so Read and Write check
 * them against the current end. The choices come from one Random, so adding, dropping or
 * reordering a draw changes what a seed produces.
 */
using System.Buffers.Binary;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>A number stored in a file: where it starts, how many bytes wide, which byte order.</summary>
public readonly record struct NumberField(int Offset, int Width, bool BigEndian);

/// <summary>
/// Makes damaged files out of good ones, repeatably from a seed: bit flips,
/// bytes set, inserted and deleted, cut-short files, pieces of two files
/// spliced, ranges repeated, the format's own words dropped in, and the
/// numbers that break readers (0, −1, powers of two, the largest values)
/// written over the fields that say how long something is.
/// </summary>
public sealed class ByteMutator(Random random, IReadOnlyList<byte[]> tokens)
{
    /// <summary>No damaged file grows past this; the readers' own files are far smaller.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>
    /// Held as long so that negatives and values above int.MaxValue fit side by side. Write keeps
    /// only the low bytes: -129 in a one-byte field becomes 0x7F, and 256 becomes 0.
    /// </summary>
    private static readonly long[] Interesting =
    [
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 15, 16, 17, 31, 32, 63, 64, 100, 126, 127, 128, 129, 254, 255, 256, 257,
        511, 512, 1000, 1023, 1024, 4095, 4096, 8191, 8192, 8193, 32767, 32768, 65535, 65536, 1 << 20, 1 << 24,
        0x3FFFFFFF, int.MaxValue - 1, int.MaxValue, 0x80000000, 0xFFFFFFFE, 0xFFFFFFFF, -128, -129, -32768, -100,
    ];

    /// <summary>
    /// FuzzCampaign draws from this same instance between calls to pick parents, so its draws and
    /// these form one sequence.
    /// </summary>
    private readonly Random _random = random;
    private readonly IReadOnlyList<byte[]> _tokens = tokens;

    /// <summary>A damaged copy of <paramref name="parent"/>: one to sixteen changes stacked.</summary>
    public byte[] Mutate(byte[] parent, IReadOnlyList<byte[]> corpus, IReadOnlyList<NumberField> fields)
    {
        // Copied because the parent is a corpus entry that later inputs start from.
        var data = new List<byte>(parent);
        // 1, 2, 4, 8 or 16 changes, equally likely; counts between these do not occur.
        var changes = 1 << _random.Next(5);
        for (var i = 0; i < changes; i++)
        {
            Change(data, corpus, fields);
            // Trimmed after each change, not once at the end, so stacked splices and repeats
            // cannot build on an oversized list.
            if (data.Count > MaxLength)
            {
                data.RemoveRange(MaxLength, data.Count - MaxLength);
            }
        }

        return [.. data];
    }

    private void Change(List<byte> data, IReadOnlyList<byte[]> corpus, IReadOnlyList<NumberField> fields)
    {
        var roll = _random.Next(100);
        // An earlier change may have removed every byte, and the edits below index into the list,
        // so an empty one is refilled with 1 to 16 random bytes.
        if (data.Count == 0)
        {
            Insert(data, RandomBytes(1 + _random.Next(16)));
            return;
        }

        // The limits are cumulative, so each weight is the gap to the limit before: 14% bit flips,
        // 8% one byte set, 20% telling numbers, 15% tokens, and so on. Moving one limit changes
        // two weights.
        switch (roll)
        {
            case < 14:
                FlipBits(data);
                break;
            case < 22:
                data[Position(data)] = (byte)_random.Next(256);
                break;
            case < 42:
                WriteInteresting(data, fields);
                break;
            case < 50:
                NudgeNumber(data, fields);
                break;
            case < 57:
                Insert(data, _random.Next(3) == 0 ? Enumerable.Repeat((byte)_random.Next(256), 1 + _random.Next(64)).ToArray() : RandomBytes(1 + _random.Next(16)));
                break;
            case < 67:
                Delete(data);
                break;
            case < 71:
                // At most Count - 1, so the cut removes at least one byte and can remove all.
                var keep = _random.Next(data.Count);
                data.RemoveRange(keep, data.Count - keep);
                break;
            case < 79:
                Splice(data, corpus);
                break;
            case < 85:
                Repeat(data);
                break;
            default:
                DropToken(data);
                break;
        }
    }

    /// <summary>
    /// Needs a non-empty list: Next(0) returns 0, which is no valid index there.
    /// </summary>
    private int Position(List<byte> data) => _random.Next(data.Count);

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        _random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The + 1 lets the bytes land after the last one too.
    /// </summary>
    private void Insert(List<byte> data, byte[] bytes) => data.InsertRange(_random.Next(data.Count + 1), bytes);

    private void FlipBits(List<byte> data)
    {
        // Flips 1, 2 or 4 neighbouring bits, which may cross a byte: two bits from bit 15 are the
        // top bit of byte 1 and the lowest of byte 2.
        var bits = 1 << _random.Next(3);
        var at = _random.Next(data.Count * 8);
        for (var b = at; b < at + bits && b / 8 < data.Count; b++)
        {
            data[b / 8] ^= (byte)(1 << (b % 8));
        }
    }

    private void Delete(List<byte> data)
    {
        var at = Position(data);
        // Half the deletions take up to 8 bytes, the rest up to 128, clipped at the end of the
        // data.
        var count = Math.Min(data.Count - at, 1 + _random.Next(_random.Next(2) == 0 ? 8 : 128));
        data.RemoveRange(at, count);
    }

    /// <summary>The start of this file joined to the rest of another, or a piece of another dropped in.</summary>
    private void Splice(List<byte> data, IReadOnlyList<byte[]> corpus)
    {
        // The corpus must hold at least one entry, or this index throws.
        var other = corpus[_random.Next(corpus.Count)];
        if (other.Length == 0)
        {
            return;
        }

        var from = _random.Next(other.Length);
        if (_random.Next(2) == 0)
        {
            // The cut and the other file's start are drawn independently, so the joined length can
            // differ from both.
            var cut = Position(data);
            data.RemoveRange(cut, data.Count - cut);
            data.AddRange(other.AsSpan(from).ToArray());
        }
        else
        {
            var length = Math.Min(other.Length - from, 1 + _random.Next(256));
            Insert(data, other.AsSpan(from, length).ToArray());
        }
    }

    private void Repeat(List<byte> data)
    {
        var from = Position(data);
        var length = Math.Min(data.Count - from, 1 + _random.Next(64));
        var piece = data.GetRange(from, length).ToArray();
        var times = 1 + _random.Next(_random.Next(4) == 0 ? 64 : 3);
        // The limit is checked before each insertion, so the last piece may overshoot it by up to
        // 63 bytes; Mutate trims that.
        for (var i = 0; i < times && data.Count < MaxLength; i++)
        {
            data.InsertRange(from, piece);
        }
    }

    private void DropToken(List<byte> data)
    {
        if (_tokens.Count == 0)
        {
            FlipBits(data);
            return;
        }

        var token = _tokens[_random.Next(_tokens.Count)];
        if (_random.Next(2) == 0)
        {
            Insert(data, token);
            return;
        }

        // Overwriting keeps the length, and a token that reaches the end is cut off there.
        var at = Position(data);
        for (var i = 0; i < token.Length && at + i < data.Count; i++)
        {
            data[at + i] = token[i];
        }
    }

    /// <summary>Mostly over a field that says how long or how many; sometimes anywhere, in any width.</summary>
    private NumberField PickField(List<byte> data, IReadOnlyList<NumberField> fields)
    {
        // Known fields are used four times in five when there are any.
        if (fields.Count > 0 && _random.Next(5) != 0)
        {
            return fields[_random.Next(fields.Count)];
        }

        var width = 1 << _random.Next(3);
        return new NumberField(Position(data), width, _random.Next(2) == 0);
    }

    private void WriteInteresting(List<byte> data, IReadOnlyList<NumberField> fields)
    {
        var field = PickField(data, fields);
        var value = Interesting[_random.Next(Interesting.Length)];
        // Counts from the field's own first byte: with 100 bytes and a field at 20, the value
        // falls between 72 and 88.
        if (_random.Next(4) == 0)
        {
            // Just past or short of the bytes that are really there.
            value = data.Count - field.Offset + _random.Next(-8, 9);
        }

        Write(data, field, value);
    }

    private void NudgeNumber(List<byte> data, IReadOnlyList<NumberField> fields)
    {
        var field = PickField(data, fields);
        // 1 to 35 up or down, never zero. Write wraps the sum, so 0 less 1 in a two-byte field
        // becomes 65535.
        var delta = _random.Next(1, 36) * (_random.Next(2) == 0 ? 1 : -1);
        Write(data, field, Read(data, field) + delta);
    }

    private static long Read(List<byte> data, NumberField field)
    {
        Span<byte> bytes = stackalloc byte[4];
        for (var i = 0; i < field.Width && i < 4; i++)
        {
            // Bytes past the end read as zero, since a field may hang over it or lie beyond it.
            bytes[i] = field.Offset + i < data.Count ? data[field.Offset + i] : (byte)0;
        }

        return field.Width switch
        {
            1 => bytes[0],
            2 => field.BigEndian ? BinaryPrimitives.ReadUInt16BigEndian(bytes) : BinaryPrimitives.ReadUInt16LittleEndian(bytes),
            _ => field.BigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes) : BinaryPrimitives.ReadUInt32LittleEndian(bytes),
        };
    }

    private static void Write(List<byte> data, NumberField field, long value)
    {
        Span<byte> bytes = stackalloc byte[4];
        var width = Math.Clamp(field.Width, 1, 4);
        if (field.BigEndian)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes, unchecked((uint)value));
            // Big-endian puts the low bytes last, so the front is dropped; little-endian keeps the
            // front. 0x1234 in two bytes is 12 34 or 34 12.
            bytes = bytes[(4 - width)..];
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes, unchecked((uint)value));
            bytes = bytes[..width];
        }

        // Bytes that would fall past the end are dropped, so the list never grows here.
        for (var i = 0; i < bytes.Length && field.Offset + i < data.Count; i++)
        {
            data[field.Offset + i] = bytes[i];
        }
    }
}

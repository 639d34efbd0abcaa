using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Brimblewood.Engine.Services;

namespace Brimblewood.Store;

/// <summary>
/// The transforms file: a headerless run of tagged entries, each
/// <c>0x7E, tag, length, 0xFF, value kind, value, 0x7B</c>. Saving an entry
/// puts it first and keeps every other entry after it, byte for byte, in file
/// order; loading finds the first entry with the tag. Files are replaced whole
/// and atomically, so a crash leaves the old file or the new one.
/// </summary>
public static class TaggedEntryFile
{
    public const byte EntryMarker = 0x7E;
    public const byte KindFollows = 0xFF;
    public const byte Terminator = 0x7B;

    /// <summary>The value-kind code of a 32-bit integer.</summary>
    public const uint IntegerKind = 0xE2A80856;

    /// <summary>The value-kind code of a transform (position, rotation, scale, object tag).</summary>
    public const uint TransformKind = 0x097AFA76;

    /// <summary>A stored transform, as the file keeps it.</summary>
    public readonly record struct StoredTransform(Vector3 Position, Quaternion Rotation, Vector3 Scale, string Tag);

    /// <summary>One whole entry, ready to be written.</summary>
    public readonly record struct Entry(string Tag, byte[] Bytes);

    // ----- building entries -----

    public static Entry IntegerEntry(string tag, int value)
    {
        var buffer = new ArrayBufferWriter<byte>(32);
        WriteInteger(buffer, Encoding.UTF8.GetBytes(tag), value);
        return new Entry(tag, buffer.WrittenSpan.ToArray());
    }

    public static Entry TransformEntry(string tag, StoredTransform transform)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        WriteTransform(buffer, Encoding.UTF8.GetBytes(tag), transform);
        return new Entry(tag, buffer.WrittenSpan.ToArray());
    }

    /// <summary>Writes a whole integer entry under the tag (its UTF-8 bytes) at the end of <paramref name="to"/>.</summary>
    public static void WriteInteger(IBufferWriter<byte> to, ReadOnlySpan<byte> tag, int value)
    {
        var entry = StartEntry(to, tag, IntegerKind, sizeof(int), out var at);
        BinaryPrimitives.WriteInt32LittleEndian(entry[at..], value);
        FinishEntry(to, entry, at + sizeof(int));
    }

    /// <summary>
    /// Writes a whole transform entry under the tag (its UTF-8 bytes) at the end of <paramref name="to"/>:
    /// the property count 4, position, rotation, scale and the object tag, straight into the buffer.
    /// </summary>
    // The per-entry steps of a leave are compiled optimized at once (on the room's warm-up worker): a session leaves a
    // room too seldom for the runtime to get round to optimizing them, and a thousand items run through them each time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteTransform(IBufferWriter<byte> to, ReadOnlySpan<byte> tag, in StoredTransform transform)
    {
        // The object tag as a writer of the file's texts encodes it: a lone surrogate becomes the replacement character.
        var objectTagLength = Encoding.UTF8.GetByteCount(transform.Tag);
        var valueLength = 1 + 10 * sizeof(float) + SevenBitSize(objectTagLength) + objectTagLength;
        var entry = StartEntry(to, tag, TransformKind, valueLength, out var at);
        entry[at++] = 4;
        at = PutVector(entry, at, transform.Position);
        var r = transform.Rotation;
        at = PutVector(entry, at, new Vector3(r.X, r.Y, r.Z));
        BinaryPrimitives.WriteSingleLittleEndian(entry[at..], r.W);
        at = PutVector(entry, at + sizeof(float), transform.Scale);
        at = PutSevenBit(entry, at, objectTagLength);
        at += Encoding.UTF8.GetBytes(transform.Tag, entry[at..]);
        FinishEntry(to, entry, at);
    }

    /// <summary>
    /// Room in <paramref name="to"/> for a whole entry of a value of <paramref name="valueLength"/> bytes, its head written:
    /// marker, tag, length, kind marker and kind; <paramref name="valueAt"/> is where the value goes.
    /// </summary>
    private static Span<byte> StartEntry(IBufferWriter<byte> to, ReadOnlySpan<byte> tag, uint kind, int valueLength, out int valueAt)
    {
        var bodyLength = 1 + sizeof(uint) + valueLength + 1;
        var size = 1 + SevenBitSize(tag.Length) + tag.Length + sizeof(int) + bodyLength;
        var entry = to.GetSpan(size)[..size];
        entry[0] = EntryMarker;
        var at = PutSevenBit(entry, 1, tag.Length);
        tag.CopyTo(entry[at..]);
        at += tag.Length;
        BinaryPrimitives.WriteInt32LittleEndian(entry[at..], bodyLength);
        at += sizeof(int);
        entry[at++] = KindFollows;
        BinaryPrimitives.WriteUInt32LittleEndian(entry[at..], kind);
        valueAt = at + sizeof(uint);
        return entry;
    }

    private static void FinishEntry(IBufferWriter<byte> to, Span<byte> entry, int valueEnd)
    {
        entry[valueEnd] = Terminator;
        to.Advance(valueEnd + 1);
    }

    private static int PutVector(Span<byte> bytes, int at, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(bytes[at..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(at + 4)..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(at + 8)..], v.Z);
        return at + 12;
    }

    /// <summary>A text length in seven-bit groups, low group first, as the file's texts are prefixed.</summary>
    private static int PutSevenBit(Span<byte> bytes, int at, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            bytes[at++] = (byte)(v | 0x80);
            v >>= 7;
        }

        bytes[at++] = (byte)v;
        return at;
    }

    private static int SevenBitSize(int value) => value < 1 << 7 ? 1 : value < 1 << 14 ? 2 : value < 1 << 21 ? 3 : value < 1 << 28 ? 4 : 5;

    // ----- whole files -----

    /// <summary>
    /// The file after saving <paramref name="saved"/> one after the other onto
    /// <paramref name="existing"/>: the last saved first, back to the first
    /// saved, then the old entries of other tags in their old order. Computed in
    /// one pass so saving a room writes the file once. An unreadable tail of the
    /// old file is dropped (the caller keeps a copy of the damaged file).
    /// </summary>
    public static byte[] Compose(ReadOnlySpan<byte> existing, IReadOnlyList<Entry> saved, out bool existingWasDamaged)
    {
        var savedTags = new HashSet<string>(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(existing.Length + 256);
        for (var i = saved.Count - 1; i >= 0; i--)
        {
            if (savedTags.Add(saved[i].Tag))
            {
                buffer.Write(saved[i].Bytes);
            }
        }

        existingWasDamaged = !KeepOthers(buffer, existing, tag => savedTags.Contains(Encoding.UTF8.GetString(tag)));
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The file after saving a room onto <paramref name="existing"/> as saving its entries one after the other
    /// would leave it: the count under <paramref name="countTag"/> first, then item i's transform under the tag
    /// "i" for every item that has one (a null is an item that could not be saved, whose old entry stays).
    /// Byte for byte what <see cref="Compose"/> makes of those entries, written straight into one buffer with no
    /// object per entry, since leaving a room of a thousand items saves a thousand and one entries.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] ComposeRoom(ReadOnlySpan<byte> existing, string countTag, ReadOnlySpan<StoredTransform?> items, out bool existingWasDamaged)
    {
        var buffer = new ArrayBufferWriter<byte>(existing.Length + 128 + items.Length * 96);
        var saved = new bool[items.Length];
        Span<byte> itemTag = stackalloc byte[11];
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i] is { } transform)
            {
                i.TryFormat(itemTag, out var length, default, CultureInfo.InvariantCulture);
                WriteTransform(buffer, itemTag[..length], transform);
                saved[i] = true;
            }
        }

        var count = Encoding.UTF8.GetBytes(countTag);
        WriteInteger(buffer, count, items.Length);
        existingWasDamaged = !KeepOthers(buffer, existing, tag => tag.SequenceEqual(count) || (ItemNumber(tag) is var n && n >= 0 && n < saved.Length && saved[n]));
        return buffer.WrittenSpan.ToArray();
    }

    private delegate bool TagTest(ReadOnlySpan<byte> tag);

    /// <summary>
    /// Copies the entries of <paramref name="existing"/> whose tag was not saved again, in file order, to
    /// <paramref name="to"/>; false when an unreadable tail was dropped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool KeepOthers(ArrayBufferWriter<byte> to, ReadOnlySpan<byte> existing, TagTest saved)
    {
        var reader = new ByteReader(existing);
        while (reader.Remaining > 0)
        {
            var start = reader.Position;
            try
            {
                ReadEntryHead(ref reader, out var tag);
                if (!saved(tag))
                {
                    to.Write(existing[start..reader.Position]);
                }
            }
            catch (StoreFormatException)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The item number a tag's bytes stand for ("0", "1", … as the store writes them, no sign or leading zero), or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ItemNumber(ReadOnlySpan<byte> tag)
    {
        if (tag.Length is 0 or > 10 || (tag[0] == (byte)'0' && tag.Length > 1))
        {
            return -1;
        }

        long n = 0;
        foreach (var b in tag)
        {
            if (b is < (byte)'0' or > (byte)'9')
            {
                return -1;
            }

            n = (n * 10) + (b - '0');
        }

        return n <= int.MaxValue ? (int)n : -1;
    }

    /// <summary>
    /// How many bytes from the start of the file are whole entries: an entry
    /// counts when it and every entry before it are whole, as walking the file
    /// from the start finds them. <paramref name="damage"/> says what is wrong
    /// where the walk stops, or is null when the whole file reads.
    /// </summary>
    public static int ReadableLength(ReadOnlySpan<byte> file, out string? damage)
    {
        damage = null;
        var reader = new ByteReader(file);
        while (reader.Remaining > 0)
        {
            var start = reader.Position;
            try
            {
                ReadEntryHead(ref reader);
            }
            catch (StoreFormatException ex)
            {
                damage = ex.Message;
                return start;
            }
        }

        return file.Length;
    }

    /// <summary>The tags of every readable entry, in file order.</summary>
    public static List<string> Tags(ReadOnlySpan<byte> file)
    {
        var tags = new List<string>();
        var reader = new ByteReader(file);
        while (reader.Remaining > 0)
        {
            tags.Add(ReadEntryHead(ref reader).Tag);
        }

        return tags;
    }

    public static int ReadInteger(ReadOnlySpan<byte> file, string tag)
    {
        var value = FindValue(file, tag, IntegerKind);
        if (value.Length != 4)
        {
            throw new StoreFormatException($"entry \"{tag}\" does not hold a 32-bit integer");
        }

        return BinaryPrimitives.ReadInt32LittleEndian(value);
    }

    /// <summary>
    /// The stored transform of the entry; properties the entry does not hold
    /// (a property count under four) come back as null, and are left as they are.
    /// </summary>
    public static (Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? Tag) ReadTransform(ReadOnlySpan<byte> file, string tag) =>
        DecodeTransform(FindValue(file, tag, TransformKind), tag);

    /// <summary>As <see cref="ReadTransform(ReadOnlySpan{byte}, string)"/>, through an index made once for many lookups.</summary>
    public static (Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? Tag) ReadTransform(ReadOnlySpan<byte> file, EntryIndex index, string tag) =>
        DecodeTransform(index.ValueOf(file, tag, TransformKind), tag);

    /// <summary>
    /// As <see cref="ReadTransform(ReadOnlySpan{byte}, EntryIndex, string)"/>, with every number as the entry holds it:
    /// NaN, infinities and a rotation of any length come back as they are, for a reader that brings them into range itself.
    /// </summary>
    public static (Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? Tag) ReadTransformAsStored(ReadOnlySpan<byte> file, EntryIndex index, string tag) =>
        DecodeTransform(index.ValueOf(file, tag, TransformKind), tag, asStored: true);

    /// <summary>Where the first entry of every tag lies, so restoring a room of many items walks the file once.</summary>
    public static EntryIndex Index(ReadOnlySpan<byte> file)
    {
        var index = new EntryIndex();
        var reader = new ByteReader(file);
        while (reader.Remaining > 0)
        {
            var (tag, bodyStart) = ReadEntryHead(ref reader);
            index.Bodies.TryAdd(tag, (bodyStart, reader.Position - bodyStart));
        }

        return index;
    }

    public sealed class EntryIndex
    {
        private int? _lastItemTag;

        internal Dictionary<string, (int Start, int Length)> Bodies { get; } = new(StringComparer.Ordinal);

        public bool Holds(string tag) => Bodies.ContainsKey(tag);

        /// <summary>
        /// How many of the items 0 … <paramref name="count"/> − 1 the file can hold: none past its highest
        /// item tag. A damaged count may promise billions of items to a file of a few entries.
        /// </summary>
        public int RestorableCount(int count)
        {
            _lastItemTag ??= Bodies.Keys.Select(ItemNumber).DefaultIfEmpty(-1).Max();
            return Math.Clamp(count, 0, _lastItemTag.Value + 1);
        }

        /// <summary>The item number a tag stands for ("0", "1", … as the store writes them), or −1.</summary>
        private static int ItemNumber(string tag) =>
            int.TryParse(tag, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n.ToString(CultureInfo.InvariantCulture) == tag ? n : -1;

        internal ReadOnlySpan<byte> ValueOf(ReadOnlySpan<byte> file, string tag, uint kind)
        {
            if (!Bodies.TryGetValue(tag, out var at))
            {
                throw new StoreFormatException($"there is no entry \"{tag}\"");
            }

            return CheckedValue(file.Slice(at.Start, at.Length), tag, kind);
        }
    }

    private static (Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? Tag) DecodeTransform(ReadOnlySpan<byte> value, string tag, bool asStored = false)
    {
        var reader = new ByteReader(value);
        var count = reader.Byte();
        Vector3? position = count > 0 ? Finite(ReadVector(ref reader), tag, asStored) : null;
        Quaternion? rotation = null;
        if (count > 1)
        {
            var q = new Quaternion(reader.Single(), reader.Single(), reader.Single(), reader.Single());
            if (asStored)
            {
                rotation = q;
            }
            else if (!float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-12f)
            {
                throw new StoreFormatException($"entry \"{tag}\" holds an impossible rotation");
            }
            else
            {
                rotation = Quaternion.Normalize(q);
            }
        }

        Vector3? scale = count > 2 ? Finite(ReadVector(ref reader), tag, asStored) : null;
        var objectTag = count > 3 ? reader.Text() : null;
        return (position, rotation, scale, objectTag);
    }

    private static Vector3 ReadVector(ref ByteReader reader) => new(reader.Single(), reader.Single(), reader.Single());

    private static Vector3 Finite(Vector3 v, string tag, bool asStored) =>
        asStored || (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            ? v
            : throw new StoreFormatException($"entry \"{tag}\" holds a number that is not finite");

    /// <summary>The value bytes of the first entry with the tag, checked to be of the expected kind.</summary>
    private static ReadOnlySpan<byte> FindValue(ReadOnlySpan<byte> file, string tag, uint kind)
    {
        var reader = new ByteReader(file);
        while (reader.Remaining > 0)
        {
            var (entryTag, bodyStart) = ReadEntryHead(ref reader);
            if (entryTag != tag)
            {
                continue;
            }

            return CheckedValue(file[bodyStart..reader.Position], tag, kind);
        }

        throw new StoreFormatException($"there is no entry \"{tag}\"");
    }

    /// <summary>The value of an entry body (kind marker, kind, value, terminator), checked to be of the expected kind.</summary>
    private static ReadOnlySpan<byte> CheckedValue(ReadOnlySpan<byte> body, string tag, uint kind)
    {
        if (body.Length < 6 || body[0] != KindFollows || BinaryPrimitives.ReadUInt32LittleEndian(body[1..5]) != kind)
        {
            throw new StoreFormatException($"entry \"{tag}\" holds another kind of value");
        }

        return body[5..^1];
    }

    /// <summary>Reads one entry's marker, tag and length and moves past it; returns the tag and where its body starts.</summary>
    private static (string Tag, int BodyStart) ReadEntryHead(ref ByteReader reader)
    {
        var bodyStart = ReadEntryHead(ref reader, out var tag);
        return (Encoding.UTF8.GetString(tag), bodyStart);
    }

    /// <summary>As <see cref="ReadEntryHead(ref ByteReader)"/>, with the tag as the file's UTF-8 bytes (checked to be valid).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ReadEntryHead(ref ByteReader reader, out ReadOnlySpan<byte> tag)
    {
        var start = reader.Position;
        if (reader.Byte() != EntryMarker)
        {
            throw new StoreFormatException($"no entry starts at byte {start}");
        }

        tag = reader.Utf8Text();
        var length = reader.Int32();
        if (length < 6 || length > reader.Remaining)
        {
            throw new StoreFormatException($"entry \"{Encoding.UTF8.GetString(tag)}\" at byte {start} has an impossible length {length}");
        }

        var bodyStart = reader.Position;
        var body = reader.Take(length);
        if (body[^1] != Terminator)
        {
            throw new StoreFormatException($"entry \"{Encoding.UTF8.GetString(tag)}\" at byte {start} is not terminated");
        }

        return bodyStart;
    }

    // ----- on the device -----

    /// <summary>Splits "file?tag=T" into the file name and the tag.</summary>
    public static (string File, string Tag) ParseIdentifier(string identifier)
    {
        var at = identifier.IndexOf("?tag=", StringComparison.Ordinal);
        if (at <= 0)
        {
            throw new StoreFormatException($"\"{identifier}\" does not name a file and a tag");
        }

        return (identifier[..at], identifier[(at + 5)..]);
    }

    /// <summary>Reads the whole file, or an empty one when it does not exist.</summary>
    public static byte[] ReadOrEmpty(IDataFolder folder, string file) =>
        folder.Exists(file) ? folder.ReadAllBytes(file) : [];
}

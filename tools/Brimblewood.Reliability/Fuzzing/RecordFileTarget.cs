/*
 * Supplies the fuzzer with well-formed record files, format words and the offsets of likely
 * numbers, then reads the damaged results and checks them. Seeds are built in memory and turned
 * into bytes by the record writer. Read passes the parsed record along inside its result, and
 * CheckAfter takes it from there for the write-and-read comparison, so it needs a result that Read
 * returned.
 */
using System.Text;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// The room's record file (item names and mirror flags in the binary object
/// format), read as the room store reads it. Its one documented failure is a
/// <see cref="StoreFormatException"/>; a record that reads must come back the
/// same after being written and read again.
/// </summary>
public sealed class RecordFileTarget : ReaderTarget
{
    public override string Name => "record file";

    public override StoreFile? RoomFile => StoreFile.Record;

    public override IReadOnlyList<byte[]> Seeds()
    {
        var seeds = new List<byte[]>
        {
            RecordFileWriter.Write(new ObjectData()),
            Record(("bedroom_bed_classic_sky", false)),
            Record(("kitchen_fridge_mint", true), ("kitchen_table_round", false), ("kitchen_chair_rose", true)),
            Record([.. Enumerable.Range(0, 5).Select(i => ($"livingroom_sofa_{i}", i % 2 == 0))]),
            Record(("bathroom_tub_küche_ß", false), ("浴室のタオル", true)),
            Record((new string('w', 200), false)),
            Record([.. Enumerable.Range(0, 300).Select(i => ($"bedroom_toy_{i}", i % 3 == 0))]),
        };

        // Rooms where items were thrown away: the lists keep their grown storage and their counters,
        // so a few names may sit in storage for many more.
        seeds.Add(Thinned(6, 4));
        seeds.Add(Thinned(600, 598));
        return seeds;
    }

    /// <summary>
    /// Removing from the front leaves the last names added: Thinned(6, 4) keeps bathroom_duck_4 and
    /// bathroom_duck_5, and Thinned(600, 598) also keeps two. Names and flags are removed in step,
    /// so each name keeps its own flag.
    /// </summary>
    private static byte[] Thinned(int added, int removed)
    {
        var thinned = new ObjectData();
        for (var i = 0; i < added; i++)
        {
            thinned.name.Add("bathroom_duck_" + i);
            thinned.IsFlip.Add(i % 2 == 1);
        }

        for (var i = 0; i < removed; i++)
        {
            thinned.name.RemoveAt(0);
            thinned.IsFlip.RemoveAt(0);
        }

        return RecordFileWriter.Write(thinned);
    }

    public override IReadOnlyList<byte[]> Tokens { get; } =
    [
        [0], [4], [5], [6], [9], [10], [11], [12], [13], [14], [15], [16], [17], [0x0B], [0xFF, 0xFF, 0xFF, 0x7F],
        Encoding.UTF8.GetBytes("ObjectData"), Encoding.UTF8.GetBytes("IsFlip"), Encoding.UTF8.GetBytes("_items"),
        Encoding.UTF8.GetBytes("_size"), Encoding.UTF8.GetBytes("_version"), Encoding.UTF8.GetBytes("name"),
        Encoding.UTF8.GetBytes("System.Collections.Generic.List`1[[System.String, mscorlib]]"),
        Encoding.UTF8.GetBytes("System.Int32"), Encoding.UTF8.GetBytes("System.Object"),
    ];

    /// <summary>Whole numbers small enough to be ids, counts, lengths or capacities, and the length bytes before texts.</summary>
    public override IReadOnlyList<NumberField> FieldsOf(byte[] file)
    {
        var fields = new List<NumberField>();
        // This is a guess by value, not a parse: every offset is tried, aligned or not, and hits
        // may overlap. On a little-endian machine the bytes 00 06 00 00 00 give 1536 at the first
        // offset and 6 at the next. A printable byte just before rules an offset out, as it is
        // probably the tail of a text. Stopping at 256 leaves room for the text lengths below.
        for (var at = 0; at + 4 <= file.Length && fields.Count < 256; at++)
        {
            var value = BitConverter.ToInt32(file, at);
            if (value is > 0 and <= 4096 && (at == 0 || file[at - 1] is < 32 or > 126))
            {
                fields.Add(new NumberField(at, 4, false));
            }
        }

        // A byte counts as a length when exactly that many printable ASCII bytes follow it within
        // the file, such as 6 before "IsFlip". Texts with other characters, like the seed holding
        // "küche", do not match over their full length.
        for (var at = 0; at + 1 < file.Length && fields.Count < 512; at++)
        {
            var length = file[at];
            if (length is > 0 and < 128 && at + 1 + length <= file.Length && IsText(file.AsSpan(at + 1, length)))
            {
                fields.Add(new NumberField(at, 1, false));
            }
        }

        return fields;
    }

    public override ReadResult Read(byte[] file, object? prepared)
    {
        var record = RecordFileReader.Read(file);
        // Counts are bucketed so that records differing only in size share an outcome: 100 and 300
        // names are both "many".
        return new ReadResult($"read {Bucket(record.name.Count)} names, {Bucket(record.IsFlip.Count)} flags", record);
    }

    public override bool IsDocumentedFailure(Exception exception) => exception is StoreFormatException;

    public override string? CheckAfter(byte[] file, object? prepared, ReadResult result)
    {
        var record = (ObjectData)result.Value!;
        var again = RecordFileReader.Read(RecordFileWriter.Write(record));
        // Order matters, but the two lists are compared separately, so a damaged record with
        // unequal numbers of names and flags can still pass.
        return again.name.SequenceEqual(record.name) && again.IsFlip.SequenceEqual(record.IsFlip)
            ? null
            : "a record read from the file does not come back the same once written again";
    }

    private static ObjectData Make(IEnumerable<(string Name, bool Flip)> items)
    {
        var data = new ObjectData();
        foreach (var (name, flip) in items)
        {
            data.name.Add(name);
            data.IsFlip.Add(flip);
        }

        return data;
    }

    private static byte[] Record(params (string Name, bool Flip)[] items) => RecordFileWriter.Write(Make(items));

    private static bool IsText(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is < 32 or > 126)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Arms are tried in order, so "few" covers 2 to 7, "some" 8 to 99 and "many" 100 upwards.
    /// </summary>
    internal static string Bucket(int count) => count switch
    {
        0 => "0",
        1 => "1",
        < 8 => "few",
        < 100 => "some",
        _ => "many",
    };
}

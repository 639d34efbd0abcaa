using System.Numerics;
using System.Text;
using Brimblewood.Store;

namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// What a room's transforms file holds, read as the room would read it. A
/// damaged file still shows every entry before the damage, with the damage
/// described, since that is what a player's layout can be rescued from.
/// </summary>
internal sealed record TransformsReport(int? PrefabCount, IReadOnlyList<TransformsReport.Entry> Entries, string? Error)
{
    /// <summary>One transform entry; parts the entry does not hold are null.</summary>
    public sealed record Entry(string Tag, Vector3? Position, Quaternion? Rotation, Vector3? Scale, string? ObjectTag);

    public static TransformsReport Read(byte[] file)
    {
        var problems = new List<string>();

        // Keeping no new entries, the store's own composer hands back exactly the readable run of entries.
        var readable = TaggedEntryFile.Compose(file, [], out var damaged);
        if (damaged)
        {
            problems.Add(DamageOf(file, readable.Length));
        }

        int? count = null;
        var entries = new List<Entry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (tag, start, length) in Spans(readable))
        {
            // The room reads the first entry of a tag; a later one with the same tag is never used.
            if (!seen.Add(tag))
            {
                continue;
            }

            var entry = readable.AsSpan(start, length);
            if (tag == SaveManager.CountTag)
            {
                count = ReadCount(entry, problems);
            }
            else if (ReadEntry(entry, tag, problems) is { } transform)
            {
                entries.Add(transform);
            }
        }

        return new TransformsReport(count, entries, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    /// <summary>
    /// Where each entry of a run the store has already found readable starts
    /// and how long it is (marker, tag text, length, body), so every entry is
    /// read on its own and a room of a thousand items is read in one pass.
    /// </summary>
    private static IEnumerable<(string Tag, int Start, int Length)> Spans(byte[] readable)
    {
        using var stream = new MemoryStream(readable, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        while (stream.Position < stream.Length)
        {
            var start = (int)stream.Position;
            reader.ReadByte();
            var tag = reader.ReadString();
            var bodyLength = reader.ReadInt32();
            stream.Position += bodyLength;
            yield return (tag, start, (int)stream.Position - start);
        }
    }

    private static int? ReadCount(ReadOnlySpan<byte> entry, List<string> problems)
    {
        try
        {
            return TaggedEntryFile.ReadInteger(entry, SaveManager.CountTag);
        }
        catch (StoreFormatException ex)
        {
            problems.Add(ex.Message);
            return null;
        }
    }

    private static Entry? ReadEntry(ReadOnlySpan<byte> file, string tag, List<string> problems)
    {
        try
        {
            var (position, rotation, scale, objectTag) = TaggedEntryFile.ReadTransform(file, tag);
            return new Entry(tag, position, rotation, scale, objectTag);
        }
        catch (StoreFormatException transformProblem)
        {
            if (!HoldsInteger(file, tag))
            {
                problems.Add(transformProblem.Message);
            }

            return null;
        }
    }

    /// <summary>An integer entry is simply not a transform; anything else unreadable is worth reporting.</summary>
    private static bool HoldsInteger(ReadOnlySpan<byte> file, string tag)
    {
        try
        {
            TaggedEntryFile.ReadInteger(file, tag);
            return true;
        }
        catch (StoreFormatException)
        {
            return false;
        }
    }

    private static string DamageOf(byte[] file, int readableBytes)
    {
        try
        {
            TaggedEntryFile.Tags(file);
        }
        catch (StoreFormatException ex)
        {
            return $"the file is damaged after byte {readableBytes}: {ex.Message}";
        }

        return $"the file is damaged after byte {readableBytes}";
    }
}

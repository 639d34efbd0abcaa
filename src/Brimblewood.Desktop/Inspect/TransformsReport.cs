using System.Numerics;
using Brimblewood.Store;

namespace Brimblewood.Desktop.Inspect;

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

        var tags = TaggedEntryFile.Tags(readable);
        int? count = null;
        if (tags.Contains(SaveManager.CountTag))
        {
            try
            {
                count = TaggedEntryFile.ReadInteger(readable, SaveManager.CountTag);
            }
            catch (StoreFormatException ex)
            {
                problems.Add(ex.Message);
            }
        }

        var entries = new List<Entry>();

        // The room reads the first entry of a tag; a later one with the same tag is never used.
        foreach (var tag in tags.Distinct(StringComparer.Ordinal).Where(t => t != SaveManager.CountTag))
        {
            if (ReadEntry(readable, tag, problems) is { } entry)
            {
                entries.Add(entry);
            }
        }

        return new TransformsReport(count, entries, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    private static Entry? ReadEntry(byte[] file, string tag, List<string> problems)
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
    private static bool HoldsInteger(byte[] file, string tag)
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

using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Crashing;

/// <summary>
/// A room as its two files hold it, read with the game's own readers: the
/// names of its items from the record file, and the places of the saved ones
/// from the transforms file. Whether each file reads is checked here; what the
/// room shows is judged by opening it (see <see cref="SessionModel"/>).
/// </summary>
public sealed record StoredRoom(IReadOnlyList<string> Names, IReadOnlyList<Vector3> Places)
{
    public static string RecordFile(string room) => $"SaveFile_{room}.dat";

    public static string TransformsFile(string room) => $"SavedPrefabs_{room}.txt";

    /// <summary>The note a save of both files of the room writes beside them until it has finished.</summary>
    public static string NoteFile(string room) => RecordFile(room) + ".unfinished";

    /// <summary>The files of the game's store: both files of every room and their note, and the settings.</summary>
    public static IEnumerable<string> StoreFiles =>
        GameScenes.Rooms.SelectMany(r => new[] { RecordFile(r), TransformsFile(r), NoteFile(r) }).Append(JsonSettingsStore.FileName);

    public static StoredRoom Read(byte[]? record, byte[]? transforms) => new(NamesIn(record), PlacesIn(transforms));

    public static IReadOnlyList<string> NamesIn(byte[]? record) =>
        record is null ? [] : [.. RecordFileReader.Read(record).name];

    public static IReadOnlyList<Vector3> PlacesIn(byte[]? transforms)
    {
        if (transforms is null)
        {
            return [];
        }

        var count = TaggedEntryFile.ReadInteger(transforms, SaveManager.CountTag);
        var index = TaggedEntryFile.Index(transforms);
        var places = new List<Vector3>();
        for (var i = 0; i < index.RestorableCount(count); i++)
        {
            var (position, _, _, _) = TaggedEntryFile.ReadTransform(transforms, index, i.ToString(CultureInfo.InvariantCulture));
            places.Add(position ?? Vector3.Zero);
        }

        return places;
    }

    /// <summary>Why the game could not read this file of its store, or null when it reads.</summary>
    public static string? Unreadable(string file, byte[] bytes)
    {
        try
        {
            if (file == JsonSettingsStore.FileName)
            {
                var folder = new MemoryDataFolder();
                folder.WriteAllBytes(file, bytes);
                var lines = new MemoryLogSink();
                _ = new JsonSettingsStore(folder, new DebugLog(lines));
                return folder.Exists(file) ? null : "the settings store moved it aside: " + string.Join(" ", lines.Texts);
            }

            if (file.EndsWith(".unfinished", StringComparison.Ordinal))
            {
                PairedSaveNote.Read(bytes);
            }
            else if (file.StartsWith("SaveFile_", StringComparison.Ordinal))
            {
                RecordFileReader.Read(bytes);
            }
            else
            {
                TaggedEntryFile.Tags(bytes);
                PlacesIn(bytes);
            }

            return null;
        }
        catch (StoreFormatException ex)
        {
            return ex.Message;
        }
    }
}

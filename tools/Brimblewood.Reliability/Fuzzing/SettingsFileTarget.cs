using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// The settings file, read as the game reads it when it starts: the settings
/// store opens over a data folder holding the file. Nothing may escape it — a
/// damaged file is a log line and a file moved aside byte for byte; what it
/// did read (of a damaged file too) must be what it writes back.
/// </summary>
public sealed class SettingsFileTarget : ReaderTarget
{
    public override string Name => "settings file";

    public override StoreFile? RoomFile => StoreFile.Settings;

    public override IReadOnlyList<byte[]> Seeds() =>
    [
        JsonSettingsStore.Serialise([]),
        JsonSettingsStore.Serialise([new("FirstTimeGame", 1)]),
        JsonSettingsStore.Serialise(
        [
            new("FirstTimeGame", 1), new("TutClear", 1), new("SaveLayer", -42), new("Mute", 0), new("_MuteGame", 1),
            new("privacy", 1), new("rateus", 0), new("Bedroom_Floor", 3), new("Bedroom_Wall", 5), new("Bedroom_Border", 0),
            new("bedroom_bed_canopy", 3), new("kitchen_fridge_mint", 17),
        ]),
        JsonSettingsStore.Serialise([new("SaveLayer", int.MinValue), new("big", int.MaxValue), new("küche_ß", 7), new("\"quoted\"\n", 1)]),
        JsonSettingsStore.Serialise([.. Enumerable.Range(0, 200).Select(i => new KeyValuePair<string, int>($"livingroom_item_{i}", i))]),
    ];

    public override IReadOnlyList<byte[]> Tokens { get; } =
    [
        .. new[]
        {
            "{", "}", "[", "]", "\"", ":", ",", "-", "0", "1e400", "2147483648", "-2147483649", "0.5", "1E2", "null", "true", "false",
            "\"\\u0000\"", "\"\\ud800\"", "\"\\uDFFF\\uD800\"", "[[[[[[[[[[", "{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":1}}}}}", "/*", "//", "\t", "\r\n",
            "\"SaveLayer\": ", "\"SaveLayer\": 1,", "\"\": 0,",
        }.Select(Encoding.UTF8.GetBytes),
        [0xEF, 0xBB, 0xBF], [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0x00],
    ];

    /// <summary>A fresh data folder holding the file, made before the measured read.</summary>
    public override object? Prepare(byte[] file)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes(JsonSettingsStore.FileName, file);
        return folder;
    }

    public override ReadResult Read(byte[] file, object? prepared)
    {
        var folder = (MemoryDataFolder)prepared!;
        var lines = new MemoryLogSink();
        var store = new JsonSettingsStore(folder, new DebugLog(lines));
        var outcome = lines.Entries.Count == 0
            ? $"read {RecordFileTarget.Bucket(store.All.Count)} settings"
            : string.Join(" | ", lines.Entries.Select(e => $"{e.Level}: {Kind(e.Text)}").Distinct().Take(3));
        return new ReadResult(outcome, store);
    }

    public override string? CheckAfter(byte[] file, object? prepared, ReadResult result)
    {
        var folder = (MemoryDataFolder)prepared!;
        var store = (JsonSettingsStore)result.Value!;
        if (!folder.Exists(JsonSettingsStore.FileName))
        {
            // Moved aside: every byte of it must still be there for the player.
            var aside = JsonSettingsStore.FileName + ".damaged";
            if (!folder.Exists(aside) || !folder.ReadAllBytes(aside).AsSpan().SequenceEqual(file))
            {
                return "a damaged settings file was not kept whole beside the new one";
            }

            // The settings read of it before and after the damage are kept, and must come back as read.
        }

        var again = new MemoryDataFolder();
        again.WriteAllBytes(JsonSettingsStore.FileName, JsonSettingsStore.Serialise(store.All));
        var reread = new JsonSettingsStore(again, new DebugLog());
        return reread.All.SequenceEqual(store.All) ? null : "the settings read from the file do not come back the same once written again";
    }
}

using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Play;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// Follows a damaged store file into the room: a small known room — a few items
/// at their own places, sizes, mirror flags and sprites, and its surfaces — is
/// put in a data folder with one of its files swapped for a damaged copy, and
/// the real game is started over it headlessly and opens the room as a player
/// would. Every item whose stored bytes the damage left untouched (see
/// <see cref="StoredSlots"/>) must come back as it was stored, unless the game
/// logged the loss and kept the damaged file aside. A part of the game failing
/// on the way is a fault whatever the file held.
/// </summary>
public sealed class RoomFollowThrough
{
    public const string Scene = GameScenes.Bedroom;

    public static readonly string RecordName = $"SaveFile_{Scene}.dat";

    public static readonly string TransformsName = $"SavedPrefabs_{Scene}.txt";

    private static readonly string[] s_surfaceKeys = [Scene + "_Floor", Scene + "_Wall", Scene + "_Border"];

    private readonly StoredItem[] _items;
    private readonly string[] _surfaceSprites;
    private readonly int[] _surfaceIndexes;
    private readonly int[] _nameEnds;
    private readonly int[] _flagEnds;
    private readonly Dictionary<string, int> _entryEnds;
    private readonly Dictionary<string, int> _settingEnds;

    private RoomFollowThrough(string[] catalogue, string[] surfaceSprites)
    {
        _surfaceSprites = surfaceSprites;
        _items = [.. Enumerable.Range(0, 6).Select(i => new StoredItem(
            catalogue[i * 5 % catalogue.Length],
            new Vector3(7 + 2 * i, 3.5f + i, -10 - i),
            new Vector3(0.8f + 0.15f * i, 0.8f + 0.15f * i, 1),
            i % 2 == 1))];
        if (_items.Select(i => i.Name).Distinct().Count() != _items.Length)
        {
            throw new InvalidOperationException($"the {Scene}'s catalogue is too small for a room of distinct items");
        }

        _surfaceIndexes = [1 % surfaceSprites.Length, 2 % surfaceSprites.Length, 3 % surfaceSprites.Length];

        var record = new ObjectData();
        foreach (var item in _items)
        {
            record.name.Add(item.Name);
            record.IsFlip.Add(item.Mirrored);
        }

        Record = RecordFileWriter.Write(record);
        var entries = new List<TaggedEntryFile.Entry> { TaggedEntryFile.IntegerEntry(SaveManager.CountTag, _items.Length) };
        entries.AddRange(_items.Select((item, i) =>
            TaggedEntryFile.TransformEntry(i.ToString(CultureInfo.InvariantCulture), new(item.Position, Quaternion.Identity, item.Scale, "Player"))));
        Transforms = TaggedEntryFile.Compose([], entries, out _);
        Settings = JsonSettingsStore.Serialise(
        [
            new(SettingsKeys.FirstTimeGame, 1), new(SettingsKeys.TutClear, 1), new(SettingsKeys.SaveLayer, -40),
            .. _items.Select(item => new KeyValuePair<string, int>(item.Name, Array.IndexOf(catalogue, item.Name))),
            .. s_surfaceKeys.Select((key, k) => new KeyValuePair<string, int>(key, _surfaceIndexes[k])),
        ]);

        (_nameEnds, _flagEnds) = StoredSlots.OfRecord(Record, _items.Length);
        _entryEnds = StoredSlots.OfTransforms(Transforms);
        _settingEnds = StoredSlots.OfSettings(Settings);
    }

    public byte[] Record { get; }

    public byte[] Transforms { get; }

    public byte[] Settings { get; }

    /// <summary>The log of the last room opened, for telling what became of a finding.</summary>
    public IReadOnlyList<LogEntry> LastLog { get; private set; } = [];

    /// <summary>Rooms opened so far.</summary>
    public int Opened { get; private set; }

    /// <summary>
    /// The room as the game knows it: its catalogue and surfaces are learnt by opening
    /// it once, empty. Its items lie clear of the bin (which takes an item restored
    /// over it), and the room must come back whole from its undamaged files.
    /// </summary>
    public static RoomFollowThrough Create()
    {
        var (_, _, host) = Open(new MemoryDataFolder());
        var catalogue = ToolTab.Instance?.SpriteSet?.spriteSet.Select(s => s.Name).ToArray() ?? [];
        var surfaces = ChangingDefault.instance?.Set?.spriteSet.Select(s => s.Name).ToArray() ?? [];
        host.Quit();
        if (catalogue.Length == 0 || surfaces.Length == 0)
        {
            throw new InvalidOperationException($"the {Scene} opened without its catalogue or surfaces; are the game's assets there?");
        }

        var room = new RoomFollowThrough(catalogue, surfaces);
        if (room.Follow(StoreFile.Record, room.Record) is { } problem)
        {
            throw new InvalidOperationException($"the {Scene} does not come back whole from the files the game wrote: {problem.Detail}");
        }

        return room;
    }

    public byte[] FileOf(StoreFile file) => file switch
    {
        StoreFile.Record => Record,
        StoreFile.Transforms => Transforms,
        _ => Settings,
    };

    public static string NameOf(StoreFile file) => file switch
    {
        StoreFile.Record => RecordName,
        StoreFile.Transforms => TransformsName,
        _ => JsonSettingsStore.FileName,
    };

    /// <summary>Opens the room with <paramref name="file"/> swapped for <paramref name="damaged"/>; what went wrong, or null.</summary>
    public (FindingKind Kind, string Detail)? Follow(StoreFile file, byte[] damaged)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes(RecordName, file == StoreFile.Record ? damaged : Record);
        folder.WriteAllBytes(TransformsName, file == StoreFile.Transforms ? damaged : Transforms);
        folder.WriteAllBytes(JsonSettingsStore.FileName, file == StoreFile.Settings ? damaged : Settings);
        Opened++;
        MemoryLogSink lines;
        HeadlessHost host;
        try
        {
            (var opened, lines, host) = Open(folder);
            if (!opened)
            {
                return (FindingKind.RoomFault, $"the room did not open over a damaged {NameOf(file)}");
            }
        }
        catch (Exception ex)
        {
            return (FindingKind.RoomFault, $"opening the room over a damaged {NameOf(file)} threw {ex.GetType().Name}: {ex.Message}");
        }

        LastLog = lines.Entries;
        try
        {
            if (DamageJudge.CodeFault(lines.Entries) is { } fault)
            {
                return (FindingKind.RoomFault, $"over a damaged {NameOf(file)}: {fault}");
            }

            var problem = Missing(file, damaged, lines.Entries, folder);
            return problem is null ? null : (FindingKind.Lost, $"{problem}, and the game neither logged it nor kept the damaged {NameOf(file)} aside");
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>
    /// The first thing the room lost that the damage left untouched in <paramref name="file"/>,
    /// and that the game did not account for; null when there is none.
    /// </summary>
    private string? Missing(StoreFile file, byte[] damaged, IReadOnlyList<LogEntry> log, IDataFolder folder)
    {
        var shared = StoredSlots.SharedStart(FileOf(file), damaged);
        var live = SaveManager.Instance?.createdPrefabs ?? [];
        for (var i = 0; i < _items.Length; i++)
        {
            var stored = _items[i];
            var tag = i.ToString(CultureInfo.InvariantCulture);
            var named = file != StoreFile.Record || shared >= _nameEnds[i];
            if (!named)
            {
                continue;
            }

            // The count entry is the last of the file: while it is untouched every place is.
            var exactPlace = file != StoreFile.Transforms || shared >= _entryEnds[SaveManager.CountTag];

            // With its entry untouched but the count not, the file may count fewer items: the rest come back where new items appear.
            var ownOrNewPlace = file == StoreFile.Transforms && shared >= _entryEnds[tag];
            var flag = file != StoreFile.Record || shared >= _flagEnds[i];
            var sprite = file != StoreFile.Settings || shared >= _settingEnds[stored.Name];
            var where = $"item {i} (untouched in the {NameOf(file)})";
            if (DamageJudge.LossAccountedFor(folder, NameOf(file), damaged, log, i, stored.Name))
            {
                continue;
            }

            if (live.FirstOrDefault(o => o.Name == stored.Name) is not { } item)
            {
                return $"{where} did not come back";
            }

            var position = item.Transform.Position;
            var atOwnPlace = position == stored.Position && item.Transform.LocalScale == stored.Scale;
            var atNewSpot = new Vector2(position.X, position.Y) == SaveManager.NewItemSpot;
            if ((exactPlace && !atOwnPlace) || (ownOrNewPlace && !atOwnPlace && !atNewSpot))
            {
                return $"{where} came back at {position} scale {item.Transform.LocalScale}, not at its stored {stored.Position} scale {stored.Scale}";
            }

            if (flag && RoomHands.IsMirrored(item) != stored.Mirrored)
            {
                return $"{where} came back {(stored.Mirrored ? "not " : string.Empty)}mirrored";
            }

            if (sprite && RoomHands.SpriteOf(item) != stored.Name)
            {
                return $"{where} shows another sprite";
            }
        }

        if (file == StoreFile.Settings && ChangingDefault.instance is { } surfaces && !DamageJudge.LossAccountedFor(folder, NameOf(file), damaged, log, -1, "\0"))
        {
            var shown = new[] { surfaces.Floor, surfaces.Wall, surfaces.border };
            for (var k = 0; k < s_surfaceKeys.Length; k++)
            {
                if (shared >= _settingEnds[s_surfaceKeys[k]] && shown[k]?.Sprite?.Name != _surfaceSprites[_surfaceIndexes[k]])
                {
                    return $"the surface {s_surfaceKeys[k]} (untouched in the {NameOf(file)}) came back as another";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Starts the game over the folder as the desktop does when a tester names the
    /// first scene: the splash (which makes the game manager and reads the settings'
    /// counter) opens the room straight after.
    /// </summary>
    private static (bool Opened, MemoryLogSink Lines, HeadlessHost Host) Open(MemoryDataFolder folder)
    {
        // The settings are read before the host starts: their log lines are caught from the first.
        var lines = new MemoryLogSink();
        var log = new DebugLog(lines);
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log));
        var host = new HeadlessHost(GameSetup.CreateScenes(GameScenes.FirstRoomIndex + GameScenes.Rooms.ToList().IndexOf(Scene)), 1, services, log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        return (new GameDriver(host).WaitForRoom(Scene), lines, host);
    }

    private sealed record StoredItem(string Name, Vector3 Position, Vector3 Scale, bool Mirrored);
}

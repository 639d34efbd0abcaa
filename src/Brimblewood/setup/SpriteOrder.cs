using System.Text.Json;
using System.Text.Json.Serialization;
using Brimblewood.Engine.Services;

namespace Brimblewood.Setup;

/// <summary>
/// Every room's item names in sprite index order, read from "sprite-order.json" in the assets folder.
/// A placed item remembers its picture by this index, so the index must not move when items are
/// added to a sub tab in the middle of the panel: the file, not the panel, gives it. A new item
/// goes at the end of its room's list; a name is never moved or taken out.
/// </summary>
public sealed class SpriteOrder
{
    public const string FileName = "sprite-order.json";

    private readonly IReadOnlyDictionary<string, IReadOnlyList<string>> _rooms;

    public SpriteOrder(IReadOnlyDictionary<string, IReadOnlyList<string>> rooms) => _rooms = rooms;

    /// <summary>No listed names: every item takes its place in the catalogue, as a game without the file would.</summary>
    public static SpriteOrder Empty { get; } = new(new Dictionary<string, IReadOnlyList<string>>());

    /// <summary>The room's names as the file lists them, in index order; empty for a room it does not list.</summary>
    public IReadOnlyList<string> Listed(string scene) => _rooms.TryGetValue(scene, out var names) ? names : [];

    /// <summary>Reads the file; a missing or damaged one fails with a <see cref="FormatException"/> saying why.</summary>
    public static SpriteOrder Load(IAssetSource assets)
    {
        if (!assets.Exists(FileName))
        {
            throw new FormatException($"The assets folder \"{assets.Root}\" has no {FileName}.");
        }

        try
        {
            var rooms = JsonSerializer.Deserialize(assets.ReadAllBytes(FileName), SpriteOrderJson.Default.DictionaryStringListString)
                ?? throw new FormatException($"{FileName} is empty.");
            return new SpriteOrder(rooms.ToDictionary(r => r.Key, r => (IReadOnlyList<string>)r.Value, StringComparer.Ordinal));
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{FileName} cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The room's item names by sprite index: the listed ones first, each at its place in the list (a
    /// listed name no sub tab has any more keeps its place too), then the catalogue's items the list
    /// leaves out, in catalogue order, so a forgotten name never moves any other item's index.
    /// </summary>
    public RoomSpriteIndex For(RoomEntry room)
    {
        var catalogued = room.Items.ToHashSet(StringComparer.Ordinal);
        var names = new List<string>();
        var indices = new Dictionary<string, int>(StringComparer.Ordinal);
        var repeated = new List<string>();
        var retired = new List<string>();
        foreach (var name in Listed(room.Scene))
        {
            if (!indices.TryAdd(name, names.Count))
            {
                repeated.Add(name);
                continue;
            }

            names.Add(name);
            if (!catalogued.Contains(name))
            {
                retired.Add(name);
            }
        }

        var unlisted = room.Items.Where(n => !indices.ContainsKey(n)).ToList();
        foreach (var name in unlisted)
        {
            indices[name] = names.Count;
            names.Add(name);
        }

        return new RoomSpriteIndex(room.Scene, names, indices, unlisted, retired, repeated);
    }
}

/// <summary>
/// One room's sprite indices. <see cref="Unlisted"/> are catalogue items the order file leaves out
/// (they follow every listed one); <see cref="Retired"/> are listed names no sub tab has, whose
/// indices stay held; <see cref="Repeated"/> are names listed more than once (the first place counts).
/// </summary>
public sealed class RoomSpriteIndex(
    string scene, IReadOnlyList<string> names, IReadOnlyDictionary<string, int> indices,
    IReadOnlyList<string> unlisted, IReadOnlyList<string> retired, IReadOnlyList<string> repeated)
{
    /// <summary>Every name, at its sprite index.</summary>
    public IReadOnlyList<string> Names { get; } = names;

    public IReadOnlyList<string> Unlisted { get; } = unlisted;

    public IReadOnlyList<string> Retired { get; } = retired;

    public IReadOnlyList<string> Repeated { get; } = repeated;

    public int IndexOf(string name) => indices.TryGetValue(name, out var index) ? index : -1;

    /// <summary>Catalogue items the order file leaves out, or lists twice, one line each for the log.</summary>
    public IEnumerable<string> Faults() =>
    [
        .. Unlisted.Select(n => $"\"{n}\" of {scene} is not in {SpriteOrder.FileName}; it shows as sprite {IndexOf(n)}, after every listed one, "
            + "and keeps that index only while no other item is left out before it: add it at the end of the room's list."),
        .. Repeated.Select(n => $"{SpriteOrder.FileName} lists \"{n}\" more than once for {scene}; its first place, sprite {IndexOf(n)}, counts."),
    ];

    /// <summary>Listed names no sub tab has, one line each for the log: their places are held, which is how it should be.</summary>
    public IEnumerable<string> HeldPlaces() =>
        Retired.Select(n => $"{SpriteOrder.FileName} lists \"{n}\", which no sub tab of {scene} has; sprite {IndexOf(n)} stays its own, so stored items of that name keep their picture.");
}

/// <summary>The order file's reader, generated when the game is built, as the catalogue's is.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(Dictionary<string, List<string>>))]
internal sealed partial class SpriteOrderJson : JsonSerializerContext;

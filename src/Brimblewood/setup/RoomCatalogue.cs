using System.Text.Json;
using System.Text.Json.Serialization;
using Brimblewood.Engine.Services;

namespace Brimblewood.Setup;

/// <summary>One sub tab: a button row of items, in button order.</summary>
public sealed record SubTabEntry(string Name, string Icon, IReadOnlyList<string> Items);

/// <summary>One category of a room's tool tab, with its sub tabs.</summary>
public sealed record CategoryEntry(string Name, string Icon, IReadOnlyList<SubTabEntry> SubTabs);

/// <summary>The floors, walls and borders a room offers, in set order.</summary>
public sealed record SurfaceEntry(IReadOnlyList<string> Floors, IReadOnlyList<string> Walls, IReadOnlyList<string> Borders);

/// <summary>A room of the toy house as the catalogue describes it.</summary>
public sealed record RoomEntry(string Scene, int BuildIndex, string Card, string Ambience, SurfaceEntry Surfaces, IReadOnlyList<CategoryEntry> Categories)
{
    /// <summary>The room's item catalogue: every item of every sub tab, in panel order (sprite indices come from <see cref="SpriteOrder"/>).</summary>
    public IReadOnlyList<string> Items => [.. Categories.SelectMany(c => c.SubTabs).SelectMany(t => t.Items)];

    public string ItemPath(string name) => $"rooms/{Scene}/items/{name}.png";

    public string SurfacePath(string name) => $"rooms/{Scene}/surfaces/{name}.png";
}

/// <summary>Which item belongs to which room and tab, read from "catalogue.json" in the assets folder.</summary>
public sealed class RoomCatalogue
{
    public const string FileName = "catalogue.json";

    public RoomCatalogue(IReadOnlyList<RoomEntry> rooms) => Rooms = rooms;

    public IReadOnlyList<RoomEntry> Rooms { get; }

    public RoomEntry? Find(string scene) => Rooms.FirstOrDefault(r => r.Scene == scene);

    /// <summary>The catalogue, or null when it cannot be read; for looking ahead, where whoever builds the scene says what is wrong.</summary>
    public static RoomCatalogue? TryLoad(IAssetSource assets)
    {
        try
        {
            return Load(assets);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads the catalogue; a missing or damaged one fails with a <see cref="FormatException"/> saying why.</summary>
    public static RoomCatalogue Load(IAssetSource assets)
    {
        if (!assets.Exists(FileName))
        {
            throw new FormatException($"The assets folder \"{assets.Root}\" has no {FileName}.");
        }

        try
        {
            var file = JsonSerializer.Deserialize(assets.ReadAllBytes(FileName), CatalogueJson.Default.CatalogueFile)
                ?? throw new FormatException($"{FileName} is empty.");
            return new RoomCatalogue(file.Rooms);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{FileName} cannot be read: {ex.Message}", ex);
        }
    }

}

/// <summary>The catalogue file's top level.</summary>
internal sealed record CatalogueFile(IReadOnlyList<RoomEntry> Rooms);

/// <summary>
/// The catalogue's reader, generated when the game is built: the catalogue is
/// read before the window opens, and a reader made at run time would cost the
/// start more than the rest of the install check together.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(CatalogueFile))]
internal sealed partial class CatalogueJson : JsonSerializerContext;

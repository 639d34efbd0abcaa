using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Setup;

/// <summary>
/// The art, sounds and catalogue a scene builder asks for, by their paths in
/// the assets folder. Missing or damaged files are logged by the loaders and
/// come back as a placeholder picture or silence, so a scene always builds.
/// </summary>
internal sealed class GameAssets(World world)
{
    private static readonly Dictionary<string, Vector4> s_noBorders = [];
    private Dictionary<string, Vector4>? _borders;
    private RoomCatalogue? _catalogue;
    private SpriteOrder? _spriteOrder;

    public Sprite Sprite(string path, Vector2? pivot = null, bool keep = false) => world.Sprites.Load(path, pivot, keep);

    /// <summary>Decodes these pictures side by side ahead of the scene's loads of them (see <see cref="SpriteLibrary.Preload"/>).</summary>
    public void Preload(IEnumerable<string> paths) => world.Sprites.Preload(paths);

    /// <summary>A panel picture with its nine-slice borders from "ui/nineslice.json".</summary>
    public Sprite Panel(string path)
    {
        var sprite = Sprite(path);
        var borders = Borders();
        return borders.TryGetValue(Path.GetFileName(path), out var border)
            ? new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit) { Border = border }
            : sprite;
    }

    public AudioClip? Clip(string path) => world.GetSystem<AudioSystem>().LoadClip(path);

    public AudioClip[] Clips(params string[] paths) => paths.Select(Clip).OfType<AudioClip>().ToArray();

    public RoomCatalogue? Catalogue()
    {
        if (_catalogue is null)
        {
            try
            {
                _catalogue = RoomCatalogue.Load(world.Services.Assets);
            }
            catch (FormatException ex)
            {
                world.Log.Error(ex.Message);
            }
        }

        return _catalogue;
    }

    /// <summary>The rooms' sprite indices; without a readable order file, said in the log, every item takes its catalogue place.</summary>
    public SpriteOrder SpriteOrder()
    {
        if (_spriteOrder is null)
        {
            try
            {
                _spriteOrder = Setup.SpriteOrder.Load(world.Services.Assets);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                world.Log.Error($"{ex.Message} Placed items take their sprites by catalogue order, which moves when a sub tab grows.");
                _spriteOrder = Setup.SpriteOrder.Empty;
            }
        }

        return _spriteOrder;
    }

    private Dictionary<string, Vector4> Borders()
    {
        if (_borders is not null)
        {
            return _borders;
        }

        const string file = "ui/nineslice.json";
        try
        {
            var table = JsonSerializer.Deserialize(world.Services.Assets.ReadAllBytes(file), SliceBordersJson.Default.DictionaryStringSliceBorders);
            _borders = table?.ToDictionary(e => e.Key, e => new Vector4(e.Value.Left, e.Value.Bottom, e.Value.Right, e.Value.Top)) ?? s_noBorders;
        }
        catch (Exception ex) when (ex is IOException or JsonException or FileNotFoundException)
        {
            world.Log.Warning($"\"{file}\" cannot be read ({ex.Message}); panels stretch as whole pictures.");
            _borders = s_noBorders;
        }

        return _borders;
    }

}

/// <summary>A panel picture's nine-slice borders in pixels, as "ui/nineslice.json" gives them.</summary>
internal sealed record SliceBorders(float Left, float Right, float Top, float Bottom);

/// <summary>The nine-slice table's reader, generated when the game is built (the starting scene reads it).</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(Dictionary<string, SliceBorders>))]
internal sealed partial class SliceBordersJson : JsonSerializerContext;

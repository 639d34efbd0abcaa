using System.Text.Json;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Feedback;

/// <summary>
/// Which item has a voice of its own, from "item-sounds.json": name patterns, each with a sound. An
/// item has the sound of the longest pattern found in its sprite name (so "teapot" wins over "pot"),
/// which gives items added later with a sensible name ("kitchen_kettle_…", "bedroom_lamp_…") a sound
/// too. A table that cannot be read, an empty pattern or a sound that cannot be loaded is logged and
/// left out: those items keep the control panel's usual sound.
/// </summary>
public sealed class ItemSounds
{
    public const string FileName = "item-sounds.json";

    public static readonly ItemSounds None = new([]);

    private readonly (string Pattern, AudioClip Clip)[] _sounds;

    private ItemSounds((string Pattern, AudioClip Clip)[] sounds) =>
        _sounds = [.. sounds.OrderByDescending(s => s.Pattern.Length).ThenBy(s => s.Pattern, StringComparer.Ordinal)];

    public int Count => _sounds.Length;

    /// <summary>The item's own sound, or null when none of the patterns is in its name.</summary>
    public AudioClip? For(string itemName)
    {
        foreach (var (pattern, clip) in _sounds)
        {
            if (itemName.Contains(pattern, StringComparison.OrdinalIgnoreCase))
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>The game's table, with its sounds loaded by <paramref name="clip"/> (an asset path in, silence as null out).</summary>
    public static ItemSounds Load(IAssetSource assets, Func<string, AudioClip?> clip, DebugLog log)
    {
        byte[] bytes;
        try
        {
            if (!assets.Exists(FileName))
            {
                log.Warning($"\"{FileName}\" is missing from the assets; every item plays the control panel's usual sound.");
                return None;
            }

            bytes = assets.ReadAllBytes(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"\"{FileName}\" cannot be read ({ex.Message}); every item plays the control panel's usual sound.");
            return None;
        }

        return Read(bytes, clip, log);
    }

    public static ItemSounds Read(byte[] json, Func<string, AudioClip?> clip, DebugLog log)
    {
        Dictionary<string, string>? table;
        try
        {
            table = JsonSerializer.Deserialize(json, ItemSoundsJson.Default.DictionaryStringString);
        }
        catch (JsonException ex)
        {
            log.Warning($"\"{FileName}\" is not a table of name patterns and sounds ({ex.Message}); every item plays the control panel's usual sound.");
            return None;
        }

        var sounds = new List<(string, AudioClip)>();
        foreach (var (pattern, path) in table ?? [])
        {
            if (string.IsNullOrWhiteSpace(pattern) || string.IsNullOrWhiteSpace(path))
            {
                log.Warning($"\"{FileName}\" has an entry without a pattern or a sound (\"{pattern}\": \"{path}\"); it is left out.");
            }
            else if (clip(path) is { } sound)
            {
                sounds.Add((pattern, sound));
            }
        }

        return new ItemSounds([.. sounds]);
    }
}

using System.Text.Json;
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// The settings store kept in memory and flushed as one JSON object of integers
/// to "settings.json" in the data folder. A file that is not such an object is
/// moved aside and the store starts empty; a single odd value is skipped with a
/// log line and the rest is kept.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IDataFolder _folder;
    private readonly DebugLog _log;
    private bool _dirty;

    public JsonSettingsStore(IDataFolder folder, DebugLog log)
    {
        _folder = folder;
        _log = log;
        Load();
    }

    public IReadOnlyList<KeyValuePair<string, int>> All => _values.ToArray();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var old) || old != value)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    public void Flush()
    {
        if (!_dirty && _folder.Exists(FileName))
        {
            return;
        }

        try
        {
            _folder.WriteAllBytes(FileName, Serialise(_values));
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Saving \"{FileName}\" failed: {ex.Message}");
        }
    }

    public static byte[] Serialise(IEnumerable<KeyValuePair<string, int>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The parser checks names only when they are read: one that is not text is null here, not a throw.</summary>
    private static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void Load()
    {
        if (!_folder.Exists(FileName))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = _folder.ReadAllBytes(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"\"{FileName}\" could not be read: {ex.Message}; the game goes on with default settings.");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (NameOf(property) is not { } name)
                {
                    _log.Warning($"A setting in \"{FileName}\" has a name that is not text (bytes that are not UTF-8, or half a character); it was skipped.");
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    _values[name] = value;
                }
                else
                {
                    _log.Warning($"The setting \"{name}\" in \"{FileName}\" is not a 32-bit whole number; it was skipped.");
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            DamagedFiles.MoveAside(_folder, FileName, ex.Message, _log);
        }
    }
}

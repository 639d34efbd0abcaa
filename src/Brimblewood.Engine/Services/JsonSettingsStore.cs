using System.Text.Json;
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// The settings store kept in memory and flushed as one JSON object of integers
/// to "settings.json" in the data folder. The file may carry what an editor
/// leaves (see <see cref="SettingsFileReader"/>); one that cannot be parsed is
/// moved aside and the store keeps every setting that could be read of it. A
/// single odd value is skipped with a log line and the rest is kept.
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
        catch (RefusedFileException ex)
        {
            // Not a settings file at all (a FIFO, a device, a link out of the folder, or far too large):
            // out of the way, so the settings saved next are not written over it.
            DamagedFiles.MoveAside(_folder, FileName, ex.Message, _log);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"\"{FileName}\" could not be read: {ex.Message}; the game goes on with default settings.");
            return;
        }

        var contents = SettingsFileReader.Read(bytes);
        foreach (var (name, value) in contents.Settings)
        {
            if (name is null)
            {
                _log.Warning($"A setting in \"{FileName}\" has a name that is not text (bytes that are not UTF-8, or half a character); it was skipped.");
            }
            else if (value is { } number)
            {
                _values[name] = number;
            }
            else
            {
                _log.Warning($"The setting \"{name}\" in \"{FileName}\" is not a 32-bit whole number; it was skipped.");
            }
        }

        if (contents.Damage is { } damage && DamagedFiles.MoveAside(_folder, FileName, damage, _log) is not null && _values.Count > 0)
        {
            // The file is gone from its place, so the next flush writes what was read of it back there.
            _log.Warning($"{_values.Count} settings were read from the damaged \"{FileName}\" and are kept.");
        }
    }
}

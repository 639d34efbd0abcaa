using System.Text.Json;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// The settings file read as the game's settings store reads it — an object
/// of 32-bit integers, odd values skipped — but without moving a damaged file
/// aside: inspecting only reports.
/// </summary>
internal sealed record StoredSettings(IReadOnlyDictionary<string, int> Values, string? Error)
{
    public static StoredSettings Read(ReadOnlyFiles files)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!files.Exists(JsonSettingsStore.FileName))
        {
            return new StoredSettings(values, null);
        }

        try
        {
            using var document = JsonDocument.Parse(files.Read(JsonSettingsStore.FileName), new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new StoredSettings(values, "the file does not hold a JSON object; the game will move it aside and use defaults");
            }

            var skipped = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    values[property.Name] = value;
                }
                else
                {
                    skipped.Add($"\"{property.Name}\" is not a 32-bit whole number and is skipped");
                }
            }

            return new StoredSettings(values, skipped.Count == 0 ? null : string.Join("; ", skipped));
        }
        catch (JsonException ex)
        {
            return new StoredSettings(values, $"{ex.Message}; the game will move the file aside and use defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new StoredSettings(values, $"the file could not be read: {ex.Message}");
        }
    }

    public int? Get(string key) => Values.TryGetValue(key, out var value) ? value : null;
}

using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// The settings file read as the game's settings store reads it — an object
/// of 32-bit integers, odd values skipped — but without moving a damaged file
/// aside: inspecting only reports. <see cref="Error"/> is what is wrong with
/// the file as a whole; <see cref="Warnings"/> names each setting the game skips.
/// </summary>
internal sealed record StoredSettings(IReadOnlyDictionary<string, int> Values, string? Error, IReadOnlyList<string> Warnings)
{
    public static StoredSettings Read(ReadOnlyFiles files)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!files.Exists(JsonSettingsStore.FileName))
        {
            return new StoredSettings(values, null, []);
        }

        var skipped = new List<string>();
        byte[] file;
        try
        {
            file = files.Read(JsonSettingsStore.FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new StoredSettings(values, $"the file could not be read: {ex.Message}", skipped);
        }

        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(file), s_asTheGameReads);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new StoredSettings(values, "the file does not hold a JSON object; the game will move it aside and use defaults", []);
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (NameOf(property) is not { } name)
                {
                    skipped.Add($"the setting named \"{RawName(property)}\" has a name that is not text (bytes that are not UTF-8, or half a character) and is skipped");
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    values[name] = value;
                }
                else
                {
                    skipped.Add($"\"{LogText.OneLine(name)}\" is not a 32-bit whole number and is skipped");
                }
            }

            return new StoredSettings(values, null, skipped);
        }
        catch (JsonException ex)
        {
            // The game keeps what it can read of such a file; so does the report.
            foreach (var setting in SettingsFileReader.Read(file).Settings)
            {
                if (setting is { Name: { } name, Value: { } value })
                {
                    values[name] = value;
                }
            }

            return new StoredSettings(values, $"{ex.Message}; the game will move the file aside and keep the {values.Count} settings it can read", []);
        }
    }

    /// <summary>The forms an editor leaves that the game reads: comments and trailing commas (and a byte-order mark, taken off first).</summary>
    private static readonly JsonDocumentOptions s_asTheGameReads = new()
    {
        MaxDepth = 4,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] file) =>
        file.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? file.AsMemory(3) : file;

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

    /// <summary>
    /// A name that is not text as it stands in the file: its readable part as
    /// text (JSON escapes such as a lone <c>\ud800</c> left as written), each
    /// byte that is not UTF-8 as <c>\xNN</c>, and control characters escaped.
    /// </summary>
    private static string RawName(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        var shown = new StringBuilder(raw.Length);
        while (!raw.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(raw, out var rune, out var used) == System.Buffers.OperationStatus.Done)
            {
                shown.Append(rune.ToString());
            }
            else
            {
                foreach (var b in raw[..used])
                {
                    shown.Append("\\x").Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
                }
            }

            raw = raw[used..];
        }

        return LogText.OneLine(shown.ToString());
    }

    public int? Get(string key) => Values.TryGetValue(key, out var value) ? value : null;
}

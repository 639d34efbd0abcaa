using System.Text.Json;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Reads the settings file as people leave it after opening it in an editor: a
/// byte-order mark, comments and trailing commas are fine. A file that really
/// cannot be parsed still gives every setting read before the damage, and the
/// settings on the lines after it: the game writes one setting a line, so the
/// reading starts again at the next line that begins with a name.
/// </summary>
public static class SettingsFileReader
{
    /// <summary>One setting of the file in the order read; <see cref="Value"/> is null for one that is not a 32-bit whole number, <see cref="Name"/> for one whose name is not text.</summary>
    public readonly record struct Setting(string? Name, int? Value);

    /// <summary>What the file holds: its settings in order, and the parser's word on the first damage, if any.</summary>
    public sealed record Contents(IReadOnlyList<Setting> Settings, string? Damage);

    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 4,
    };

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static Contents Read(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith(ByteOrderMark))
        {
            file = file[ByteOrderMark.Length..];
        }

        var settings = new List<Setting>();
        var (readUpTo, damage, isObject) = ReadObject(file, settings);
        if (damage is null || !isObject)
        {
            return new Contents(settings, damage);
        }

        // Each fresh start is read as the rest of an object, from a line past the last setting read.
        for (var start = NextNameLine(file, readUpTo); start >= 0; start = NextNameLine(file, start + readUpTo - 1))
        {
            var rest = new byte[file.Length - start + 1];
            rest[0] = (byte)'{';
            file[start..].CopyTo(rest.AsSpan(1));
            (readUpTo, var again, _) = ReadObject(rest, settings);
            if (again is null)
            {
                break;
            }
        }

        return new Contents(settings, damage);
    }

    /// <summary>
    /// Reads an object of settings into <paramref name="settings"/>; gives back how
    /// far its last whole setting reached, the damage met, and whether the text
    /// began as an object at all.
    /// </summary>
    private static (int ReadUpTo, string? Damage, bool IsObject) ReadObject(ReadOnlySpan<byte> text, List<Setting> settings)
    {
        var reader = new Utf8JsonReader(text, s_options);
        var readUpTo = 0;
        var isObject = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return (0, "the file does not hold a JSON object", false);
            }

            isObject = true;
            readUpTo = (int)reader.BytesConsumed;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = NameOf(ref reader);
                    reader.Read();
                    int? value = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number) ? number : null;
                    reader.Skip();
                    settings.Add(new Setting(name, value));
                }

                readUpTo = (int)reader.BytesConsumed;
            }

            return (readUpTo, null, true);
        }
        catch (JsonException ex)
        {
            return (readUpTo, ex.Message, isObject);
        }
    }

    /// <summary>The parser checks a name's bytes only when it is read: one that is not text is null here, not a throw.</summary>
    private static string? NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Where the first line after <paramref name="from"/> that begins with a quoted name starts (its quote), or -1.</summary>
    private static int NextNameLine(ReadOnlySpan<byte> file, int from)
    {
        for (var newline = file[from..].IndexOf((byte)'\n'); newline >= 0;)
        {
            var lineStart = from + newline + 1;
            var indent = file[lineStart..].IndexOfAnyExcept((byte)' ', (byte)'\t', (byte)'\r');
            if (indent >= 0 && file[lineStart + indent] == (byte)'"')
            {
                return lineStart + indent;
            }

            from = lineStart;
            newline = file[from..].IndexOf((byte)'\n');
        }

        return -1;
    }
}

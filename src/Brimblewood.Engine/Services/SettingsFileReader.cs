using System.Buffers.Text;
using System.Text;
using System.Text.Json;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Reads the settings file as people leave it after opening it in an editor: a
/// byte-order mark, comments and trailing commas are fine. A file that really
/// cannot be parsed still gives every setting read before the damage, and the
/// settings on the lines after it: the game writes one setting a line, so each
/// later line that holds a setting as the game writes it is read on its own.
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

        // The lines after the damage are read one by one, each as the game writes a setting: a plain name and a
        // whole number. No line is parsed twice and none throws, so a file damaged on every line costs what it holds.
        SettingsOnLinesAfter(file, readUpTo, settings);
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

    /// <summary>Adds the settings of the lines after the one holding <paramref name="from"/>, each line <c>"Name": 12,</c> as the game writes them.</summary>
    private static void SettingsOnLinesAfter(ReadOnlySpan<byte> file, int from, List<Setting> settings)
    {
        var newline = file[from..].IndexOf((byte)'\n');
        var rest = newline < 0 ? [] : file[(from + newline + 1)..];
        while (!rest.IsEmpty)
        {
            var end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            if (SettingOnLine(line) is { } setting)
            {
                settings.Add(setting);
            }
        }
    }

    /// <summary>The setting a line holds when it is a plain name (valid text, no escapes) and a 32-bit whole number, with or without a comma after it; else null.</summary>
    private static Setting? SettingOnLine(ReadOnlySpan<byte> line)
    {
        line = line.Trim(" \t\r"u8);
        if (line.Length < 4 || line[0] != (byte)'"')
        {
            return null;
        }

        var close = line[1..].IndexOfAny((byte)'"', (byte)'\\');
        if (close < 0 || line[1 + close] != (byte)'"' || !System.Text.Unicode.Utf8.IsValid(line.Slice(1, close)))
        {
            return null;
        }

        var name = line.Slice(1, close);
        var after = line[(close + 2)..].TrimStart(" \t"u8);
        if (after.IsEmpty || after[0] != (byte)':')
        {
            return null;
        }

        var number = after[1..].Trim(" \t"u8);
        if (!number.IsEmpty && number[^1] == (byte)',')
        {
            number = number[..^1].TrimEnd(" \t"u8);
        }

        return !number.IsEmpty && Utf8Parser.TryParse(number, out int value, out var used) && used == number.Length && !name.ContainsAnyInRange((byte)0, (byte)0x1F)
            ? new Setting(Encoding.UTF8.GetString(name), value)
            : null;
    }
}

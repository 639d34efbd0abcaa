using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// A key with its modifiers as a recording names it: <c>Escape</c>, <c>Z</c>,
/// <c>7</c>, <c>Ctrl+Z</c>, <c>Ctrl+Shift+Z</c>. Modifiers come first, each at
/// most once; a digit is named by itself. Every other key goes by its name in
/// the game, so recordings made before modifiers existed read as they did.
/// </summary>
public static class KeyNames
{
    private static readonly (KeyModifiers Modifier, string Name)[] s_modifiers =
        [(KeyModifiers.Ctrl, "Ctrl"), (KeyModifiers.Shift, "Shift"), (KeyModifiers.Alt, "Alt")];

    private static readonly Dictionary<string, Key> s_keys = Enum.GetValues<Key>().ToDictionary(Name, k => k, StringComparer.Ordinal);

    public static string Format(Key key, KeyModifiers modifiers)
    {
        var parts = s_modifiers.Where(m => modifiers.HasFlag(m.Modifier)).Select(m => m.Name).Append(Name(key));
        return string.Join('+', parts);
    }

    /// <summary>The key and modifiers of a name, or null with the reason.</summary>
    public static (Key Key, KeyModifiers Modifiers)? Parse(string text, out string? error)
    {
        var parts = text.Split('+');
        var modifiers = KeyModifiers.None;
        foreach (var part in parts[..^1])
        {
            var modifier = s_modifiers.FirstOrDefault(m => m.Name == part).Modifier;
            if (modifier == KeyModifiers.None)
            {
                error = $"unknown modifier \"{part}\" in \"{text}\" (Ctrl, Shift or Alt)";
                return null;
            }

            if (modifiers.HasFlag(modifier))
            {
                error = $"\"{part}\" is given twice in \"{text}\"";
                return null;
            }

            modifiers |= modifier;
        }

        if (!s_keys.TryGetValue(parts[^1], out var key))
        {
            error = $"unknown key \"{parts[^1]}\" (known: {string.Join(", ", s_keys.Keys)})";
            return null;
        }

        error = null;
        return (key, modifiers);
    }

    private static string Name(Key key) => key is >= Key.Digit0 and <= Key.Digit9
        ? ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : key.ToString();
}

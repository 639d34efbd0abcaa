namespace Brimblewood.Desktop.Services;

/// <summary>Makes outside text safe to put in one log line.</summary>
internal static class LogText
{
    /// <summary>The text with line breaks and other control characters shown as escapes, so a log line stays one line.</summary>
    public static string OneLine(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        return text.Any(char.IsControl)
            ? string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()))
            : text;
    }
}

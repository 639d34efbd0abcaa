using System.Globalization;
using System.Text;

namespace Brimblewood.Engine.Diagnostics;

/// <summary>
/// Makes outside text — a name read from a stored file, a link, a path —
/// harmless on a terminal and in the log file. A terminal obeys control
/// characters: an escape sequence can set its title or rewrite the screen, a
/// carriage return lets a line overwrite the one before, and a direction
/// override makes a line read differently from what it holds. Each such
/// character is shown as a <c>\uXXXX</c> escape instead.
/// </summary>
public static class LogText
{
    /// <summary>The text with line breaks and every other unsafe character escaped, so it stays within one log line.</summary>
    public static string OneLine(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        return Escape(text, keepLineBreaks: false);
    }

    /// <summary>
    /// The text with every unsafe character escaped but its line breaks
    /// ("\n", or "\r\n") kept: what the console and the log file write, so no
    /// log line can carry a control character whoever wrote it.
    /// </summary>
    public static string Printable(string text) => Escape(text, keepLineBreaks: true);

    /// <summary>
    /// C0 and C1 controls and DEL, the line and paragraph separators (line
    /// breaks to some viewers), and the marks that override or isolate the
    /// direction of the text after them.
    /// </summary>
    public static bool IsUnsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static string Escape(string text, bool keepLineBreaks)
    {
        if (!text.Any(IsUnsafe))
        {
            return text;
        }

        var safe = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var lineBreak = c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n');
            if (keepLineBreaks && lineBreak)
            {
                safe.Append(c);
            }
            else if (IsUnsafe(c))
            {
                safe.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                safe.Append(c);
            }
        }

        return safe.ToString();
    }
}

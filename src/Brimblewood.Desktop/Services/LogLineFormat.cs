using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// How a log entry looks on the console and in the log file: the game's text,
/// after a level mark for warnings and errors. A text of several lines keeps
/// its later lines indented, so every entry still starts a line. Control
/// characters other than those line breaks are written as escapes: many lines
/// quote names from stored files, and a name with an escape sequence or a
/// carriage return must not reach the terminal or rewrite the lines before it.
/// </summary>
public static class LogLineFormat
{
    public static string Format(LogEntry entry)
    {
        var text = LogText.Printable(entry.Text);
        text = text.Contains('\n') ? text.ReplaceLineEndings("\n    ") : text;
        return entry.Level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
    }
}

using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// How a log entry looks on the console and in the log file: the game's text
/// untouched, after a level mark for warnings and errors. A text of several
/// lines keeps its later lines indented, so every entry still starts a line.
/// </summary>
public static class LogLineFormat
{
    public static string Format(LogEntry entry)
    {
        var text = entry.Text.Contains('\n') ? entry.Text.ReplaceLineEndings("\n    ") : entry.Text;
        return entry.Level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
    }
}

using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Analytics on a desktop: every event becomes one JSON line,
/// <c>{"event":"PlayButtonClicked","time":"2025-05-01T09:30:00.000Z"}</c>, at the
/// end of "analytics/events.jsonl" in the data folder. The file only ever grows
/// by whole lines written in one call, so unlike the other stored files it is
/// appended to rather than replaced (rewriting it per event would cost more the
/// longer the game is played). A failing disk is logged; the game never sees it.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string RelativePath = "analytics/events.jsonl";

    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IDataFolder _folder;
    private readonly DebugLog _log;
    private readonly TimeProvider _clock;

    public FileAnalytics(IDataFolder folder, DebugLog log, TimeProvider? clock = null)
    {
        _folder = folder;
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public void ReportEvent(string name)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(Line(name, _clock.GetUtcNow()));

            // Never appended to through a link out of the data folder, nor opened when it is a FIFO (which would wait).
            using var stream = DataFolderFiles.OpenForAppend(_folder.Root, RelativePath);
            stream.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            _log.Error($"The analytics event \"{LogText.OneLine(name)}\" could not be stored: {ex.Message}");
        }
    }

    /// <summary>One event's line, newline included.</summary>
    public static string Line(string name, DateTimeOffset time)
    {
        var stamp = time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{{\"event\":{JsonSerializer.Serialize(name, s_json)},\"time\":\"{stamp}\"}}\n";
    }
}

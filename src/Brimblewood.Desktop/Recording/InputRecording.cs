using System.Diagnostics.CodeAnalysis;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// An input recording: events in frame order, frames counted from the game's
/// first frame (frame 0). Stored as JSON Lines, one event a line; blank lines
/// are allowed.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// The latest frame an event may name: three days of play at 60 frames a
    /// second, far longer than anyone records. The bound keeps the frames the
    /// player counts on from it (the run's end 30 frames after the last event,
    /// a key's next press two frames on) well inside a whole number, where a
    /// frame near the largest one would wrap round and end the run at once.
    /// </summary>
    public const int LastFrame = 3 * 24 * 60 * 60 * 60;

    private InputRecording(IReadOnlyList<InputEvent> events) => Events = events;

    internal static string BeyondLastFrame(string frame) =>
        $"frame {frame} is beyond frame {LastFrame}, the last a recording may use (three days at 60 frames a second)";

    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The frame of the last event, or -1 for an empty recording.</summary>
    public int LastEventFrame => Events.Count == 0 ? -1 : Events[^1].Frame;

    /// <summary>Reads and checks a whole recording; a bad line throws <see cref="RecordingFormatException"/> with its number.</summary>
    public static InputRecording Parse(TextReader reader)
    {
        var events = new List<InputEvent>();
        var timeline = new RecordingTimeline();
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            var e = RecordingLine.Parse(line, lineNumber);
            timeline.Check(e, lineNumber);
            events.Add(e);
        }

        return new InputRecording(events);
    }

    /// <summary>A recording of events made in code, checked as a file would be (event i standing for line i + 1).</summary>
    public static InputRecording From(IEnumerable<InputEvent> events)
    {
        var list = events.ToArray();
        var timeline = new RecordingTimeline();
        for (var i = 0; i < list.Length; i++)
        {
            timeline.Check(list[i], i + 1);
        }

        return new InputRecording(list);
    }

    /// <summary>Reads a recording file; on failure <paramref name="error"/> says why, with the file and line.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out InputRecording? recording, [NotNullWhen(false)] out string? error)
    {
        recording = null;
        try
        {
            using var reader = new StreamReader(path);
            recording = Parse(reader);
            error = null;
            return true;
        }
        catch (RecordingFormatException ex)
        {
            error = $"{path}, {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} could not be read: {ex.Message}";
        }

        return false;
    }

    /// <summary>Writes the recording as JSON Lines.</summary>
    public void Write(TextWriter writer)
    {
        foreach (var e in Events)
        {
            writer.Write(RecordingLine.Format(e));
            writer.Write('\n');
        }
    }
}

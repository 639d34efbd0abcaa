namespace Brimblewood.Desktop.Recording;

/// <summary>A recording line that cannot be played; <see cref="Line"/> counts from 1, as an editor does.</summary>
public sealed class RecordingFormatException(int line, string reason)
    : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}

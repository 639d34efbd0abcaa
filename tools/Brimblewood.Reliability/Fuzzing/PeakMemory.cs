using System.Globalization;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// The process's peak resident memory, reset before a read and looked at after
/// it, for readers that work in memory the runtime's allocation count never
/// sees (the picture decoder keeps its buffers outside the managed heap).
/// Linux only; elsewhere it reports nothing.
/// </summary>
public static class PeakMemory
{
    private const string Status = "/proc/self/status";
    private const string ClearRefs = "/proc/self/clear_refs";

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && File.Exists(ClearRefs) && TryReset();

    /// <summary>Sets the peak back to the memory in use now and returns that, in bytes.</summary>
    public static long Reset()
    {
        if (!IsAvailable)
        {
            return 0;
        }

        TryReset();
        return Read("VmRSS:");
    }

    /// <summary>How far the peak rose above <paramref name="atReset"/>, in bytes.</summary>
    public static long GrowthSince(long atReset) => IsAvailable ? Math.Max(0, Read("VmHWM:") - atReset) : 0;

    private static bool TryReset()
    {
        try
        {
            File.WriteAllText(ClearRefs, "5");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static long Read(string field)
    {
        foreach (var line in File.ReadLines(Status))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                var kilobytes = line[field.Length..].Trim().Split(' ')[0];
                return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}

namespace Brimblewood.Engine.Services;

/// <summary>The analytics event service: named events, no parameters.</summary>
public interface IAnalytics
{
    void ReportEvent(string name);
}

/// <summary>Keeps every reported event in order, for tests and headless runs.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> _events = [];

    public IReadOnlyList<string> Events => _events;

    /// <summary>When set, every report fails with this message, as an unavailable service would.</summary>
    public string? FailWith { get; set; }

    public void ReportEvent(string name)
    {
        if (FailWith is { } message)
        {
            throw new InvalidOperationException(message);
        }

        _events.Add(name);
    }
}

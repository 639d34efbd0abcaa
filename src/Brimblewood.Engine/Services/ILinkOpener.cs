namespace Brimblewood.Engine.Services;

/// <summary>Hands a link to the device (a browser or a store page). The link is one argument, never a command.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Remembers the links it was asked to open, for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}

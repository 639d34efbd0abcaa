namespace Brimblewood.Engine.Services;

/// <summary>A request to share: one text and the full paths of files, such as a stored picture.</summary>
public sealed record ShareRequest(string Text, IReadOnlyList<string> Files);

/// <summary>The device's way of sharing a text and pictures with other apps.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>Remembers every share request, for tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<ShareRequest> _requests = [];

    public IReadOnlyList<ShareRequest> Requests => _requests;

    public void Share(ShareRequest request) => _requests.Add(request);
}

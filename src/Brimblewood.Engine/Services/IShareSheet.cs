namespace Brimblewood.Engine.Services;

/// <summary>A request to share: one text and the full paths of files, such as a stored picture.</summary>
public sealed record ShareRequest(string Text, IReadOnlyList<string> Files);

/// <summary>What a share put on the clipboard, so the game can tell the player what to do next.</summary>
public enum ShareOutcome
{
    /// <summary>The picture itself (with the text beside it where the desktop takes both).</summary>
    PictureCopied,

    /// <summary>The text alone: the desktop has no way here to take a picture.</summary>
    TextCopied,

    /// <summary>Nothing could be put on the clipboard.</summary>
    NothingCopied,
}

/// <summary>The device's way of sharing a text and pictures with other apps.</summary>
public interface IShareSheet
{
    ShareOutcome Share(ShareRequest request);
}

/// <summary>Remembers every share request, for tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<ShareRequest> _requests = [];

    public IReadOnlyList<ShareRequest> Requests => _requests;

    /// <summary>What every share reports, as a desktop of that kind would.</summary>
    public ShareOutcome Outcome { get; set; } = ShareOutcome.PictureCopied;

    public ShareOutcome Share(ShareRequest request)
    {
        _requests.Add(request);
        return Outcome;
    }
}

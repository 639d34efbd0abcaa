namespace Brimblewood.Picture;

/// <summary>
/// One picture on its way to the disk. Whoever hands the picture on (to the
/// share sheet, or to the next scene) waits until it is finished and then asks
/// whether it is really there: a failed write leaves the disk as it was, which
/// may be an older picture of the same name.
/// </summary>
public sealed class PictureWrite
{
    internal PictureWrite(string path) => Path = path;

    /// <summary>The picture's place in the data folder.</summary>
    public string Path { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Why the picture is not on the disk; null while writing and once written.</summary>
    public string? Failure { get; private set; }

    /// <summary>The picture is whole on the disk.</summary>
    public bool IsWritten => IsFinished && Failure is null;

    internal void Finish(string? failure)
    {
        Failure = failure;
        IsFinished = true;
    }
}

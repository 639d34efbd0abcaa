namespace Brimblewood.Picture;

/// <summary>
/// One picture on its way to the disk. Whoever hands the picture on (to the
/// share sheet, or to the next scene) waits until it is finished and then asks
/// whether it is really there: a failed write leaves the disk as it was, which
/// may be an older picture of the same name.
/// </summary>
public sealed class PictureWrite
{
    internal PictureWrite(string path, string? keepAs)
    {
        Path = path;
        KeepAs = keepAs;
    }

    /// <summary>The picture's place in the data folder.</summary>
    public string Path { get; }

    /// <summary>The name it was asked to be kept under in the pictures folder; null when it is not kept.</summary>
    public string? KeepAs { get; }

    /// <summary>The file name it was kept under in the pictures folder (never an older picture's); null until then, or when it could not be.</summary>
    public string? KeptName { get; private set; }

    /// <summary>The kept copy's full path; null when there is none.</summary>
    public string? KeptPath { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>Why the picture is not on the disk; null while writing and once written.</summary>
    public string? Failure { get; private set; }

    /// <summary>The picture is whole on the disk.</summary>
    public bool IsWritten => IsFinished && Failure is null;

    internal void Keep(string name, string fullPath)
    {
        KeptName = name;
        KeptPath = fullPath;
    }

    internal void Finish(string? failure)
    {
        Failure = failure;
        IsFinished = true;
    }
}

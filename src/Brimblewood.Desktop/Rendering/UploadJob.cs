namespace Brimblewood.Desktop.Rendering;

/// <summary>A picture being converted on a worker, then written into its region a few bands a frame.</summary>
internal sealed class UploadJob(Task<PreparedPicture> work, TextureRegion target)
{
    public Task<PreparedPicture> Work { get; } = work;

    public TextureRegion Target { get; } = target;

    /// <summary>Set when the picture was let go first: nothing more is written.</summary>
    public bool Cancelled { get; set; }

    /// <summary>Runs once the last band is on the card.</summary>
    public Action? Done { get; init; }

    /// <summary>Runs instead of <see cref="Done"/> when the conversion failed (a file that could not be read again).</summary>
    public Action? Failed { get; init; }
}

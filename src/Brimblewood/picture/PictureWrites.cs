using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;

namespace Brimblewood.Picture;

/// <summary>
/// Pictures on their way to the disk. Encoding a full-screen PNG takes about
/// half a second, so it runs beside the game on a copy of the pixels; the
/// finished bytes are written from the frame loop (atomically, like every file
/// of the game). A loading screen waits for <see cref="IsIdle"/> before the next
/// scene takes over, and quitting finishes every write first, so a stored
/// picture is always complete on disk. A picture that cannot be written (a
/// full disk, a folder that cannot be made) is logged with the reason, and its
/// <see cref="PictureWrite"/> says so.
/// </summary>
public sealed class PictureWrites : FrameSystem
{
    private readonly List<Pending> _pending = [];

    public PictureWrites(World world)
        : base(world)
    {
    }

    /// <summary>Encode on the calling thread instead: headless runs that must repeat exactly use it.</summary>
    public bool Synchronous { get; set; }

    public bool IsIdle => _pending.Count == 0;

    /// <summary>Starts writing the texture as a PNG to the data folder path; returns at once with the write to wait for.</summary>
    public PictureWrite Write(Texture texture, string relativePath)
    {
        var write = new PictureWrite(relativePath);
        try
        {
            MakeFolderFor(relativePath);
        }
        catch (Exception ex)
        {
            Fail(write, ex);
            return write;
        }

        var snapshot = new Texture(texture.Name, texture.Width, texture.Height, texture.Format, (byte[])texture.Pixels.Clone());
        var encoding = Synchronous ? Task.FromResult(PngCodec.Encode(snapshot)) : Task.Run(() => PngCodec.Encode(snapshot));
        _pending.Add(new Pending(write, encoding));
        if (Synchronous)
        {
            FinishReady();
        }

        return write;
    }

    /// <summary>Waits for every picture still being encoded and writes it: for quitting.</summary>
    public void FinishAll()
    {
        foreach (var pending in _pending.ToArray())
        {
            // A failed encoding is logged as the write's failure below.
            ((Task)pending.Encoding).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        }

        FinishReady();
    }

    protected override void EndFrame() => FinishReady();

    private void FinishReady()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            if (!pending.Encoding.IsCompleted)
            {
                continue;
            }

            _pending.RemoveAt(i--);
            try
            {
                MakeFolderFor(pending.Write.Path);
                World.Services.DataFolder.WriteAllBytes(pending.Write.Path, pending.Encoding.Result);
                pending.Write.Finish(failure: null);
            }
            catch (Exception ex)
            {
                Fail(pending.Write, ex);
            }
        }
    }

    private void MakeFolderFor(string relativePath)
    {
        var folder = World.Services.DataFolder;
        if (DataPaths.ParentOf(DataPaths.Normalise(relativePath)) is { } parent && !folder.FolderExists(parent))
        {
            folder.CreateFolder(parent);
        }
    }

    private void Fail(PictureWrite write, Exception ex)
    {
        var reason = ex.GetBaseException().Message;
        World.Log.Error($"The picture \"{write.Path}\" could not be written: {reason}");
        write.Finish(reason);
    }

    private sealed record Pending(PictureWrite Write, Task<byte[]> Encoding);
}

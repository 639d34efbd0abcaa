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
/// <see cref="PictureWrite"/> says so. A picture to be kept is also written,
/// under a name of its own, to the player's pictures folder: on the worker
/// that encodes it, as that write flushes to the disk and must not hold up a frame.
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

    /// <summary>
    /// Starts writing the texture as a PNG to the data folder path, and with
    /// <paramref name="keepAs"/> to the pictures folder under that name (or the
    /// first free one after it); returns at once with the write to wait for.
    /// </summary>
    public PictureWrite Write(Texture texture, string relativePath, string? keepAs = null)
    {
        var write = new PictureWrite(relativePath, keepAs);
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
        var pictures = World.Services.Pictures;
        var encoding = Synchronous ? Task.FromResult(Encode(snapshot, keepAs, pictures)) : Task.Run(() => Encode(snapshot, keepAs, pictures));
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
                var encoded = pending.Encoding.Result;
                Kept(pending.Write, encoded);
                MakeFolderFor(pending.Write.Path);
                World.Services.DataFolder.WriteAllBytes(pending.Write.Path, encoded.Png);
                pending.Write.Finish(failure: null);
            }
            catch (Exception ex)
            {
                Fail(pending.Write, ex);
            }
        }
    }

    private static Encoded Encode(Texture snapshot, string? keepAs, IPictureFolder pictures)
    {
        var png = PngCodec.Encode(snapshot);
        if (keepAs is null)
        {
            return new Encoded(png, null, null);
        }

        try
        {
            return new Encoded(png, pictures.WriteNew(keepAs, png), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Encoded(png, null, ex.Message);
        }
    }

    /// <summary>Tells how keeping the copy went, on the frame loop where the log is written.</summary>
    private void Kept(PictureWrite write, Encoded encoded)
    {
        if (encoded.KeptName is { } name)
        {
            write.Keep(name, World.Services.Pictures.FullPath(name));
            World.Log.Info($"The picture was kept as \"{name}\" in \"{World.Services.Pictures.Root}\".");
        }
        else if (encoded.KeepFailure is { } failure)
        {
            World.Log.Error($"The picture \"{write.KeepAs}\" could not be kept in \"{World.Services.Pictures.Root}\": {failure}");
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

    private sealed record Encoded(byte[] Png, string? KeptName, string? KeepFailure);

    private sealed record Pending(PictureWrite Write, Task<Encoded> Encoding);
}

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
/// picture is always complete on disk.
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

    /// <summary>Starts writing the texture as a PNG to the data folder path; returns at once.</summary>
    public void Write(Texture texture, string relativePath)
    {
        var snapshot = new Texture(texture.Name, texture.Width, texture.Height, texture.Format, (byte[])texture.Pixels.Clone());
        var encoding = Synchronous ? Task.FromResult(PngCodec.Encode(snapshot)) : Task.Run(() => PngCodec.Encode(snapshot));
        _pending.Add(new Pending(relativePath, encoding));
        if (Synchronous)
        {
            FinishReady();
        }
    }

    /// <summary>Waits for every picture still being encoded and writes it: for quitting.</summary>
    public void FinishAll()
    {
        foreach (var pending in _pending.ToArray())
        {
            pending.Encoding.Wait();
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
                var folder = World.Services.DataFolder;
                if (DataPaths.ParentOf(DataPaths.Normalise(pending.Path)) is { } parent && !folder.FolderExists(parent))
                {
                    folder.CreateFolder(parent);
                }

                folder.WriteAllBytes(pending.Path, pending.Encoding.Result);
            }
            catch (Exception ex)
            {
                World.Log.Error($"The picture \"{pending.Path}\" could not be written: {ex.GetBaseException().Message}");
            }
        }
    }

    private sealed record Pending(string Path, Task<byte[]> Encoding);
}

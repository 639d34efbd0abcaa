using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// The starting scene's art converted for the card on workers as soon as the
/// scene is built, while the window's painter is still being made on the
/// window's thread: the loading screen's first frame then only writes what it
/// draws, instead of converting every picture of the scene first. Largest
/// first, so the splash picture is ready soonest. A large picture is converted
/// at the size the planned window shows it; a window that turned out another
/// size converts it again in its first frame, as without this.
/// </summary>
internal sealed class ConvertedAhead
{
    private readonly Dictionary<Texture, (int FirstLevel, Task<PreparedPicture> Work)> _work = new(ReferenceEqualityComparer.Instance);

    private ConvertedAhead()
    {
    }

    /// <summary>Starts converting <paramref name="textures"/> for a window of <paramref name="windowScale"/> pixels per design pixel.</summary>
    public static ConvertedAhead Start(IEnumerable<Texture> textures, float windowScale)
    {
        var converted = new ConvertedAhead();
        var detail = GpuTextures.DetailFor(windowScale);
        foreach (var texture in textures.OrderByDescending(t => (long)t.Width * t.Height))
        {
            if (AtlasPage.Fits(texture.Width, texture.Height))
            {
                converted._work[texture] = (0, Task.Run(() => GpuTextures.ConvertForPage(texture)));
            }
            else
            {
                var from = GpuTextures.LargeFirstLevel(texture, detail);
                converted._work[texture] = (from, Task.Run(() => GpuTextures.ConvertLarge(texture, from)));
            }
        }

        return converted;
    }

    /// <summary>The conversion of this picture from this first size on, once; null when none was made ahead.</summary>
    public Task<PreparedPicture>? Take(Texture texture, int firstLevel) =>
        _work.Remove(texture, out var made) && made.FirstLevel == firstLevel ? made.Work : null;
}

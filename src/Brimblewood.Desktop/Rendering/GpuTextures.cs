using System.Diagnostics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// The card's copies of the game's pictures. Art the sprite library holds, and
/// the next scene's art as soon as it has been decoded ahead, is converted on
/// workers and written a few bands a frame (at most <see cref="WriteBudgetMs"/>
/// a frame), so a loading screen fills the card while it shows and the frame a
/// room takes over has nothing left to write. Small art is packed into shared
/// atlas pages, so a room's items draw from one or two textures whatever their
/// depth order; pictures too large for a page are kept as a swatch plus a copy
/// as large as they are shown (<see cref="LargePicture"/>). Each copy is freed
/// when the library lets the picture go with its scene. Other pictures
/// (captured photos) get textures of their own, uploaded again when their
/// revision changes and freed once they have not been drawn for a while.
/// A picture drawn before its copy is ready is finished on the spot: never a blank.
/// Once the library's art is converted its pixels are let go, with only the
/// shape a held item's halo needs kept (<see cref="ShapeMasks"/>); a large
/// picture wanted larger later is read from its file again.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>Frames a picture outside the library may go undrawn before its copy is freed: ten seconds.</summary>
    private const int UnusedFrames = 600;

    /// <summary>Frames a large picture may go without being shown larger than its swatch before its larger copy is freed: two seconds.</summary>
    private const int UnseenLargeFrames = 120;

    /// <summary>Card writing per frame, in milliseconds, beside a frame's own drawing.</summary>
    private const double WriteBudgetMs = 8;

    private static readonly long s_writeBudgetTicks = (long)(WriteBudgetMs * Stopwatch.Frequency / 1000);

    private readonly GraphicsDevice _device;
    private readonly World _world;
    private readonly Dictionary<Texture, TextureRegion> _regions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, LargePicture> _large = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = [];
    private readonly List<UploadJob> _jobs = [];
    private readonly List<Texture> _pending = [];
    private readonly List<Texture> _decodedAhead = [];
    private readonly Dictionary<Texture, EarlyConversion> _early = new(ReferenceEqualityComparer.Instance);
    private readonly SemaphoreSlim _readsAgain = new(2);
    private readonly List<(Texture Texture, AtlasPage Page, Microsoft.Xna.Framework.Point At)> _placed = [];
    private readonly List<Texture> _evict = [];
    private ConvertedAhead? _convertedAhead;
    private int _frame;
    private float _detail = 1;
    private bool _listening;

    /// <summary>Touches nothing of the world yet: the starting scene may still be being built on another thread.</summary>
    public GpuTextures(GraphicsDevice device, World world)
    {
        _device = device;
        _world = world;
    }

    /// <summary>The shapes of the library's pictures whose pixels have been let go.</summary>
    public ShapeMasks Shapes { get; } = new();

    /// <summary>The starting scene's art, converted on workers while the window was getting ready; the first frame takes it up.</summary>
    public void Adopt(ConvertedAhead converted) => _convertedAhead = converted;

    /// <summary>Pixels of the card per design pixel that a window of this scale keeps its pictures at: never less than the design size, which captures draw.</summary>
    public static float DetailFor(float windowScale) => Math.Max(1f, windowScale);

    /// <summary>A picture converted for an atlas page, its block at the origin (<see cref="PreparedPicture.MovedTo"/> puts it in place).</summary>
    public static PreparedPicture ConvertForPage(Texture texture) =>
        PixelUpload.Prepare(texture, AtlasPage.Gutter, AtlasPage.Gutter, AtlasPage.Gutter,
            AtlasPage.BlockSide(texture.Width), AtlasPage.BlockSide(texture.Height), AtlasPage.BlockLevels);

    /// <summary>The largest size a picture too large for a page is kept at in a window of this detail: as large as its own design size shows it.</summary>
    public static int LargeFirstLevel(Texture texture, float detail) => LevelFor(2f, LevelCount(texture.Width, texture.Height), detail);

    /// <summary>A picture too large for a page converted from <paramref name="firstLevel"/> down.</summary>
    public static PreparedPicture ConvertLarge(Texture texture, int firstLevel) =>
        PixelUpload.Prepare(texture, 0, 0, 0, texture.Width, texture.Height, LevelCount(texture.Width, texture.Height), firstLevel);

    /// <summary>
    /// Makes the first atlas page ahead of the art that goes into it: a large
    /// texture takes a while to make, and some drivers only set its memory
    /// aside at the first write, so one pixel is written too. It is a whole
    /// page: one half as tall, for the starting scenes' art alone, measured a
    /// quarter fewer frames a second with a thousand items on the screen.
    /// </summary>
    public void ReservePage()
    {
        if (_pages.Count == 0)
        {
            var page = new AtlasPage(_device);
            page.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), new byte[4], 0, 4);
            _pages.Add(page);
        }
    }

    /// <summary>
    /// Takes up the library's new art and the next scene's, and writes what is
    /// ready within the frame's budget; call once a frame before drawing, with
    /// the window's pixels per design pixel.
    /// </summary>
    public void BeginFrame(int frame, float windowScale = 1)
    {
        if (!_listening)
        {
            _listening = true;
            _world.Sprites.TextureReleased += Release;
        }

        _frame = frame;

        // Captures draw the design size, so nothing is kept smaller than that needs, however small the window.
        _detail = DetailFor(windowScale);
        foreach (var texture in _world.Sprites.Textures)
        {
            if (_large.TryGetValue(texture, out var large))
            {
                if (!large.Held)
                {
                    large.Held = true;
                    large.LastShownLarge = frame;
                }
            }
            else if (!_regions.ContainsKey(texture))
            {
                _pending.Add(texture);
            }
        }

        TakeUp(_pending, aheadOfScene: false);
        _convertedAhead = null;
        ConvertDecodedAheadSoFar();
        _decodedAhead.Clear();
        if (_world.Sprites.TryGetDecodedAhead(_decodedAhead))
        {
            _decodedAhead.RemoveAll(t => _regions.ContainsKey(t) || _large.ContainsKey(t));
            TakeUp(_decodedAhead, aheadOfScene: true);
        }

        WriteWithinBudget();
        if (frame % 60 == 0)
        {
            EvictUnused();
        }
    }

    /// <summary>A density that asks for a large picture's smallest kept copy, its swatch, for a preview of it.</summary>
    public const float SmallestKept = float.MaxValue;

    /// <summary>
    /// The card copy of a picture, made or refreshed as needed; <paramref name="density"/>
    /// is the picture's pixels per design pixel as it is drawn (0 when it must be sharp at full size).
    /// </summary>
    public TextureRegion Get(Texture texture, float density = 0)
    {
        if (_large.TryGetValue(texture, out var large))
        {
            return Get(large, texture, density);
        }

        if (!_regions.TryGetValue(texture, out var region))
        {
            region = CreateOwn(texture, fromLibrary: false, firstLevel: 0);
            _regions[texture] = region;
        }
        else if (region.Job is { } job)
        {
            FinishNow(job);
        }
        else if (region.Revision != texture.Revision)
        {
            Write(texture, region);
            region.Page?.WriteSmallerLevels();
            region.Revision = texture.Revision;
        }

        region.LastUsedFrame = _frame;
        return region;
    }

    public void Dispose()
    {
        if (_listening)
        {
            _world.Sprites.TextureReleased -= Release;
        }

        foreach (var job in _jobs)
        {
            job.Cancelled = true;
        }

        foreach (var region in _regions.Values.Where(r => r.Page is null))
        {
            region.Gpu.Dispose();
        }

        foreach (var large in _large.Values)
        {
            DisposeAll(large);
        }

        foreach (var page in _pages)
        {
            page.Dispose();
        }

        _jobs.Clear();
        _regions.Clear();
        _large.Clear();
        _pages.Clear();
    }

    /// <summary>The level of a picture's sizes the card samples when it is drawn at this density in this window.</summary>
    private int LevelFor(float density, int levels) => LevelFor(density, levels, _detail);

    private static int LevelFor(float density, int levels, float detail)
    {
        if (!(density > 0))
        {
            return 0;
        }

        // The sampler takes the nearest size; a little short of the halfway point keeps to the larger at the edge.
        var level = (int)MathF.Floor(MathF.Log2(density / detail) + 0.45f);
        return Math.Clamp(level, 0, levels - 1);
    }

    private TextureRegion Get(LargePicture large, Texture texture, float density)
    {
        var region = Shown(large, texture, density);
        large.Drawn = true;
        return region;
    }

    private TextureRegion Shown(LargePicture large, Texture texture, float density)
    {
        var level = LevelFor(density, large.Levels);
        if (level < large.SwatchFrom)
        {
            large.LastShownLarge = _frame;
        }
        else if (large.Swatch is { Job: null } swatch)
        {
            return swatch;
        }

        if (large.Large is { } ready && large.LargeFrom <= level)
        {
            return ready;
        }

        if (level < large.SwatchFrom && large.ComingFrom > level && !large.CannotGrow)
        {
            MakeLarger(large, texture, level);
        }

        // Until the larger copy is on the card the one there is shown, scaled up; only a picture with none waits.
        if (large.Large is { } smaller)
        {
            return smaller;
        }

        // A picture's first showing waits for its copy: a room opens as sharp as it stays.
        if (large.Drawn && large.Swatch is { Job: null } small && large.Coming is not null)
        {
            return small;
        }

        var needed = level < large.SwatchFrom ? large.Coming : large.Swatch;
        if (needed?.Job is { } job && !FinishNow(job))
        {
            needed = large.Large;
        }

        return needed ?? large.Swatch!;
    }

    /// <summary>
    /// Each picture of the next scene is converted on a worker as soon as it is
    /// decoded, and its pixels let go, so the scene's pictures are not held decoded
    /// while the rest are decoded; where they go on the pages is settled once all
    /// are decoded (the tallest first fills the shelves best), and the conversion
    /// moved there.
    /// </summary>
    private void ConvertDecodedAheadSoFar()
    {
        _decodedAhead.Clear();
        _world.Sprites.AddDecodedAheadSoFar(_decodedAhead);
        foreach (var texture in _decodedAhead)
        {
            if (_early.ContainsKey(texture) || _regions.ContainsKey(texture) || _large.ContainsKey(texture))
            {
                continue;
            }

            if (AtlasPage.Fits(texture.Width, texture.Height))
            {
                _early[texture] = new EarlyConversion(Convert(texture, source => PixelUpload.Prepare(source, AtlasPage.Gutter, AtlasPage.Gutter,
                    AtlasPage.Gutter, AtlasPage.BlockSide(texture.Width), AtlasPage.BlockSide(texture.Height), AtlasPage.BlockLevels), onWorker: true), 0);
            }
            else
            {
                var levels = LevelCount(texture.Width, texture.Height);
                var from = FirstLargeLevel(texture, levels, _world.Sprites.IsShownSmallAhead(texture));
                _early[texture] = new EarlyConversion(Convert(texture, source => PixelUpload.Prepare(source, 0, 0, 0, texture.Width, texture.Height, levels, from), onWorker: true), from);
            }
        }

        _decodedAhead.Clear();
    }

    /// <summary>New art, tallest first (which fills the pages' shelves best): placed now, converted on workers, written over the next frames.</summary>
    private void TakeUp(List<Texture> textures, bool aheadOfScene)
    {
        if (textures.Count == 0)
        {
            return;
        }

        if (aheadOfScene)
        {
            // The next scene's art gets pages of its own, so the pages of the scene it replaces go with that scene.
            foreach (var page in _pages)
            {
                page.Closed = page.Live > 0;
            }
        }

        textures.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));

        // The next scene's art is placed as a whole first, so the pages it starts are made only as tall as it fills them.
        var firstNewPage = _pages.Count;
        _placed.Clear();
        foreach (var texture in textures)
        {
            if (AtlasPage.Fits(texture.Width, texture.Height))
            {
                var (page, at) = Place(texture.Width, texture.Height, sizedLater: aheadOfScene);
                _placed.Add((texture, page, at));
            }
            else
            {
                _large[texture] = TakeUpLarge(texture, held: !aheadOfScene, shownSmall: aheadOfScene && _world.Sprites.IsShownSmallAhead(texture));
            }
        }

        for (var i = firstNewPage; i < _pages.Count && aheadOfScene; i++)
        {
            _pages[i].SizeToShelves();
        }

        foreach (var (texture, page, at) in _placed)
        {
            _regions[texture] = Place(texture, page, at, aheadOfScene);
        }

        _placed.Clear();
        textures.Clear();
    }

    /// <summary>
    /// Art the scene on show holds is likely drawn this frame, so it is converted
    /// here: on workers it would queue behind the next scene's decoding, which a
    /// loading screen starts in the same frame.
    /// </summary>
    private Task<PreparedPicture> Convert(Texture texture, Func<Texture, PreparedPicture> prepare, bool onWorker)
    {
        var assets = _world.Services.Assets;
        if (!onWorker)
        {
            return Task.FromResult(ConvertAndRelease(texture, prepare, assets));
        }

        return texture.PixelsReleased ? ReadAgainAndConvert(texture, prepare, assets) : Task.Run(() => ConvertAndRelease(texture, prepare, assets));
    }

    /// <summary>
    /// A picture whose file must be read first is read on a worker, a couple at a
    /// time, so a room's many floors, walls and borders are never all held whole at once.
    /// </summary>
    private async Task<PreparedPicture> ReadAgainAndConvert(Texture texture, Func<Texture, PreparedPicture> prepare, Engine.Services.IAssetSource assets)
    {
        await _readsAgain.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(() => ConvertAndRelease(texture, prepare, assets)).ConfigureAwait(false);
        }
        finally
        {
            _readsAgain.Release();
        }
    }

    /// <summary>Converts a library picture, then lets its pixels go, keeping its shape for the halo.</summary>
    private PreparedPicture ConvertAndRelease(Texture texture, Func<Texture, PreparedPicture> prepare, Engine.Services.IAssetSource assets)
    {
        var source = PixelsOf(texture, assets);
        var prepared = prepare(source);
        Shapes.Keep(texture, source);
        texture.ReleasePixels();
        return prepared;
    }

    private TextureRegion Place(Texture texture, AtlasPage page, Microsoft.Xna.Framework.Point at, bool aheadOfScene)
    {
        page.Live++;
        var region = new TextureRegion(page.Texture, at.X, at.Y, page, fromLibrary: true) { Revision = texture.Revision, LastUsedFrame = _frame };
        var (left, top) = (at.X - AtlasPage.Gutter, at.Y - AtlasPage.Gutter);
        var made = TakeConvertedAhead(texture, firstLevel: 0) ?? (_early.Remove(texture, out var early) ? early.Work : null);
        var work = made is not null
            ? made.ContinueWith(t => t.Result.MovedTo(left, top), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)
            : Convert(texture, source => PixelUpload.Prepare(source, at.X, at.Y, AtlasPage.Gutter,
                AtlasPage.BlockSide(texture.Width), AtlasPage.BlockSide(texture.Height), AtlasPage.BlockLevels), onWorker: aheadOfScene);
        Queue(new UploadJob(work, region)
        {
            Done = () => page.KeepSmallestBlockLevel(work.Result.SmallestArea.X, work.Result.SmallestArea.Y, work.Result.Smallest,
                work.Result.SmallestArea.Width, work.Result.SmallestArea.Height),
        });
        return region;
    }

    /// <summary>
    /// A large picture's swatch and a copy for drawing it at its own design size,
    /// both from one conversion; only the swatch for one the next scene first shows small.
    /// </summary>
    private LargePicture TakeUpLarge(Texture texture, bool held, bool shownSmall)
    {
        var levels = LevelCount(texture.Width, texture.Height);
        var large = new LargePicture(levels, texture.Height) { Held = held, LastShownLarge = _frame };
        var from = _early.TryGetValue(texture, out var early) ? early.From : FirstLargeLevel(texture, levels, shownSmall);
        var swatchFrom = Math.Max(large.SwatchFrom, from);
        var work = TakeConvertedAhead(texture, from)
            ?? (_early.Remove(texture)
                ? early.Work
                : Convert(texture, source => PixelUpload.Prepare(source, 0, 0, 0, texture.Width, texture.Height, levels, from), onWorker: !held));
        var swatchWork = work.ContinueWith(t => t.Result.From(swatchFrom - from), TaskScheduler.Default);
        large.Swatch = OwnRegion(texture, swatchFrom);
        Queue(new UploadJob(swatchWork, large.Swatch));
        if (from < large.SwatchFrom)
        {
            Coming(large, OwnRegion(texture, from), from, work);
        }

        return large;
    }

    /// <summary>
    /// The starting scene's conversion of this picture from this size on, if one
    /// was made ahead; its pixels are let go once it is done, as any picture's are.
    /// </summary>
    private Task<PreparedPicture>? TakeConvertedAhead(Texture texture, int firstLevel) =>
        _convertedAhead?.Take(texture, firstLevel)?.ContinueWith(
            t =>
            {
                Shapes.Keep(texture, texture);
                texture.ReleasePixels();
                return t.Result;
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>A large picture's first kept size: as large as its design size needs in this window, or its swatch's when it is first shown small.</summary>
    private int FirstLargeLevel(Texture texture, int levels, bool shownSmall) =>
        shownSmall ? new LargePicture(levels, texture.Height).SwatchFrom : LevelFor(2f, levels);

    /// <summary>Starts a larger copy of a large picture; the one on the card (or the swatch) is drawn until it is ready.</summary>
    private void MakeLarger(LargePicture large, Texture texture, int level)
    {
        if (large.Coming is { } earlier)
        {
            earlier.Job!.Cancelled = true;
            earlier.Gpu.Dispose();
        }

        var levels = large.Levels;
        var work = Convert(texture, source => PixelUpload.Prepare(source, 0, 0, 0, texture.Width, texture.Height, levels, level), onWorker: true);
        Coming(large, OwnRegion(texture, level), level, work);
    }

    /// <summary>
    /// The picture's pixels: those still held, or its file read again once they
    /// have been let go. Runs on a worker; a file that cannot be read now fails
    /// the conversion, and the copy on the card stays on show.
    /// </summary>
    private static Texture PixelsOf(Texture texture, Engine.Services.IAssetSource assets)
    {
        var pixels = texture.Pixels;
        if (pixels.Length > 0)
        {
            return new Texture(texture.Name, texture.Width, texture.Height, texture.Format, pixels);
        }

        var again = Engine.Imaging.PngCodec.Decode(assets.ReadAllBytes(texture.Name), texture.Name);
        return again.Width == texture.Width && again.Height == texture.Height && again.Format == texture.Format
            ? again
            : throw new Engine.Imaging.ImageDecodeException($"\"{texture.Name}\" is no longer the picture it was ({again.Width} × {again.Height}, not {texture.Width} × {texture.Height}).");
    }

    private void Coming(LargePicture large, TextureRegion region, int level, Task<PreparedPicture> work)
    {
        large.Coming = region;
        large.ComingFrom = level;
        Queue(new UploadJob(work, region)
        {
            Done = () =>
            {
                large.Large?.Gpu.Dispose();
                large.Large = region;
                large.LargeFrom = level;
                large.Coming = null;
                large.ComingFrom = int.MaxValue;
            },
            Failed = () =>
            {
                region.Gpu.Dispose();
                large.Coming = null;
                large.ComingFrom = int.MaxValue;
                large.CannotGrow = true;
            },
        });
    }

    /// <summary>A texture for the picture's sizes from <paramref name="firstLevel"/> down, standing for the whole picture.</summary>
    private TextureRegion OwnRegion(Texture texture, int firstLevel)
    {
        var own = new Texture2D(_device, Math.Max(1, texture.Width >> firstLevel), Math.Max(1, texture.Height >> firstLevel), mipmap: true, SurfaceFormat.Color);
        return new TextureRegion(own, 0, 0, null, fromLibrary: true, texture.Width, texture.Height) { Revision = texture.Revision, LastUsedFrame = _frame };
    }

    private static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side >>= 1)
        {
            levels++;
        }

        return levels;
    }

    private void Queue(UploadJob job)
    {
        job.Target.Job = job;
        _jobs.Add(job);
    }

    /// <summary>Writes the converted pictures in the order they were taken up, as far as the frame's budget goes.</summary>
    private void WriteWithinBudget()
    {
        if (_jobs.Count == 0)
        {
            return;
        }

        var until = Stopwatch.GetTimestamp() + s_writeBudgetTicks;
        for (var i = 0; i < _jobs.Count && Stopwatch.GetTimestamp() < until; i++)
        {
            var job = _jobs[i];
            if (job.Cancelled || !job.Work.IsCompleted)
            {
                continue;
            }

            if (job.Work.IsFaulted)
            {
                Fail(job);
            }
            else if (job.Work.Result.WriteSome(job.Target.Gpu, until))
            {
                Complete(job);
            }
        }

        _jobs.RemoveAll(j => j.Cancelled || j.Target.Job is null);
        WritePagesSmallerLevels();
    }

    /// <summary>A picture about to be drawn is written now, however long that takes; false when its conversion failed.</summary>
    private bool FinishNow(UploadJob job)
    {
        _jobs.Remove(job);
        try
        {
            job.Work.Wait();
        }
        catch (AggregateException)
        {
            Fail(job);
            return false;
        }

        job.Work.Result.WriteSome(job.Target.Gpu, long.MaxValue);
        Complete(job);
        WritePagesSmallerLevels();
        return true;
    }

    private void Fail(UploadJob job)
    {
        var why = job.Work.Exception?.InnerException ?? job.Work.Exception;
        _world.Log.Warning($"A larger copy of a picture could not be made ({why?.GetType().Name}: {LogText.OneLine(why?.Message ?? string.Empty)}); the smaller copy stays on show.");
        job.Cancelled = true;
        job.Target.Job = null;
        job.Failed?.Invoke();
    }

    private static void Complete(UploadJob job)
    {
        job.Target.Job = null;
        job.Done?.Invoke();
    }

    private void WritePagesSmallerLevels()
    {
        foreach (var page in _pages)
        {
            page.WriteSmallerLevels();
        }
    }

    private TextureRegion CreateOwn(Texture texture, bool fromLibrary, int firstLevel)
    {
        var own = new Texture2D(_device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color);
        var region = new TextureRegion(own, 0, 0, null, fromLibrary);
        Write(texture, region, firstLevel);
        region.Revision = texture.Revision;
        region.LastUsedFrame = _frame;
        return region;
    }

    /// <summary>Converts and writes a picture at once: a picture of its own gets every smaller copy; one in a page those its block divides exactly.</summary>
    private static void Write(Texture texture, TextureRegion region, int firstLevel = 0)
    {
        if (region.Page is { } page)
        {
            var prepared = PixelUpload.Prepare(texture, region.X, region.Y, AtlasPage.Gutter,
                AtlasPage.BlockSide(texture.Width), AtlasPage.BlockSide(texture.Height), AtlasPage.BlockLevels);
            prepared.WriteSome(region.Gpu, long.MaxValue);
            page.KeepSmallestBlockLevel(prepared.SmallestArea.X, prepared.SmallestArea.Y, prepared.Smallest, prepared.SmallestArea.Width, prepared.SmallestArea.Height);
        }
        else
        {
            PixelUpload.Prepare(texture, 0, 0, 0, texture.Width, texture.Height, region.Gpu.LevelCount + firstLevel, firstLevel).WriteSome(region.Gpu, long.MaxValue);
        }
    }

    private (AtlasPage Page, Microsoft.Xna.Framework.Point At) Place(int width, int height, bool sizedLater)
    {
        foreach (var page in _pages)
        {
            if (!page.Closed && page.TryPlace(width, height, out var at))
            {
                return (page, at);
            }
        }

        var added = new AtlasPage(_device, sizedLater);
        _pages.Add(added);
        added.TryPlace(width, height, out var first);
        return (added, first);
    }

    private void Release(Texture texture)
    {
        Shapes.Forget(texture);
        _early.Remove(texture);
        if (_large.Remove(texture, out var large))
        {
            DisposeAll(large);
            return;
        }

        if (!_regions.Remove(texture, out var region))
        {
            return;
        }

        if (region.Job is { } job)
        {
            job.Cancelled = true;
        }

        if (region.Page is not { } page)
        {
            region.Gpu.Dispose();
            return;
        }

        if (--page.Live == 0)
        {
            _pages.Remove(page);
            page.Dispose();
        }
    }

    private static void DisposeAll(LargePicture large)
    {
        foreach (var region in new[] { large.Swatch, large.Large, large.Coming })
        {
            if (region is not null)
            {
                if (region.Job is { } job)
                {
                    job.Cancelled = true;
                }

                region.Gpu.Dispose();
            }
        }
    }

    private void EvictUnused()
    {
        foreach (var (texture, region) in _regions)
        {
            if (!region.FromLibrary && _frame - region.LastUsedFrame > UnusedFrames)
            {
                _evict.Add(texture);
            }
        }

        foreach (var texture in _evict)
        {
            Release(texture);
        }

        _evict.Clear();

        // A room's other floors, walls and borders keep only their swatches once the room has been on show a while.
        foreach (var large in _large.Values)
        {
            if (large.Held && _frame - large.LastShownLarge > UnseenLargeFrames && (large.Large ?? large.Coming) is not null)
            {
                if (large.Coming is { } coming)
                {
                    coming.Job!.Cancelled = true;
                    coming.Gpu.Dispose();
                }

                large.Large?.Gpu.Dispose();
                large.Large = large.Coming = null;
                large.LargeFrom = large.ComingFrom = int.MaxValue;
            }
        }
    }

    /// <summary>A picture of the next scene converted as soon as it was decoded, from its size <see cref="From"/> on, not yet placed.</summary>
    private readonly record struct EarlyConversion(Task<PreparedPicture> Work, int From);
}

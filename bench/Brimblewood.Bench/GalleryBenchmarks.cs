using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Picture;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Bench;

/// <summary>
/// A pictures folder of 2,000 real 1920 × 1080 room pictures (the bench's
/// bedroom screenshot, 248 KB, written once under a temp folder), as a
/// full-screen game stores them.
/// </summary>
internal sealed class GalleryFolder
{
    public const int Count = 2000;

    public GalleryFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brimblewood-bench-gallery-" + Environment.ProcessId);
        Pictures = new DiskPictureFolder(Root);
        var png = File.ReadAllBytes(BenchPictures.Find("bedroom_screenshot.png"));
        for (var i = 0; i < Count; i++)
        {
            Pictures.WriteNew($"Bedroom {i:0000}", png);
        }
    }

    public string Root { get; }

    public DiskPictureFolder Pictures { get; }

    public void Remove() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// One frame of the real gallery on the real main menu, headless, while it
/// scrolls through the 2,000 pictures a row a frame (Down each frame, Home at
/// the end): the frame loop's own work only — placing the slots, asking for
/// thumbnails, taking what the workers finished and filling at most three
/// slot textures. Each iteration is one frame, and the frame's remaining time
/// to 1/60 s is left to the workers (unmeasured), as a window would. The
/// worst frame is the Max column; compare it with the naive gallery's one
/// opening frame (<see cref="NaiveGalleryBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 800, invocationCount: 1)]
public class GalleryScrollBenchmarks
{
    private GalleryFolder _folder = null!;
    private HeadlessHost _host = null!;
    private Gallery _gallery = null!;
    private DateTime _frameStarted;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new GalleryFolder();
        var log = new DebugLog();
        var data = new MemoryDataFolder();
        var services = DeviceServices.Recording(data, new JsonSettingsStore(data, log)) with { Pictures = _folder.Pictures };
        _host = new HeadlessHost(GameSetup.CreateScenes(), 7, services, log);
        GameRuntime.Attach(_host.World);
        _host.Start(GameScenes.MainMenuIndex);
        _host.Step(60);
        _gallery = _host.World.FindComponent<Gallery>()!;
        _gallery.Open();
        while (_gallery.Listing)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Remove();

    [IterationSetup]
    public void Scroll()
    {
        _frameStarted = DateTime.UtcNow;
        var atEnd = _gallery.Slots.Any(s => s.Object.ActiveSelf && s.Index == GalleryFolder.Count - 1);
        _host.TapKey(atEnd ? Key.Home : Key.Down);
    }

    [Benchmark]
    public float GalleryFrameWhileScrolling()
    {
        _host.Step();
        return _gallery.ScrollOffset;
    }

    /// <summary>The rest of a 60-a-second frame goes to the workers, as between a window's frames.</summary>
    [IterationCleanup]
    public void RestOfFrame()
    {
        var left = TimeSpan.FromSeconds(1 / 60.0) - (DateTime.UtcNow - _frameStarted);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }
}

/// <summary>
/// The naive gallery, the baseline: on opening it reads, decodes and shrinks
/// every one of the 2,000 pictures to the thumbnail size on the frame loop
/// (the same <see cref="KeptPictureDecode.Fit"/> the gallery's workers run for
/// each picture they are asked for) and keeps every thumbnail, so its one
/// opening frame costs all of that.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class NaiveGalleryBenchmarks
{
    private GalleryFolder _folder = null!;

    [GlobalSetup]
    public void Setup() => _folder = new GalleryFolder();

    [GlobalCleanup]
    public void Cleanup() => _folder.Remove();

    [Benchmark(Baseline = true)]
    public int NaiveGalleryOpeningFrame()
    {
        var thumbnails = new List<FittedPicture>();
        foreach (var picture in _folder.Pictures.List())
        {
            thumbnails.Add(KeptPictureDecode.Fit(_folder.Pictures, picture.Name, (int)Gallery.ThumbWidth, (int)Gallery.ThumbHeight));
        }

        return thumbnails.Count(t => t.Readable);
    }
}

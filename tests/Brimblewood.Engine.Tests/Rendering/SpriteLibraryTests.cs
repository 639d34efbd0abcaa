/*
 * Checks how World.Sprites turns picture files into sprites: caching by path, placeholders for bad
 * files, decoding ahead, and releasing textures when the scene changes. Start runs a headless host
 * on a CountingAssets source, whose read counts show whether a load came from memory or went back
 * to the file. Errors are checked through the host's log lines. Decoding ahead can run beside the
 * test, so tests that depend on it await a task, run frames until the load is done, or poll with a
 * time limit.
 */
using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Tests.Imaging;

namespace Brimblewood.Engine.Tests.Rendering;

public class SpriteLibraryTests
{
    private const string BedPath = "rooms/Bedroom/items/bedroom_bed_canopy.png";

    [Fact]
    public void A_file_is_read_once_and_gives_a_centred_sprite_named_after_it()
    {
        var assets = new CountingAssets().Add(BedPath, PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgba32, 300, 100)));
        var host = Start(assets);

        var sprite = host.World.Sprites.Load(BedPath);
        // Backslashes lead to the same entry as forward slashes, so this returns the first sprite
        // without another read.
        var again = host.World.Sprites.Load("rooms\\Bedroom\\items\\bedroom_bed_canopy.png");
        // Another pivot makes another sprite, but both share one texture and the file is not read
        // again.
        var low = host.World.Sprites.Load(BedPath, pivot: new Vector2(0.5f, 0));

        Assert.Same(sprite, again);
        Assert.Equal(1, assets.Reads);
        Assert.Equal("bedroom_bed_canopy", sprite.Name);
        Assert.Equal(200f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // Size is pixels divided by pixels per unit: 300 / 200 = 1.5 and 100 / 200 = 0.5.
        Assert.Equal(new Vector2(1.5f, 0.5f), sprite.Size);
        Assert.Same(sprite.Texture, low.Texture);
        Assert.Equal(new Vector2(0.5f, 0), low.Pivot);
        Assert.True(host.World.Sprites.IsLoaded(BedPath));
    }

    [Fact]
    public void A_set_keeps_the_order_it_was_asked_in()
    {
        var assets = new CountingAssets()
            .Add("a/one.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 2, 2)))
            .Add("a/two.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 4, 2)));
        var host = Start(assets);

        // A repeated path keeps its place in the result and yields the same sprite object both
        // times.
        var set = host.World.Sprites.LoadSet(["a/two.png", "a/one.png", "a/two.png"]);

        Assert.Equal(["two", "one", "two"], set.Select(s => s.Name));
        Assert.Same(set[0], set[2]);
    }

    /// <summary>
    /// The cases are an absent file, one whose bytes do not decode, and a path that leaves the
    /// asset root. The sprite is still named after the file, without folder or extension.
    /// </summary>
    [Theory]
    [InlineData("rooms/Bedroom/items/missing_lamp.png", "missing_lamp", "missing")]
    [InlineData("rooms/Bedroom/items/broken_lamp.png", "broken_lamp", "cannot be read as a picture")]
    [InlineData("../outside/lamp.png", "lamp", "not a path inside")]
    public void A_missing_or_damaged_file_gives_a_checkerboard_and_a_log_line(string path, string name, string logged)
    {
        var assets = new CountingAssets().Add("rooms/Bedroom/items/broken_lamp.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        var host = Start(assets);

        var sprite = host.World.Sprites.Load(path);
        // The second load must add no second error line; the failure is remembered along with its
        // placeholder.
        host.World.Sprites.Load(path);

        Assert.Equal(name, sprite.Name);
        Assert.Equal((64, 64), (sprite.Texture.Width, sprite.Texture.Height));
        // With four bytes to a pixel, offset 8 * 4 is the ninth pixel of the top row. It differs
        // from the first, so the placeholder is not one flat colour.
        Assert.NotEqual(sprite.Texture.Pixels[..4], sprite.Texture.Pixels.AsSpan(8 * 4, 4).ToArray());
        var line = Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path.Replace("\\", "/"), line.Text);
        Assert.Contains(logged, line.Text);
        // A placeholder does not count as loaded, so a caller can tell it from the real picture.
        Assert.False(host.World.Sprites.IsLoaded(path));
    }

    [Fact]
    public void Preloaded_art_is_read_once_and_trouble_is_still_reported_by_the_load_that_meets_it()
    {
        var assets = new CountingAssets()
            .Add("a/one.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgba32, 30, 20)))
            .Add("a/two.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 10)))
            .Add("a/broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        var host = Start(assets);

        // The first picture is listed twice in different spellings, and the last three entries are
        // a damaged file, an absent one and a path outside the root. None of them may throw or log
        // an error here.
        host.World.Sprites.Preload(["a/one.png", "a/two.png", "a\\one.png", "a/broken.png", "a/missing.png", "../outside.png"]);
        var readsAhead = assets.Reads;
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == LogLevel.Error);

        var one = host.World.Sprites.Load("a/one.png");
        var two = host.World.Sprites.Load("a/two.png");
        host.World.Sprites.Load("a/broken.png");
        host.World.Sprites.Load("a/missing.png");

        // One read each for one.png, two.png and broken.png. The second spelling, the absent file
        // and the outside path cause none.
        Assert.Equal(3, readsAhead);
        // The extra read is the load of broken.png going back to the file to report what is wrong.
        // The good pictures come from memory, and the absent one is reported without a read.
        Assert.Equal(4, assets.Reads);
        Assert.Equal(("one", 30, 20), (one.Name, one.Texture.Width, one.Texture.Height));
        Assert.Equal(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 10).Pixels, two.Texture.Pixels);
        // One error for the damaged file and one for the absent one. The outside path was
        // preloaded but not loaded, so nothing is said about it.
        Assert.Equal(2, host.LogLines.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(host.World.Sprites.IsLoaded("a/one.png"));
        Assert.False(host.World.Sprites.IsLoaded("a/broken.png"));
    }

    [Fact]
    public async Task A_picture_decoded_before_the_world_is_the_one_its_load_gets_and_a_missing_one_is_still_reported()
    {
        var assets = new CountingAssets().Add("screens/splash.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 20)));
        // Decoding needs the asset source alone, so it can begin before there is a world. It hands
        // back a task, whose result is null for an absent file instead of an exception.
        var early = SpriteLibrary.StartDecoding(assets, "screens\\splash.png");
        var missing = SpriteLibrary.StartDecoding(assets, "screens/missing.png");
        var decoded = await early;
        Assert.Null(await missing);
        var host = Start(assets);

        // The task is filed under the picture's path, and the later load of that path picks up its
        // result. This must come before the load, which would otherwise read the file itself.
        host.World.Sprites.TakeDecoding("screens/splash.png", early);
        host.World.Sprites.TakeDecoding("screens/missing.png", missing);
        var splash = host.World.Sprites.Load("screens/splash.png");
        host.World.Sprites.Load("screens/missing.png");

        Assert.Same(decoded, splash.Texture);
        // The one read is counted under the forward-slash path although decoding was started with
        // a backslash, so the path is normalised before the source is asked.
        Assert.Equal(("splash", 1), (splash.Name, assets.ReadsOf("screens/splash.png")));
        var line = Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("screens/missing.png", line.Text);
        Assert.Contains("missing", line.Text);
    }

    [Fact]
    public void A_background_load_decodes_the_scenes_art_ahead_and_drops_what_the_scene_did_not_use()
    {
        var assets = new CountingAssets()
            .Add("art/wall.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 20)))
            .Add("art/unused.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 4, 4)))
            .Add("art/broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        // Filled in by the scene's build callback, so it is null until the background load has
        // built the room.
        Sprite? wall = null;
        var scenes = new SceneList()
            .Add("Menu", _ => { })
            .Add("Room", w =>
            {
                wall = w.Sprites.Load("art/wall.png");
                w.Sprites.Load("art/broken.png");
            }, loadFrames: 3, art: _ => ["art/wall.png", "art/broken.png", "art/unused.png"]);
        var host = Start(assets, scenes);

        // Scenes are numbered from 0 in the order they were added, so 1 is "Room".
        var loading = host.World.Scenes.LoadInBackground(1)!;
        host.RunUntil(() => loading.IsDone, 10);

        // Each file read once ahead; the damaged one again by its load, which reports it as before.
        Assert.Equal(1, assets.ReadsOf("art/wall.png"));
        // One read ahead, which fails without an error line, and one by the load, which logs it.
        Assert.Equal(2, assets.ReadsOf("art/broken.png"));
        Assert.Equal(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 20).Pixels, wall!.Texture.Pixels);
        Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("art/broken.png"));

        // What the scene did not ask for is not kept: once its decoding ahead has run, a load reads the file afresh.
        Assert.True(SpinWait.SpinUntil(() => assets.ReadsOf("art/unused.png") == 1, TimeSpan.FromSeconds(5)));
        // The wait above makes sure the read ahead has been counted first, so the second read can
        // be put down to this load.
        host.World.Sprites.Load("art/unused.png");
        Assert.Equal(2, assets.ReadsOf("art/unused.png"));
    }

    [Fact]
    public void Art_a_scene_first_shows_small_is_only_measured_ahead_and_read_in_full_by_whoever_needs_its_pixels()
    {
        var assets = new CountingAssets()
            .Add("art/wall.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 20)))
            .Add("art/other_wall.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgba32, 30, 10)))
            .Add("art/broken_wall.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Sprite? wall = null, other = null, broken = null;
        var scenes = new SceneList()
            .Add("Menu", _ => { })
            .Add("Room", w =>
            {
                wall = w.Sprites.Load("art/wall.png");
                other = w.Sprites.Load("art/other_wall.png");
                broken = w.Sprites.Load("art/broken_wall.png");
            }, loadFrames: 3, art: _ => ["art/wall.png", "art/other_wall.png", "art/broken_wall.png"],
            smallArt: _ => ["art/other_wall.png", "art/broken_wall.png"]);
        // The small art is a subset of the scene's art list: the two files named in both are
        // measured, and wall.png is decoded in full.
        var host = Start(assets, scenes);

        var loading = host.World.Scenes.LoadInBackground(1)!;
        var ahead = new List<Texture>();
        // The call answers false until the work ahead is ready, so it is polled, for at most five
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => host.World.Sprites.TryGetDecodedAhead(ahead), TimeSpan.FromSeconds(5)));
        // The damaged file is missing here because its header gave no size to make a texture from;
        // wall.png is missing because it was decoded in full.
        Assert.Equal(["art/other_wall.png"], ahead.Where(host.World.Sprites.IsShownSmallAhead).Select(t => t.Name));
        host.RunUntil(() => loading.IsDone, 10);

        // The picture on show is decoded; the other is known by its size alone, for the host to read when it makes its swatch.
        Assert.Equal(PngCodecTests.Pattern(PixelFormat.Rgb24, 40, 20).Pixels, wall!.Texture.Pixels);
        Assert.True(other!.Texture.PixelsReleased);
        Assert.Equal((30, 10, PixelFormat.Rgba32), (other.Texture.Width, other.Texture.Height, other.Texture.Format));
        // The measuring was that one read; the scene's load accepted the texture without its
        // pixels and did not go back to the file.
        Assert.Equal(1, assets.ReadsOf("art/other_wall.png"));

        // A file whose header does not read is read again by its load, which shows the placeholder and says why, as ever.
        Assert.Equal(SpriteLibrary.PlaceholderSize, broken!.Texture.Width);
        Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("art/broken_wall.png"));
        // The mark belongs to the load in progress and is gone once the scene is in place.
        Assert.False(host.World.Sprites.IsShownSmallAhead(other.Texture));
    }

    [Fact]
    public void Textures_go_with_the_scene_that_used_them_and_shared_ones_stay()
    {
        var assets = new CountingAssets();
        foreach (var name in new[] { "menu", "shared", "room", "logo" })
        {
            assets.Add($"art/{name}.png", PngCodec.Encode(PngCodecTests.Pattern(PixelFormat.Rgba32, 2, 2)));
        }

        var scenes = new SceneList()
            .Add("Menu", w =>
            {
                w.Sprites.Load("art/menu.png");
                w.Sprites.Load("art/shared.png");
                w.Sprites.Load("art/logo.png", keepAcrossLoads: true);
            })
            .Add("Room", w =>
            {
                w.Sprites.Load("art/shared.png");
                w.Sprites.Load("art/room.png");
            });
        var host = Start(assets, scenes);
        var released = new List<string>();
        // Subscribed after the menu has loaded, so the list records what the change of scene lets
        // go.
        host.World.Sprites.TextureReleased += t => released.Add(t.Name);
        var shared = host.World.Sprites.LoadTexture("art/shared.png");

        host.World.Scenes.Load("Room");
        // Load asks for the change and the step carries it out, so releases are checked after it.
        host.Step();

        // The menu picture alone goes: the new scene loads the shared one again, and the logo was
        // loaded with keepAcrossLoads.
        Assert.Equal(["art/menu.png"], released);
        Assert.Same(shared, host.World.Sprites.LoadTexture("art/shared.png"));
        // Three reads for the menu and one for room.png. The shared texture survives the change
        // and is not read again.
        Assert.Equal(4, assets.Reads);
        Assert.Equal(["art/logo.png", "art/room.png", "art/shared.png"], host.World.Sprites.Textures.Select(t => t.Name).Order());
    }

    /// <summary>
    /// Builds a host around the given assets and starts it, so the first scene is loaded by the
    /// time it is returned. Without a scene list it gets one empty scene.
    /// </summary>
    private static HeadlessHost Start(IAssetSource assets, SceneList? scenes = null)
    {
        var log = new DebugLog();
        var folder = new MemoryDataFolder();
        // The other services stay in memory and just the asset source is swapped. The settings
        // store and the host share one log, so messages from both end up where the tests look.
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Assets = assets };
        var host = new HeadlessHost(scenes ?? new SceneList().Add("Test", _ => { }), services: services, log: log);
        host.Start();
        return host;
    }

    /// <summary>Assets in memory that count how often a file is read.</summary>
    private sealed class CountingAssets : IAssetSource
    {
        private readonly MemoryAssetSource _files = new();

        /// <summary>
        /// Keyed by the exact path the library passes in, with no tidying of slashes, so a lookup
        /// must use that same spelling.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _readsOf = new();
        private int _reads;

        public int Reads => _reads;

        /// <summary>
        /// Gives 0 for a path that has not been read, so a test can poll it before the first read.
        /// </summary>
        public int ReadsOf(string path) => _readsOf.GetValueOrDefault(path);

        public string Root => _files.Root;

        /// <summary>
        /// Returns the same object so that calls can be chained.
        /// </summary>
        public CountingAssets Add(string path, byte[] bytes)
        {
            _files.Add(path, bytes);
            return this;
        }

        public bool Exists(string relativePath) => _files.Exists(relativePath);

        public byte[] ReadAllBytes(string relativePath)
        {
            // Counted before the bytes are fetched, so a read that throws counts too. Decoding
            // ahead can read from another thread, and the atomic increment and the concurrent
            // dictionary keep counts from being lost.
            Interlocked.Increment(ref _reads);
            _readsOf.AddOrUpdate(relativePath, 1, (_, n) => n + 1);
            return _files.ReadAllBytes(relativePath);
        }
    }
}

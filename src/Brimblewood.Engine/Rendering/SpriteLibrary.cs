using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// Loads the game's art from the assets folder by relative path (for example
/// "rooms/Bedroom/items/bedroom_bed_canopy.png"). Each file is read and decoded
/// once and shared; its sprite is named after the file without its extension,
/// at <see cref="Sprite.DefaultPixelsPerUnit"/>, pivot in the centre unless
/// asked otherwise. A file that is missing or damaged gives a small checkerboard
/// under the same name, with a log line, so the room still opens.
/// <para>
/// A texture belongs to the scene that asked for it last: once a scene has been
/// loaded, every texture no loaded scene asked for is dropped from the cache and
/// announced through <see cref="TextureReleased"/>, so the host can free its copy
/// on the graphics card. Art of objects kept across loads is loaded with
/// keepAcrossLoads and stays for the whole run.
/// </para>
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>The checkerboard's side in pixels: 0.32 units at the art's density, big enough to be noticed.</summary>
    public const int PlaceholderSize = 64;

    /// <summary>When a scene change releases at least this much art (a room's worth), its memory is handed back at once.</summary>
    private const long CollectAfterReleasing = 64L * 1024 * 1024;

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private readonly World _world;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Texture?>> _ahead = new(StringComparer.Ordinal);
    private readonly HashSet<string> _aheadSmall = new(StringComparer.Ordinal);

    internal SpriteLibrary(World world)
    {
        _world = world;
        world.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Raised once for each texture the library lets go of; the host frees what it made from it.</summary>
    public event Action<Texture>? TextureReleased;

    /// <summary>The textures held now, for a host that wants to upload them ahead of drawing.</summary>
    public IEnumerable<Texture> Textures => _entries.Values.Select(e => e.Texture);

    /// <summary>
    /// Adds the pictures decoded ahead for the next scene to <paramref name="into"/>
    /// once every one of them has been decoded (false until then, or when none
    /// is being decoded): a host can then get them onto the graphics card while
    /// the loading screen still shows. Those the next scene does not ask for are
    /// announced through <see cref="TextureReleased"/> when it has loaded.
    /// </summary>
    public bool TryGetDecodedAhead(List<Texture> into)
    {
        if (_ahead.Count == 0)
        {
            return false;
        }

        foreach (var decoding in _ahead.Values)
        {
            if (!decoding.IsCompleted)
            {
                return false;
            }
        }

        foreach (var decoding in _ahead.Values)
        {
            if (decoding.IsCompletedSuccessfully && decoding.Result is { } texture)
            {
                into.Add(texture);
            }
        }

        return true;
    }

    /// <summary>
    /// Adds the pictures decoded ahead for the next scene whose decoding has
    /// finished so far, whether or not the rest has: a host can start converting
    /// each one as soon as it is ready, so the scene's pictures are never all held
    /// decoded at once.
    /// </summary>
    public void AddDecodedAheadSoFar(List<Texture> into)
    {
        foreach (var decoding in _ahead.Values)
        {
            if (decoding.IsCompletedSuccessfully && decoding.Result is { } texture)
            {
                into.Add(texture);
            }
        }
    }

    /// <summary>
    /// The sprite of the file at <paramref name="path"/> with the given pivot (0 to 1
    /// from the bottom-left; the centre when left out). The same path and pivot
    /// give the same sprite object for as long as the texture is held.
    /// </summary>
    public Sprite Load(string path, Vector2? pivot = null, bool keepAcrossLoads = false)
    {
        var entry = EntryFor(path, keepAcrossLoads);
        var at = pivot ?? s_centre;
        if (!entry.Sprites.TryGetValue(at, out var sprite))
        {
            sprite = new Sprite(entry.SpriteName, entry.Texture, pivot: at);
            entry.Sprites[at] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Reads and decodes the files at <paramref name="paths"/> side by side on the
    /// machine's cores, so that the loads which follow find them ready: a scene's
    /// large pictures then cost about as long as the largest alone. Files held
    /// already are skipped; one that is missing or damaged is left to its load,
    /// which logs it and shows the placeholder, as without this.
    /// </summary>
    public void Preload(IEnumerable<string> paths)
    {
        var keys = NewKeys(paths);
        var assets = _world.Services.Assets;
        var decoded = new Texture?[keys.Count];
        Parallel.For(0, keys.Count, i => decoded[i] = TryReadQuietly(assets, keys[i]));
        for (var i = 0; i < keys.Count; i++)
        {
            if (decoded[i] is { } texture)
            {
                _entries[keys[i]] = new Entry(texture, SpriteNameOf(keys[i]), isPlaceholder: false) { Owner = _world.Scenes.Active };
            }
        }
    }

    /// <summary>
    /// Starts decoding the files at <paramref name="paths"/> on other cores and
    /// returns at once: for the next scene's art, while its loading screen still
    /// shows. The loads that meet a file still being decoded wait for it; the
    /// pictures are the same, whenever they are ready. What the next scene does
    /// not ask for is dropped once it has loaded. <paramref name="shownSmall"/>
    /// names those the next scene first shows only small: only their size is read
    /// (<see cref="Texture.Unread"/>), and a host reads them when it makes their small copy.
    /// </summary>
    public void DecodeAhead(IEnumerable<string> paths, IEnumerable<string>? shownSmall = null)
    {
        foreach (var path in shownSmall ?? [])
        {
            if (TryNormalise(path, out var small))
            {
                _aheadSmall.Add(small);
            }
        }

        var assets = _world.Services.Assets;
        foreach (var key in NewKeys(paths))
        {
            _ahead[key] = _aheadSmall.Contains(key) ? Task.Run(() => TryReadUnreadQuietly(assets, key)) : Task.Run(() => TryReadQuietly(assets, key));
        }
    }

    /// <summary>
    /// Starts decoding one file on a worker before any world exists, for the
    /// picture a start shows first and largest: it then decodes beside the
    /// start's other work instead of after it. A library takes it up with
    /// <see cref="TakeDecoding"/>; what comes out is what a load would decode.
    /// </summary>
    public static Task<Texture?> StartDecoding(IAssetSource assets, string path) =>
        Task.Run(() => TryNormalise(path, out var key) ? TryReadQuietly(assets, key) : null);

    /// <summary>Takes up a decoding begun by <see cref="StartDecoding"/> as if <see cref="DecodeAhead"/> had begun it.</summary>
    public void TakeDecoding(string path, Task<Texture?> decoding)
    {
        foreach (var key in NewKeys([path]))
        {
            _ahead[key] = decoding;
        }
    }

    /// <summary>
    /// Whether the next scene, whose art is being decoded ahead, first shows this
    /// picture only small: a host can then keep no more than a small copy of it
    /// until it is drawn larger.
    /// </summary>
    public bool IsShownSmallAhead(Texture texture) => _aheadSmall.Contains(texture.Name);

    /// <summary>The distinct normalised paths, in order, of files neither held nor being decoded ahead.</summary>
    private List<string> NewKeys(IEnumerable<string> paths)
    {
        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (TryNormalise(path, out var key) && !_entries.ContainsKey(key) && !_ahead.ContainsKey(key) && seen.Add(key))
            {
                keys.Add(key);
            }
        }

        return keys;
    }

    /// <summary>The sprites of several files, in the order given, each centred.</summary>
    public Sprite[] LoadSet(IEnumerable<string> paths, bool keepAcrossLoads = false) =>
        paths.Select(p => Load(p, pivot: null, keepAcrossLoads)).ToArray();

    /// <summary>The texture of the file at <paramref name="path"/>, for widgets and effects that draw a whole picture.</summary>
    public Texture LoadTexture(string path, bool keepAcrossLoads = false) => EntryFor(path, keepAcrossLoads).Texture;

    /// <summary>True when the path is held now and its file was read without trouble.</summary>
    public bool IsLoaded(string path) =>
        TryNormalise(path, out var key) && _entries.TryGetValue(key, out var entry) && !entry.IsPlaceholder;

    private Entry EntryFor(string path, bool keepAcrossLoads)
    {
        var scene = _world.Scenes.Active;
        var valid = TryNormalise(path, out var key);
        if (!valid)
        {
            key = "?" + path;
        }

        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = !valid ? Placeholder(path, $"Sprite \"{path}\" is not a path inside the assets folder; showing a placeholder.")
                : _ahead.Remove(key, out var decoding) && decoding.GetAwaiter().GetResult() is { } texture ? new Entry(texture, SpriteNameOf(key), isPlaceholder: false)
                : Read(key);
            _entries[key] = entry;
        }

        entry.Owner = scene;
        entry.Kept |= keepAcrossLoads;
        return entry;
    }

    private Entry Read(string key)
    {
        var assets = _world.Services.Assets;
        byte[] bytes;
        try
        {
            if (!assets.Exists(key))
            {
                return Placeholder(key, $"Sprite \"{key}\" is missing from the assets folder ({assets.Root}); showing a placeholder.");
            }

            bytes = assets.ReadAllBytes(key);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Placeholder(key, $"Sprite \"{key}\" cannot be read: {ex.Message}; showing a placeholder.");
        }

        if (!PngCodec.TryDecode(bytes, key, out var texture, out var reason))
        {
            return Placeholder(key, $"Sprite \"{key}\" cannot be read as a picture: {reason}; showing a placeholder.");
        }

        return new Entry(texture, SpriteNameOf(key), isPlaceholder: false);
    }

    /// <summary>The decoded picture, or null for any trouble; runs on a worker, so it touches nothing but the file.</summary>
    private static Texture? TryReadQuietly(IAssetSource assets, string key)
    {
        try
        {
            return assets.Exists(key) && PngCodec.TryDecode(assets.ReadAllBytes(key), key, out var texture, out _) ? texture : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The picture's size and format, its pixels left unread, or null for any
    /// trouble: the next scene shows it only small at first, and the host reads
    /// the file when it makes that small copy, so it is never held whole.
    /// </summary>
    private static Texture? TryReadUnreadQuietly(IAssetSource assets, string key)
    {
        try
        {
            return assets.Exists(key) && PngCodec.TryReadUnread(assets.ReadAllBytes(key), key, out var texture, out _) ? texture : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Entry Placeholder(string path, string logLine)
    {
        _world.Log.Error(logLine);
        return new Entry(Checkerboard(), SpriteNameOf(path), isPlaceholder: true);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Pictures decoded ahead that the scene did not ask for may have been copied to the card already.
        foreach (var decoding in _ahead.Values)
        {
            if (decoding.IsCompletedSuccessfully && decoding.Result is { } unused)
            {
                TextureReleased?.Invoke(unused);
            }
        }

        _ahead.Clear();
        _aheadSmall.Clear();
        List<Entry>? released = null;
        foreach (var (key, entry) in _entries.ToArray())
        {
            if (!entry.Kept && entry.Owner != scene)
            {
                _entries.Remove(key);
                (released ??= []).Add(entry);
            }
        }

        long releasedBytes = 0;
        foreach (var entry in released ?? [])
        {
            releasedBytes += entry.Texture.Pixels.Length;
            TextureReleased?.Invoke(entry.Texture);
        }

        if (releasedBytes >= CollectAfterReleasing)
        {
            // The scene that went held hundreds of megabytes of art; hand it back now, behind the loading
            // screen, instead of letting each scene's art pile up on the last until the collector gets to it.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }
    }

    private static bool TryNormalise(string? path, out string key)
    {
        key = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        try
        {
            key = DataPaths.Normalise(path);
            return key.Length > 0;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static string SpriteNameOf(string path)
    {
        var file = path.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>Magenta and near-black squares: a colour no art of the game uses, so a missing file is spotted at once.</summary>
    private static Texture Checkerboard()
    {
        const int square = 8;
        var texture = new Texture("placeholder", PlaceholderSize, PlaceholderSize, PixelFormat.Rgba32);
        var pixels = texture.Pixels;
        for (var y = 0; y < PlaceholderSize; y++)
        {
            for (var x = 0; x < PlaceholderSize; x++)
            {
                var light = ((x / square) + (y / square)) % 2 == 0;
                var i = ((y * PlaceholderSize) + x) * 4;
                pixels[i] = light ? (byte)255 : (byte)30;
                pixels[i + 1] = light ? (byte)0 : (byte)30;
                pixels[i + 2] = light ? (byte)255 : (byte)30;
                pixels[i + 3] = 255;
            }
        }

        return texture;
    }

    private sealed class Entry(Texture texture, string spriteName, bool isPlaceholder)
    {
        public Texture Texture { get; } = texture;

        public string SpriteName { get; } = spriteName;

        public bool IsPlaceholder { get; } = isPlaceholder;

        public Dictionary<Vector2, Sprite> Sprites { get; } = [];

        /// <summary>The scene that asked for the texture last.</summary>
        public Scene? Owner { get; set; }

        public bool Kept { get; set; }
    }
}

/*
 * Plays the gallery in the game's own scenes through a headless host, with pointer and key input
 * over a pictures folder in memory. A case fills a WatchedFolder and calls OpenGallery, which
 * starts the game, clicks the gallery button and waits for the listing to end. Thumbnails and
 * whole pictures arrive from worker threads, so a case waits on GridFilled or ShowsWholePicture
 * before it looks at pixels. Those waits step frames against a wall clock, because the number of
 * frames the workers need is not fixed. Click and Key step the host themselves, so the effect of
 * the input can be checked when they return.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Picture;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Tests.Picture;

/// <summary>The gallery of the real game over a pictures folder in memory, opened and used as a player does.</summary>
public class GalleryTests
{
    /// <summary>
    /// Pictures are dated by minutes from this moment, and a negative offset makes a picture older.
    /// The gallery sorts by these times, so the offsets decide the expected order.
    /// </summary>
    private static readonly DateTime s_monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A pictures folder that remembers which threads read it and refuses the pictures it is told to.</summary>
    private sealed class WatchedFolder : IPictureFolder
    {
        /// <summary>
        /// Holds the pictures themselves. Cases put bytes straight into it when they need a file
        /// that PutPicture would not write, such as a damaged one.
        /// </summary>
        public readonly MemoryPictureFolder Inner = new();

        /// <summary>
        /// Gets one entry for each call of List or Read, not one for each thread, so its Count is a
        /// number of calls. It is a concurrent collection because the calls come from worker
        /// threads.
        /// </summary>
        public readonly ConcurrentBag<int> ReadingThreads = [];

        /// <summary>
        /// Names for which Read throws although List still shows them. It is an ordinary set that
        /// workers look into, so it has to be filled before the gallery opens.
        /// </summary>
        public readonly HashSet<string> Refused = new(StringComparer.Ordinal);

        public string Root => Inner.Root;

        public string FullPath(string name) => Inner.FullPath(name);

        public IReadOnlyList<KeptPicture> List()
        {
            ReadingThreads.Add(Environment.CurrentManagedThreadId);
            return Inner.List();
        }

        public byte[] Read(string name)
        {
            // Noted before the refusal is decided, so a refused read leaves its thread behind as
            // well.
            ReadingThreads.Add(Environment.CurrentManagedThreadId);
            return Refused.Contains(name) ? throw new RefusedFileException($"\"{name}\" is larger than any picture the game writes") : Inner.Read(name);
        }

        public string WriteNew(string baseName, ReadOnlySpan<byte> png) => Inner.WriteNew(baseName, png);

        public void Delete(string name) => Inner.Delete(name);

        /// <summary>Puts a picture of one colour in the folder, written <paramref name="minutes"/> after Monday 9:00.</summary>
        public void PutPicture(string name, int minutes, byte shade, int width = 64, int height = 36) =>
            Inner.Put(name, Png(shade, width, height), s_monday.AddMinutes(minutes));
    }

    /// <summary>
    /// The shade is what tells one picture from another: the colour is shade, 255 - shade, 90. A
    /// shade of 150 gives 150, 105, 90, which the cases look for again in the decoded textures.
    /// </summary>
    private static byte[] Png(byte shade, int width = 64, int height = 36) =>
        PngCodec.Encode(Texture.Filled("picture", width, height, PixelFormat.Rgb24, shade, (byte)(255 - shade), 90));

    /// <summary>The game on the main menu or the room selection, for a player past the tutorial and the privacy notice.</summary>
    private static HeadlessHost Screen(WatchedFolder pictures, string screen = GameScenes.MainMenu)
    {
        // The flags are written through a separate store and flushed into the folder, because the
        // game is given the folder and not this store. Without the flush they could be missing
        // when the game reads its settings.
        var folder = new MemoryDataFolder();
        var seeded = new JsonSettingsStore(folder, new DebugLog());
        seeded.SetInt("FirstTimeGame", 1);
        seeded.SetInt("TutClear", 1);
        seeded.SetInt("privacy", 1);
        seeded.Flush();
        var host = TestGame.Start(GameSetup.CreateScenes(), folder, pictures: pictures);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        if (screen != GameScenes.MainMenu)
        {
            // The main menu has to be reached first. The three frames after the load let the new
            // screen come up before anything is looked for on it.
            host.World.Scenes.Load(screen);
            host.Step(3);
        }

        return host;
    }

    private static Gallery GalleryOf(HeadlessHost host) => host.World.FindComponent<Gallery>()!;

    /// <summary>
    /// Takes the first active object of that name and throws when there is none, so finding an
    /// object already proves that it is on screen. The parent narrows a name that several objects
    /// may carry, such as "close".
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name, string? parent = null) =>
        host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy && (parent is null || o.Parent?.Name == parent));

    private static void Click(HeadlessHost host, string name, string? parent = null)
    {
        // Press and release each get a frame of their own, so the game sees the button go down and
        // come up as two separate states.
        host.PointerDown(Find(host, name, parent).GetComponent<WidgetRect>()!.ScreenBounds.Center);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    /// <summary>
    /// The frames after the tap let the game act on it. Because this method shares its name with
    /// the enum, key values in this class are written as Engine.Input.Key.
    /// </summary>
    private static void Key(HeadlessHost host, Key key)
    {
        host.TapKey(key);
        host.Step(2);
    }

    /// <summary>Runs frames until the workers have done what the condition waits for (a few seconds at most, for a slow machine).</summary>
    private static void WaitFor(HeadlessHost host, Func<bool> condition)
    {
        // Measured in real time, since frames without a window can run far faster than the
        // workers. The limit of 30 seconds turns a worker that hangs into a failure with a
        // message.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the gallery's workers did not finish");
            host.Step();
            // Gives the workers some processor time, where a tight loop of frames would compete
            // with them.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns when the list of names is complete, but thumbnails may still be on their way.
    /// Callers that need those wait on GridFilled as well.
    /// </summary>
    private static HeadlessHost OpenGallery(WatchedFolder pictures, string screen = GameScenes.MainMenu)
    {
        var host = Screen(pictures, screen);
        Click(host, "gallery");
        var gallery = GalleryOf(host);
        Assert.True(gallery.IsOpen);
        WaitFor(host, () => !gallery.Listing);
        return host;
    }

    /// <summary>True once every slot on screen shows its picture's thumbnail or placeholder.</summary>
    private static bool GridFilled(Gallery gallery) =>
        gallery.Slots.Where(s => s.Object.ActiveSelf).All(s => s.Shown == gallery.Pictures[s.Index].Name);

    /// <summary>
    /// Finds the slot by the picture it shows and not by its place in Slots. It throws when the
    /// picture is scrolled out of view or has not come in yet, so the grid has to be filled first.
    /// </summary>
    private static GallerySlot SlotOf(Gallery gallery, string picture) => gallery.Slots.Single(s => s.Object.ActiveSelf && s.Shown == picture);

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.LevelSelection)]
    public void The_gallery_opens_from_its_button_shows_the_folder_and_closes_with_escape_or_its_close_button(string screen)
    {
        // Left empty on purpose, so that the grid has its "empty" notice to show.
        var pictures = new WatchedFolder();
        var host = OpenGallery(pictures, screen);
        var gallery = GalleryOf(host);
        Assert.True(Find(host, "empty").ActiveSelf);

        Click(host, "open folder");
        Assert.Equal([pictures.Root], ((RecordingFileBrowser)host.World.Services.FileBrowser).OpenedFolders);

        Key(host, Engine.Input.Key.Escape);
        Assert.False(gallery.IsOpen);
        Click(host, "gallery");
        Click(host, "close", "panel");
        Assert.False(gallery.IsOpen);
        // Neither way of closing may fall through to the screen behind, for instance by Escape
        // leaving the level selection.
        Assert.Equal(screen, host.World.Scenes.Active.Name);
    }

    /// <summary>
    /// The window puts a screen's listed art on the card while the loading
    /// screen before it shows; a gallery picture left out of the list would be
    /// made in the frame the gallery first opens.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.LevelSelection)]
    public void Every_picture_of_the_gallery_is_in_the_art_its_screen_decodes_ahead(string screen)
    {
        // The gallery is not opened here. Its objects exist once the screen has loaded, and the
        // search below leaves out any check for being active, so hidden parts are covered too.
        var host = Screen(new WatchedFolder(), screen);
        var listed = host.World.Scenes.List.Find(screen)!.Art!(host.World).ToHashSet(StringComparer.Ordinal);
        var galleryCanvas = host.World.Objects.Single(o => o.Name == "gallery canvas");
        var button = Find(host, "gallery");
        // Collects the normal sprite and the pressed one of each object. A missing component or
        // sprite gives null, which OfType drops.
        var used = host.World.Objects.Where(o => o == button || Within(o, galleryCanvas))
            .SelectMany(o => new[] { o.GetComponent<Image>()?.Sprite, o.GetComponent<Brimblewood.Menu.PressedLook>()?.Down })
            .OfType<Engine.Rendering.Sprite>().Select(s => s.Texture.Name).ToHashSet(StringComparer.Ordinal);

        // Guards the next check, which would also pass if the search had found no art at all.
        Assert.Contains("ui/picture_placeholder.png", used);
        // Compares by keeping the names that are not listed, so a failure prints just the missing
        // ones, in order.
        Assert.Empty(used.Where(name => !listed.Contains(name)).Order());
    }

    /// <summary>
    /// The walk starts at the parent, so an object does not count as being within itself.
    /// </summary>
    private static bool Within(SceneObject obj, SceneObject ancestor)
    {
        for (var at = obj.Parent; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Three ways to fail: a PNG cut after 60 bytes, a file that is text, and a sound picture whose
    /// reading is refused. Null bytes mark the last case.
    /// </summary>
    public static TheoryData<string, byte[]?> Damaged => new()
    {
        { "cut short.png", Png(40)[..60] },
        { "not a picture.png", "a note, not a picture"u8.ToArray() },
        { "refused.png", null },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_grid_shows_the_newest_first_and_a_picture_that_cannot_be_read_as_the_placeholder_said_once(string damaged, byte[]? bytes)
    {
        var pictures = new WatchedFolder();
        pictures.PutPicture("monday.png", 0, 30);
        // 2 * 24 * 60 is 2880 minutes, so Wednesday 9:00. The pictures go in out of order, which
        // shows that the sorting follows the times and not the order of arrival.
        pictures.PutPicture("wednesday.png", 2 * 24 * 60, 150);
        pictures.PutPicture("tuesday.png", 24 * 60, 90);
        // Tuesday 9:30, half an hour after "tuesday.png", which places the damaged picture second
        // from the newest.
        pictures.Inner.Put(damaged, bytes ?? Png(200), s_monday.AddDays(1).AddMinutes(30));
        if (bytes is null)
        {
            pictures.Refused.Add(damaged);
        }

        var host = OpenGallery(pictures);
        var gallery = GalleryOf(host);
        // The order comes from the listing alone, so a picture that cannot be read keeps its
        // place.
        Assert.Equal(["wednesday.png", damaged, "tuesday.png", "monday.png"], gallery.Pictures.Select(p => p.Name));
        WaitFor(host, () => GridFilled(gallery));

        // Each thumbnail is its own picture, fitted into the grid's box; the damaged one is the placeholder alone.
        foreach (var (name, shade) in new[] { ("wednesday.png", 150), ("tuesday.png", 90), ("monday.png", 30) })
        {
            var thumbnail = SlotOf(gallery, name).Thumbnail!;
            Assert.True(thumbnail.Object.ActiveSelf);
            var texture = thumbnail.Texture!;
            // Index of the first byte of the middle pixel: full rows above it plus half a row,
            // times four bytes a pixel. The middle lies inside the picture however it was fitted
            // into the box.
            var middle = (texture.Height / 2 * texture.Width + texture.Width / 2) * 4;
            // For "tuesday.png" this expects 90, 165, 90, 255. The file has no alpha, and the
            // texture gives it as fully opaque.
            Assert.Equal(new byte[] { (byte)shade, (byte)(255 - shade), 90, 255 }, texture.Pixels[middle..(middle + 4)]);
        }

        // A placeholder sets Shown as well, so GridFilled and SlotOf work for the damaged picture
        // too.
        var slot = SlotOf(gallery, damaged);
        Assert.True(slot.Placeholder!.ActiveSelf);
        Assert.False(slot.Thumbnail!.Object.ActiveSelf);

        // Shown again after the gallery closed and opened, it is not told again.
        Click(host, "close", "panel");
        Click(host, "gallery");
        // Waits for the listing as well as for the thumbnails, so the warnings are counted when
        // the reopened grid has settled.
        WaitFor(host, () => !gallery.Listing && GridFilled(gallery));
        // Exactly one: no warning at all would fail here just as a repeated one does.
        Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(damaged, StringComparison.Ordinal));

        // Shown whole, it is the placeholder too.
        Click(host, $"slot {slot.Index}");
        WaitFor(host, () => gallery.ShowsWholePicture);
        Assert.True(Find(host, "placeholder", "full view").ActiveSelf);
        Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(damaged, StringComparison.Ordinal));
    }

    [Fact]
    public void Left_right_the_arrows_and_a_swipe_go_through_the_pictures_each_shown_whole()
    {
        var pictures = new WatchedFolder();
        string[] newestFirst = ["d.png", "c.png", "b.png", "a.png"];
        for (var i = 0; i < newestFirst.Length; i++)
        {
            // An offset of -i minutes makes "d.png" the newest. The shades are 0, 40, 80 and 120,
            // and 192 by 108 has the same proportions as the full view's 1600 by 900, so the
            // picture fills it.
            pictures.PutPicture(newestFirst[i], -i, (byte)(40 * i), 192, 108);
        }

        var host = OpenGallery(pictures);
        var gallery = GalleryOf(host);
        WaitFor(host, () => GridFilled(gallery));
        Click(host, $"slot {SlotOf(gallery, "d.png").Index}");
        // Compares textures by identity, since what matters is how many texture objects are in use
        // and not what they hold.
        var wholeTextures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        void ShowsWhole(string name)
        {
            // The name changes with the input itself, before the picture has been decoded, so it
            // is checked ahead of the wait.
            Assert.Equal(name, gallery.ShownPicture);
            WaitFor(host, () => gallery.ShowsWholePicture);
            var texture = gallery.FullPicture!.Texture!;
            Assert.Equal((1600, 900), (texture.Width, texture.Height));
            // Worked out from the place in newestFirst, as when the file was made: "b.png" is at
            // 2, so 80, and its middle pixel is 80, 175, 90, 255.
            var shade = 40 * Array.IndexOf(newestFirst, name);
            var middle = (texture.Height / 2 * texture.Width + texture.Width / 2) * 4;
            Assert.Equal(new byte[] { (byte)shade, (byte)(255 - shade), 90, 255 }, texture.Pixels[middle..(middle + 4)]);
            wholeTextures.Add(texture);
        }

        ShowsWhole("d.png");
        // At the newest picture there is nothing to the left, and the view stays instead of
        // wrapping round to the oldest.
        Key(host, Engine.Input.Key.Left);
        Assert.Equal("d.png", gallery.ShownPicture);
        Key(host, Engine.Input.Key.Right);
        ShowsWhole("c.png");
        Click(host, "next");
        ShowsWhole("b.png");
        // A swipe to the left moves on to the older picture, and one to the right goes back to the
        // newer.
        Swipe(host, -400);
        ShowsWhole("a.png");
        // At the oldest picture the arrow is gone, and the Right key below has no effect either.
        Assert.DoesNotContain(host.World.Objects, o => o.Name == "next" && o.ActiveInHierarchy);
        Key(host, Engine.Input.Key.Right);
        Assert.Equal("a.png", gallery.ShownPicture);
        Swipe(host, 400);
        ShowsWhole("b.png");

        // Quickly through two pictures: only the one stopped at is shown whole.
        Click(host, "previous");
        Click(host, "previous");
        ShowsWhole("d.png");

        // The pictures shown whole take turns in two textures, whatever the number of pictures.
        Assert.Equal(2, wholeTextures.Count);

        // Escape goes back to the grid, then closes the gallery.
        Key(host, Engine.Input.Key.Escape);
        Assert.True(gallery.IsOpen);
        Assert.Null(gallery.ShownPicture);
        Key(host, Engine.Input.Key.Escape);
        Assert.False(gallery.IsOpen);
    }

    /// <summary>
    /// Moves by the given pixels in four steps with a frame after each, so the game sees a path and
    /// not a jump. For -400 the pointer goes from x 960 through 860, 760 and 660 to 560, with a
    /// slight offset upwards.
    /// </summary>
    private static void Swipe(HeadlessHost host, float by)
    {
        var from = new Vector2(960, 500);
        host.PointerDown(from);
        host.Step();
        for (var step = 1; step <= 4; step++)
        {
            host.PointerMove(from + new Vector2(by * step / 4, 10));
            host.Step();
        }

        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void Deleting_asks_first_and_a_yes_deletes_the_picture_and_shows_the_next_one()
    {
        var pictures = new WatchedFolder();
        // The minutes make the order c, b, a from newest to oldest, and the middle one is opened
        // so that it has a neighbour on both sides.
        foreach (var (name, minutes) in new[] { ("c.png", 3), ("b.png", 2), ("a.png", 1) })
        {
            pictures.PutPicture(name, minutes, (byte)(minutes * 50));
        }

        var host = OpenGallery(pictures);
        var gallery = GalleryOf(host);
        WaitFor(host, () => GridFilled(gallery));
        Click(host, $"slot {SlotOf(gallery, "b.png").Index}");

        // No, N and Escape each keep the picture and the full view.
        foreach (var no in new[] { "no", "N", "Escape" })
        {
            Key(host, Engine.Input.Key.Delete);
            Assert.True(gallery.PromptShown);
            if (no == "no")
            {
                Click(host, "no");
            }
            else
            {
                // The text is the name of the enum member, so "N" and "Escape" turn straight into
                // keys.
                Key(host, Enum.Parse<Key>(no));
            }

            Assert.False(gallery.PromptShown);
            Assert.Equal("b.png", gallery.ShownPicture);
        }

        // List is called from this thread and notes it in ReadingThreads, so a case that does this
        // cannot also check that the frame loop reads nothing.
        Assert.Equal(3, pictures.List().Count);

        // Yes by the key: the next (older) picture takes its place, in the full view and the grid.
        Key(host, Engine.Input.Key.Delete);
        Key(host, Engine.Input.Key.Y);
        // The view moves on at once, while the file may go a little later. That is why the folder
        // is waited for only after this check.
        Assert.Equal("a.png", gallery.ShownPicture);
        WaitFor(host, () => pictures.List().Count == 2);
        Assert.Equal(["c.png", "a.png"], pictures.List().Select(p => p.Name));
        Assert.Equal(["c.png", "a.png"], gallery.Pictures.Select(p => p.Name));

        // Yes by the buttons on the last picture: the one before it shows.
        Click(host, "delete");
        Click(host, "yes");
        // "a.png" was the oldest, with nothing after it, so the view steps back to the newer
        // neighbour.
        Assert.Equal("c.png", gallery.ShownPicture);
        Key(host, Engine.Input.Key.Escape);
        WaitFor(host, () => GridFilled(gallery));
        Assert.Equal(["c.png"], gallery.Slots.Where(s => s.Object.ActiveSelf).Select(s => s.Shown));

        // The last one gone, the grid says the folder is empty.
        Click(host, $"slot {SlotOf(gallery, "c.png").Index}");
        Key(host, Engine.Input.Key.Delete);
        Key(host, Engine.Input.Key.Y);
        // With no neighbour on either side the full view closes by itself, and no Escape is
        // needed.
        Assert.Null(gallery.ShownPicture);
        Assert.True(Find(host, "empty").ActiveSelf);
        WaitFor(host, () => pictures.List().Count == 0);
        Assert.DoesNotContain(gallery.Slots, s => s.Object.ActiveSelf);
    }

    /// <summary>
    /// Two thousand pictures paged through from the first row to the last, then
    /// wheeled and dragged back a little: every page's thumbnails come in, yet
    /// only a few screens of them are ever kept, the frame loop reads no
    /// picture, and no frame fills more than a few textures.
    /// </summary>
    [Fact]
    public void A_folder_of_two_thousand_pictures_scrolls_end_to_end_with_few_thumbnails_kept_and_none_read_on_the_frame_loop()
    {
        const int count = 2000;
        var pictures = new WatchedFolder();
        // Encoded once and stored under each name, which keeps the setup quick.
        var png = Png(120);
        for (var i = 0; i < count; i++)
        {
            // Each picture is a minute older than the one before, so the number in its name is
            // also its index in the gallery.
            pictures.Inner.Put($"picture {i:0000}.png", png, s_monday.AddMinutes(-i));
        }

        var host = OpenGallery(pictures);
        var gallery = GalleryOf(host);
        Assert.Equal(count, gallery.Pictures.Count);
        // The revision last seen for each texture, by identity. A changed revision means that the
        // texture was given new pixels.
        var filled = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
        var mostKept = 0;
        // Steps one frame and measures it. Later input goes through this and not through Click or
        // Key, whose frames would escape the count.
        void Frame()
        {
            host.Step();
            mostKept = Math.Max(mostKept, gallery.Thumbnails!.Count);
            var fills = 0;
            foreach (var texture in gallery.Slots.Select(s => s.Thumbnail!.Texture).OfType<Texture>())
            {
                // A texture counts as filled when it turns up for the first time or when its
                // revision differs from the last frame's. Slots without a texture were dropped
                // before.
                if (!filled.TryGetValue(texture, out var revision) || revision != texture.Revision)
                {
                    fills++;
                    filled[texture] = texture.Revision;
                }
            }

            Assert.InRange(fills, 0, Gallery.TexturesPerFrame);
        }

        // Runs at least one frame before it looks, since the grid still counts as filled until the
        // input just given has been handled. It ends when the thumbnails are in and the scrolling
        // has come to rest.
        void Settle()
        {
            var clock = Stopwatch.StartNew();
            do
            {
                Frame();
                Thread.Sleep(1);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the thumbnails did not come in");
            }
            while (!GridFilled(gallery) || gallery.Scroll!.Velocity != Vector2.Zero);
        }

        Settle();
        var pages = 0;
        while (!gallery.Slots.Any(s => s.Object.ActiveSelf && s.Index == count - 1))
        {
            host.TapKey(Engine.Input.Key.PageDown);
            Settle();
            // Allows one press for each row, so a Page Down that stops moving fails here instead
            // of looping without end.
            Assert.True(++pages <= count / Gallery.Columns, "Page Down never reached the last row");
        }

        Assert.Equal(count - 1, SlotOf(gallery, $"picture {count - 1:0000}.png").Index);
        var bottom = gallery.ScrollOffset;
        host.TurnWheel(new Vector2(960, 540), 3);
        Settle();
        // The offset grows towards the last row, so three notches up take away three rows. Half a
        // pixel is allowed for rounding.
        Assert.Equal(bottom - 3 * Gallery.RowStep, gallery.ScrollOffset, 0.5f);

        // A drag down the screen (engine pixels count up from its bottom) shows earlier rows.
        var wheeled = gallery.ScrollOffset;
        var grid = Find(host, "grid").GetComponent<WidgetRect>()!.ScreenBounds.Center;
        host.PointerDown(grid);
        Frame();
        for (var step = 1; step <= 5; step++)
        {
            // Five moves of 60 take the pointer 300 pixels down. The check below asks for more
            // than 200, so it does not depend on the exact distance.
            host.PointerMove(grid - new Vector2(0, 60 * step));
            Frame();
        }

        host.PointerUp();
        Settle();
        Assert.True(gallery.ScrollOffset < wheeled - 200, $"the drag left the grid at {gallery.ScrollOffset}, from {wheeled}");
        host.TapKey(Engine.Input.Key.Home);
        Settle();
        Assert.Equal(0, gallery.Slots.Where(s => s.Object.ActiveSelf).Min(s => s.Index));

        // The lower bound shows that thumbnails were counted at all, and the upper one is the
        // gallery's own limit.
        Assert.InRange(mostKept, 1, Gallery.ThumbnailsKept);
        // The host is stepped on this thread, so its id stands for the frame loop. It must be
        // missing from the calls of List as well as those of Read.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, pictures.ReadingThreads);
        // Between 2000 and 6000 calls: each picture is read on the way down, and some again after
        // their thumbnails were dropped, but not frame after frame.
        Assert.InRange(pictures.ReadingThreads.Count, count, 3 * count);
    }
}

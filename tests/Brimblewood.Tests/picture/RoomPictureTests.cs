/*
 * Plays the kitchen of the full game from the camera button to files on the disk, with data and
 * pictures both under a temporary directory. OpenKitchen brings the game through the main menu
 * into the room, and PreviewThenPress takes a picture of one colour and presses a button of the
 * preview. The colour identifies the picture later, in the shared, stored and kept files.
 * StepUntil runs frames until the background writing shows its effect, and the stopped clock makes
 * the file names predictable.
 */
using System.Diagnostics;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Picture;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Tests.Picture;

/// <summary>
/// The real room's camera, preview, Save and Share, played with the pointer on
/// a data folder on the disk. The pictures are written beside the frame loop,
/// so these runs step until they are done, however fast the frames go.
/// </summary>
public sealed class RoomPictureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one gets a directory of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("brimblewood-pictures-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The room's one stored picture, replaced by the next store. The kept copies in KeptFolder
    /// gather instead.
    /// </summary>
    private string PicturePath => Path.Combine(_root, "TempImages", "Kitchen.png");

    /// <summary>Notes, at the moment of sharing, what each attached file holds then (null: no such file).</summary>
    private sealed class SnapshotShareSheet : IShareSheet
    {
        /// <summary>
        /// Contents runs parallel to the request's Files, with null for a file that was not there.
        /// </summary>
        public List<(ShareRequest Request, byte[]?[] Contents)> Shared { get; } = [];

        public ShareOutcome Outcome { get; set; } = ShareOutcome.PictureCopied;

        public ShareOutcome Share(ShareRequest request)
        {
            // Read inside the call, because a later look could find a file that was finished only
            // after it had been handed over.
            Shared.Add((request, request.Files.Select(f => File.Exists(f) ? File.ReadAllBytes(f) : null).ToArray()));
            return Outcome;
        }
    }

    /// <summary>A disk that has no room left for pictures; everything else is written as usual.</summary>
    private sealed class FullForPictures(IDataFolder disk) : DataFolderDecorator(disk)
    {
        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
        {
            // The slash limits the failure to files inside the folder: "TempImages/Kitchen.png" is
            // refused, while the settings still go through.
            if (relativePath.StartsWith(DialogSavePictureManager.PictureFolder + "/", StringComparison.Ordinal))
            {
                throw new IOException("No space left on device");
            }

            Inner.WriteAllBytes(relativePath, bytes);
        }
    }

    /// <summary>A clock standing still at 18:30:12 on Christmas Eve: every picture is taken in the same second.</summary>
    private sealed class StoppedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 12, 24, 18, 30, 12, TimeSpan.Zero);

        /// <summary>
        /// The names carry local time, so the zone is fixed too. Otherwise 18.30.12 would depend on
        /// the machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private sealed record Room(HeadlessHost Host, BlankScreenCapture Capture, SnapshotShareSheet Share, RecordingFileBrowser Browser);

    private string KeptFolder => Path.Combine(_root, "Pictures", "Brimblewood");

    private Room OpenKitchen(IDataFolder folder)
    {
        var log = new DebugLog();
        var settings = new JsonSettingsStore(folder, log);
        // The same store is handed to the game below, so unlike a store over a shared folder it
        // needs no flush here.
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        var capture = new BlankScreenCapture();
        var share = new SnapshotShareSheet();
        var browser = new RecordingFileBrowser();
        var services = DeviceServices.Recording(folder, settings) with
        {
            Share = share,
            ScreenCapture = capture,
            Pictures = new DiskPictureFolder(KeptFolder),
            FileBrowser = browser,
            Clock = new StoppedClock(),
        };
        // The fixed seed keeps the game's random choices the same from run to run.
        var host = new HeadlessHost(GameSetup.CreateScenes(), seed: 7, services, log);
        GameRuntime.Attach(host.World);
        host.Start();
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        host.World.Scenes.Load(GameScenes.Kitchen);
        host.Step(3);
        return new Room(host, capture, share, browser);
    }

    /// <summary>
    /// Gives null for an object that is hidden or missing, so it serves both to wait for something
    /// and to check that it has gone.
    /// </summary>
    private static SceneObject? Shown(HeadlessHost host, string name) =>
        host.World.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static void Click(HeadlessHost host, string name)
    {
        // Names the missing object in the failure, which a bare null error would not do.
        var bounds = (Shown(host, name) ?? throw new InvalidOperationException($"\"{name}\" is not on the screen.")).GetComponent<WidgetRect>()!.ScreenBounds;
        host.PointerDown(new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
        host.Step();
        host.PointerUp();
        host.Step();
    }

    private static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // Leaves the loop after 30 seconds at the latest, and the check that follows turns a
        // timeout into a failure.
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
        }

        Assert.True(condition());
    }

    /// <summary>The camera button with the room showing one colour, then the given button of the preview.</summary>
    private static void PreviewThenPress(Room room, Color colour, string button)
    {
        // Set before the click, since the picture is captured in the frames that the click runs.
        room.Capture.ClearColor = colour;
        Click(room.Host, "camera");
        Assert.NotNull(Shown(room.Host, "Tazzle"));
        Click(room.Host, button);
    }

    /// <summary>
    /// The four bytes a pixel of this colour has in the file: 0.5, 0.25, 1 and full alpha give 128,
    /// 64, 255, 255.
    /// </summary>
    private static byte[] Rgba(Color c) => [.. new[] { c.R, c.G, c.B, c.A }.Select(v => (byte)MathF.Round(v * 255))];

    [Fact]
    public void Share_right_after_a_preview_hands_over_that_picture_already_whole_each_time()
    {
        var room = OpenKitchen(new DiskDataFolder(_root));
        // Two different colours, so that handing over the previous picture a second time would be
        // noticed.
        Color[] colours = [new(0.5f, 0.25f, 1f), new(1f, 0.75f, 0f)];

        for (var i = 0; i < colours.Length; i++)
        {
            PreviewThenPress(room, colours[i], "share");
            Menu.GatePlay.PassGate(room.Host);
            // The share goes out only when the gate is passed and the file is written, so the
            // number of frames is open.
            StepUntil(room.Host, () => room.Share.Shared.Count == i + 1);

            // Each picture is its own file in the player's pictures folder, however quickly they follow each other.
            var (request, contents) = room.Share.Shared[i];
            Assert.Equal(KeptFolder, Path.GetDirectoryName(Assert.Single(request.Files)));
            Assert.Equal(i + 1, Directory.GetFiles(KeptFolder).Length);
            // A null here means that the share came before the file was on the disk.
            var shared = PngCodec.Decode(contents[0] ?? throw new Xunit.Sdk.XunitException("The shared picture was not on the disk yet."), "shared");
            Assert.Equal((1920, 1080, PixelFormat.Rgba32), (shared.Width, shared.Height, shared.Format));
            Assert.Equal(Rgba(colours[i]), shared.Pixels[..4]);
            // Closes the preview, so that the camera button can be used for the next picture.
            Click(room.Host, "close");
        }

        Assert.Equal("Kitchen", room.Host.World.Scenes.Active.Name);
    }

    public static TheoryData<string> UnwritableFolders => ["TempImages is a file", "the disk is full"];

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_picture_that_cannot_be_written_keeps_the_player_in_the_room_tells_why_and_is_never_shared(string fault)
    {
        IDataFolder folder = new DiskDataFolder(_root);
        string reason;
        if (fault == "TempImages is a file")
        {
            // A file takes the name that the folder needs, so nothing can be written beneath it.
            // The log then has to mention that name.
            File.WriteAllText(Path.Combine(_root, "TempImages"), "not a folder");
            reason = "TempImages";
        }
        else
        {
            // An older picture of this room is on the disk: it must not be passed off as the new one.
            folder.WriteAllBytes("TempImages/Kitchen.png", PngCodec.Encode(Texture.Filled("older", 64, 36, PixelFormat.Rgb24, 1, 2, 3)));
            // Wrapped only after the older picture was written, since the wrapper would have
            // refused that as well.
            folder = new FullForPictures(folder);
            reason = "No space left on device";
        }

        var room = OpenKitchen(folder);
        var host = room.Host;
        PreviewThenPress(room, new Color(0.5f, 0.25f, 1f), "save");
        StepUntil(host, () => Shown(host, "picture not saved") is not null);
        // Half a second more at 60 frames a second, in case the game would still leave the room
        // after showing the notice.
        host.Step(30);

        Assert.Equal("Kitchen", host.World.Scenes.Active.Name);
        Assert.False(ChangingDefault.instance!.LoadingScreen!.ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(Shown(host, "picture not saved")!.GetComponentInChildren<TextLabel>()!.Text));
        Assert.Contains(host.LogLines.Texts, line => line.Contains("\"TempImages/Kitchen.png\" could not be written") && line.Contains(reason));

        // The preview is still open after the failed save. Its share has no written file to offer,
        // so the text goes out alone and the older picture stays out of it.
        Click(host, "share");
        Menu.GatePlay.PassGate(host);
        StepUntil(host, () => room.Share.Shared.Count == 1);
        Assert.Empty(room.Share.Shared[0].Request.Files);
        Assert.StartsWith("Brimblewood - Download Now !- ", room.Share.Shared[0].Request.Text);

        // The notice goes away by itself; the room is still open.
        host.Step((int)(DialogSavePictureManager.NoticeSeconds * 60) + 10);
        Assert.Null(Shown(host, "picture not saved"));
        Assert.Equal("Kitchen", host.World.Scenes.Active.Name);
    }

    /// <summary>
    /// Demands exactly one visible toast, so it throws when none or several are active.
    /// </summary>
    private static Toast ShownToast(HeadlessHost host) =>
        host.World.Objects.Select(o => o.GetComponent<Toast>()).OfType<Toast>().Single(t => t.Object.ActiveInHierarchy);

    [Fact]
    public void Every_stored_picture_is_kept_under_a_name_of_its_own_and_the_next_screen_says_where()
    {
        var room = OpenKitchen(new DiskDataFolder(_root));
        var host = room.Host;
        Color[] colours = [new(0.5f, 0.25f, 1f), new(1f, 0.75f, 0f)];
        for (var i = 0; i < colours.Length; i++)
        {
            PreviewThenPress(room, colours[i], "save");
            StepUntil(host, () => host.World.Scenes.Active.Name == GameScenes.LevelSelection);
            // The scene is active by now, and one more frame lets its toast take up the news.
            host.Step();
            Assert.Equal("Saved to Pictures ▸ Brimblewood", ShownToast(host).ShownText);

            // Taken in the same second, the second picture gets a number rather than the first one's place.
            string[] names = ["Kitchen 2026-12-24 18.30.12.png", "Kitchen 2026-12-24 18.30.12 (2).png"];
            // The first round expects one name, the second both. The two sides are sorted because
            // a directory listing has no fixed order.
            Assert.Equal(names[..(i + 1)].Order(StringComparer.Ordinal), Directory.GetFiles(KeptFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            var kept = PngCodec.Decode(File.ReadAllBytes(Path.Combine(KeptFolder, names[i])), "kept");
            Assert.Equal(Rgba(colours[i]), kept.Pixels[..4]);
            // The kept copy matches the stored file byte for byte. This is compared within each
            // round, since the second picture replaces the first in PicturePath.
            Assert.Equal(File.ReadAllBytes(PicturePath), File.ReadAllBytes(Path.Combine(KeptFolder, names[i])));

            if (i == 0)
            {
                // Opening the folder also clears the message. The kitchen is then loaded again for
                // the second picture.
                Click(host, "open folder");
                Assert.Equal([KeptFolder], room.Browser.OpenedFolders);
                Assert.Equal(string.Empty, ShownToast(host).ShownText);
                host.World.Scenes.Load(GameScenes.Kitchen);
                host.Step(3);
            }
        }

        // The word goes away by itself, and a later visit of the screen has no news to tell.
        host.Step((int)(ShownToast(host).Seconds * 60) + 5);
        Assert.Equal(string.Empty, ShownToast(host).ShownText);
        // Taking the news uses it up. It is held statically, so anything left over would reach the
        // next screen that asks.
        Assert.Null(KeptPictureNews.Take());
    }

    [Fact]
    public void A_picture_that_cannot_be_kept_in_the_pictures_folder_is_still_stored_and_the_player_is_told_so()
    {
        // The parent folder exists, but a file holds the last part of the path, so the pictures
        // folder cannot be made.
        Directory.CreateDirectory(Path.GetDirectoryName(KeptFolder)!);
        File.WriteAllText(KeptFolder, "a file where the folder should be");
        var room = OpenKitchen(new DiskDataFolder(_root));
        var host = room.Host;
        PreviewThenPress(room, new Color(0.5f, 0.25f, 1f), "save");
        StepUntil(host, () => host.World.Scenes.Active.Name == GameScenes.LevelSelection);
        host.Step();

        Assert.Equal(Toast.SavedInGameOnlyText, ShownToast(host).ShownText);
        // The store and the kept copy are separate writes, so the failure of one leaves the other
        // in place.
        Assert.True(File.Exists(PicturePath));
        Assert.Contains(host.LogLines.Texts, line => line.Contains("\"Kitchen 2026-12-24 18.30.12\" could not be kept"));
    }

    /// <summary>
    /// What the player is told for each result. When the picture itself was not copied, the message
    /// says where to find it.
    /// </summary>
    public static TheoryData<ShareOutcome, string> ShareOutcomes => new()
    {
        { ShareOutcome.PictureCopied, "Picture copied: paste it anywhere!" },
        { ShareOutcome.TextCopied, "Link copied. Your picture is in Pictures ▸ Brimblewood." },
        { ShareOutcome.NothingCopied, "Your picture is in Pictures ▸ Brimblewood." },
    };

    [Theory]
    [MemberData(nameof(ShareOutcomes))]
    public void A_share_tells_what_it_copied_and_hands_over_the_kept_picture_once(ShareOutcome outcome, string told)
    {
        var room = OpenKitchen(new DiskDataFolder(_root));
        // Read by the share sheet when it returns, so it has to be set before the share is made.
        room.Share.Outcome = outcome;
        PreviewThenPress(room, new Color(0.5f, 0.25f, 1f), "share");
        Menu.GatePlay.PassGate(room.Host);
        StepUntil(room.Host, () => room.Share.Shared.Count == 1);
        room.Host.Step();
        Assert.Equal(told, ShownToast(room.Host).ShownText);

        // Sharing the same picture again, or storing it, keeps no second copy.
        Click(room.Host, "share");
        Menu.GatePlay.PassGate(room.Host);
        StepUntil(room.Host, () => room.Share.Shared.Count == 2);
        // The second share names the same path, so it uses the kept file again instead of writing
        // another.
        Assert.Equal(room.Share.Shared[0].Request.Files, room.Share.Shared[1].Request.Files);
        Click(room.Host, "save");
        StepUntil(room.Host, () => room.Host.World.Scenes.Active.Name == GameScenes.LevelSelection);
        // Two shares and a save of one picture leave a single file. A second copy would have
        // appeared beside it with a number, as the clock stands still.
        Assert.Single(Directory.GetFiles(KeptFolder));
    }
}

/*
 * Checks the manager that takes, stores and shares a room's picture, and the card that later shows
 * it, in small scenes built by hand. Open sets up a "Kitchen" scene over recording services and
 * returns the objects a case needs as a Room. A picture is captured while a frame is drawn, so a
 * case asks for it and then steps the host. Stored then waits for the encoding and decodes the
 * file. ShowCard takes the other direction, with LoadImage reading what the folder already holds.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Picture;
using Brimblewood.Room;
using Brimblewood.Tests.Menu;

namespace Brimblewood.Tests.Picture;

public class PictureTests
{
    private sealed record Room(HeadlessHost Host, DialogSavePictureManager Pictures, SceneObject LoadingScreen, MemoryDataFolder Folder, RecordingAnalytics Analytics, RecordingShareSheet Share, BlankScreenCapture Capture);

    private static Room Open(MemoryDataFolder? folder = null)
    {
        folder ??= new MemoryDataFolder();
        var analytics = new RecordingAnalytics();
        var share = new RecordingShareSheet();
        // The colour that the captured picture will have: 0.5, 0.25 and 1 become the bytes 128, 64
        // and 255.
        var capture = new BlankScreenCapture { ClearColor = new Color(0.5f, 0.25f, 1f) };
        var log = new Engine.Diagnostics.DebugLog();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Analytics = analytics, Share = share, ScreenCapture = capture };
        // Filled in by the scene's callback below, which has run by the time the Room is built at
        // the end.
        DialogSavePictureManager? pictures = null;
        SceneObject? loading = null;
        var host = new HeadlessHost(new SceneList().Add("Kitchen", world =>
        {
            var canvas = world.CreateObject("room canvas").AddComponent<Canvas>();
            loading = world.CreateObject("loading screen");
            // Starts hidden, so that its showing later can be put down to the store.
            loading.SetActive(false);
            world.CreateObject("surfaces").AddComponent<ChangingDefault>().LoadingScreen = loading;
            var obj = world.CreateObject("pictures");
            obj.AddComponent<AudioSource>().Clip = new AudioClip("shutter", 44100, 1, new byte[4410]);
            pictures = obj.AddComponent<DialogSavePictureManager>();
            pictures.Content = canvas;
            // Decides both the reported event, "KitchenCompleted", and the stored file,
            // "TempImages/Kitchen.png".
            pictures.fileName = "Kitchen";
            pictures.PhotoDialogue = world.CreateObject("preview");
            pictures.PhotoDialogue.SetActive(false);
            pictures.Frame = world.CreateObject("frame", pictures.PhotoDialogue);
            pictures.Frame.AddComponent<RawImage>();
            pictures.Frame.SetActive(false);
            var gate = world.CreateObject("gate");
            pictures.Gate = gate.AddComponent<GrownUpGate>();
            gate.SetActive(false);
        }), services: services, log: log);
        GameRuntime.Attach(host.World);
        host.Start();
        host.Step();
        return new Room(host, pictures!, loading!, folder, analytics, share, capture);
    }

    private static Texture Stored(Room room)
    {
        // Encoding runs beside the frame loop; quitting (or a loading screen) waits for it.
        room.Host.World.GetSystem<PictureWrites>().FinishAll();
        Assert.True(room.Host.World.GetSystem<PictureWrites>().IsIdle);
        return PngCodec.Decode(room.Folder.ReadAllBytes("TempImages/Kitchen.png"), "Kitchen");
    }

    [Fact]
    public void Storing_without_a_preview_reports_captures_rgb_without_widgets_writes_and_shows_the_loading_screen()
    {
        var room = Open();
        // Stays null if no frame is drawn, and the check below fails on null as it does on true.
        bool? canvasOnWhenCaptured = null;
        // Runs while the frame is drawn, the one moment at which the room's canvas has to be off.
        room.Host.World.SetDrawing(() => canvasOnWhenCaptured = room.Pictures.Content!.Enabled);

        room.Pictures.StorePhoto();
        // Reported by the call itself, before any frame has captured the picture.
        Assert.Equal(["KitchenCompleted"], room.Analytics.Events);
        room.Host.Step();

        Assert.False(canvasOnWhenCaptured);
        Assert.True(room.Pictures.Content!.Enabled);
        var picture = Stored(room);
        // The file is written by now, and the manager needs one more frame to notice it and bring
        // up the loading screen.
        room.Host.Step();
        Assert.True(room.LoadingScreen.ActiveSelf);
        Assert.Equal((1920, 1080, PixelFormat.Rgb24), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(new byte[] { 128, 64, 255 }, picture.Pixels[..3]);
        // The shutter belongs to the preview, so a store without one makes no sound.
        Assert.Empty(room.Pictures.camerasound!.Voices);
        Assert.EndsWith("TempImages/Kitchen.png", room.Pictures.imageFinalPath);
    }

    [Fact]
    public void A_preview_shows_the_picture_with_the_shutter_and_a_later_store_writes_it_without_capturing_again()
    {
        var room = Open();
        room.Pictures.TakePhoto();
        room.Host.Step();

        Assert.True(room.Pictures.PhotoDialogue!.ActiveSelf);
        // The object was created as "frame", and taking the photo gives it this name.
        Assert.Equal("Tazzle", room.Pictures.Frame!.Name);
        Assert.Same(room.Pictures.textureToSave, room.Pictures.Frame.GetComponent<RawImage>()!.Texture);
        Assert.Single(room.Pictures.camerasound!.Voices);
        Assert.Equal(1, room.Capture.Copies);

        // Each store reports its event, but both use the previewed picture, so the count of copies
        // stays at one.
        room.Pictures.StorePhoto();
        room.Pictures.StorePhoto();
        room.Host.Step(2);
        Assert.Equal(1, room.Capture.Copies);
        // The format tells the two paths apart: a previewed picture is stored with alpha, one
        // stored directly without it.
        Assert.Equal(PixelFormat.Rgba32, Stored(room).Format);
        Assert.Equal(["KitchenCompleted", "KitchenCompleted"], room.Analytics.Events);
    }

    [Fact]
    public void Sharing_before_any_store_sends_the_text_alone_and_after_one_the_picture_too()
    {
        var room = Open();
        room.Pictures.ShareImageToSocialMedia();
        // The request waits behind the gate, and nothing is shared until that is passed.
        Assert.Empty(room.Share.Requests);
        GatePlay.Pass(room.Pictures.Gate!);
        var text = "Brimblewood - Download Now !- https://store.brimblewood.example/store/apps/details?id=com.brimblewood.toyhouse";
        Assert.Equal(text, room.Share.Requests[0].Text);
        Assert.Empty(room.Share.Requests[0].Files);

        // The space, "&" and "=" would break the link if they went in as they are. They have to
        // come out as %20, %26 and %3D.
        room.Pictures.StoreIdentifier = "com.brimblewood.toy house&x=1";
        room.Pictures.TakePhoto();
        room.Host.Step();
        room.Pictures.SavenImage();
        room.Pictures.ShareImageToSocialMedia();
        GatePlay.Pass(room.Pictures.Gate!);
        // Called for its waiting and not for its result. The share goes out in the frame after the
        // picture is written.
        Stored(room);
        room.Host.Step();
        // The time comes from a running clock, so the pattern checks the form of the name and not
        // its value.
        Assert.Matches(@"^memory:pictures/Kitchen \d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d\.png$", Assert.Single(room.Share.Requests[1].Files));
        Assert.EndsWith("id=com.brimblewood.toy%20house%26x%3D1", room.Share.Requests[1].Text);
    }

    private static (HeadlessHost Host, SpriteRenderer Renderer) ShowCard(MemoryDataFolder folder)
    {
        SpriteRenderer? renderer = null;
        // The card's own sprite, recognised by its name and its size of 4 by 4, shows whether the
        // stored picture replaced it.
        var card = new Sprite("card", Texture.Filled("card", 4, 4, PixelFormat.Rgba32, 1, 2, 3));
        var host = TestGame.Start(world =>
        {
            var obj = world.CreateObject("card");
            renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = card;
            var loader = obj.AddComponent<LoadImage>();
            loader.FileName = "Kitchen";
            loader.Renderer = renderer;
        }, folder);
        host.Step();
        return (host, renderer!);
    }

    [Fact]
    public void A_room_card_shows_the_stored_picture_at_100_pixels_a_unit()
    {
        var folder = new MemoryDataFolder();
        var png = PngCodec.Encode(Texture.Filled("p", 192, 108, PixelFormat.Rgb24, 9, 9, 9));
        folder.WriteAllBytes("TempImages/Kitchen.png", png);

        var (host, renderer) = ShowCard(folder);

        Assert.Equal((192, 108), (renderer.Sprite!.Texture.Width, renderer.Sprite.Texture.Height));
        Assert.Equal(100, renderer.Sprite.PixelsPerUnit);
        // A successful load logs the file's length in bytes and then "LoadingImage".
        Assert.Equal([png.Length.ToString(), "LoadingImage"], host.LogLines.Texts.TakeLast(2));
    }

    /// <summary>
    /// The cases are no folder, a folder without the file, and a file that starts like a PNG but
    /// breaks off after seven bytes.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(true, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    public void A_missing_or_damaged_picture_keeps_the_cards_own_and_logs(bool folderExists, byte[]? file)
    {
        var folder = new MemoryDataFolder();
        if (folderExists)
        {
            folder.CreateFolder("TempImages");
        }

        if (file is not null)
        {
            folder.WriteAllBytes("TempImages/Kitchen.png", file);
        }

        var (host, renderer) = ShowCard(folder);

        Assert.Equal("card", renderer.Sprite!.Name);
        var lines = host.LogLines.Texts.ToList();
        Assert.Equal("LoadingImage", lines[^1]);
        // With the folder there, the line before the last names the picture. Without it no such
        // line comes, and the count is checked first because the log may hold a single line.
        Assert.Equal(folderExists, lines.Count >= 2 && lines[^2].Contains("Kitchen"));
    }
}

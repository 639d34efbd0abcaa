using System.Collections;
using Brimblewood.Analytics;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;

namespace Brimblewood.Picture;

/// <summary>
/// The room's camera: takes a picture of the room without the on-screen
/// controls, shows it in a preview, stores it as "TempImages/NAME.png" in the
/// data folder and shares it with a short text. One per room.
/// </summary>
public sealed class DialogSavePictureManager : Component
{
    public const string PictureFolder = "TempImages";
    public const string ShareText = "Brimblewood - Download Now !- ";

    public static DialogSavePictureManager? instance;

    /// <summary>The last picture taken in this room.</summary>
    [NotCopied]
    public Texture? textureToSave;

    /// <summary>The room's widget layer, switched off for the frame that is captured.</summary>
    public Canvas? Content;

    /// <summary>Shows the picture inside the preview dialog.</summary>
    public SceneObject? Frame;

    public SceneObject? PhotoDialogue;

    /// <summary>The stored picture's file name, without extension.</summary>
    public string fileName = "Room";

    [NotCopied]
    public string imageFinalPath = string.Empty;

    [NotCopied]
    public AudioSource? camerasound;

    [NotCopied]
    public ShareRequest? shareRequest;

    /// <summary>Where the shared link points: the store site and the app's identifier there (build settings).</summary>
    public string StoreSite = Menu.BuildSettings.StoreSite;

    public string StoreIdentifier = Menu.BuildSettings.PackageIdentifier;

    static DialogSavePictureManager() => GameRuntime.Resetting += () => instance = null;

    private string RelativePath => $"{PictureFolder}/{fileName}.png";

    public void TakePhoto() => StartRoutine(TakeMyScreenShot());

    public void ShareImage()
    {
        try
        {
            StartRoutine(TakeMyScreenShot());
        }
        catch (Exception ex)
        {
            World.Log.Error(ex.ToString());
        }
    }

    public void StorePhoto() => StartRoutine(store());

    /// <summary>Hides the preview again.</summary>
    public void ClosePreview() => PhotoDialogue?.SetActive(false);

    public void ShowImageOnDialogue()
    {
        PhotoDialogue?.SetActive(true);
        if (Frame is null)
        {
            return;
        }

        if (Frame.GetComponent<RawImage>() is { } picture)
        {
            picture.Texture = textureToSave;
        }

        Frame.Name = "Tazzle";
        Frame.SetActive(true);
    }

    public void SavenImage() => SaveImageForSharing(textureToSave, PictureFolder, fileName);

    /// <summary>Writes the picture as a PNG under the folder, named after <see cref="fileName"/> (the name given is not used).</summary>
    public void SaveImageForSharing(Texture? texture, string directoryName, string pictureName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var folder = World.Services.DataFolder;
        if (!folder.FolderExists(directoryName))
        {
            folder.CreateFolder(directoryName);
        }

        var path = $"{directoryName}/{fileName}.png";
        World.GetSystem<PictureWrites>().Write(texture, path);
        imageFinalPath = folder.FullPath(path);
    }

    /// <summary>Opens the share sheet with the text and the stored picture (none before the first store).</summary>
    public void ShareImageToSocialMedia()
    {
        var link = $"{StoreSite.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(StoreIdentifier)}";
        var files = imageFinalPath.Length > 0 ? new[] { imageFinalPath } : [];
        shareRequest = new ShareRequest(ShareText + link, files);
        World.Services.Share.Share(shareRequest);
    }

    /// <summary>The preview: the room without its controls, then the shutter and the dialog.</summary>
    public IEnumerator TakeMyScreenShot()
    {
        textureToSave = null;
        yield return CaptureWithoutWidgets(PixelFormat.Rgba32);
        camerasound?.Play();
        ShowImageOnDialogue();
    }

    /// <summary>Storing: the event, a picture (taken now only when there is none yet), the file, then the room's loading screen.</summary>
    public IEnumerator store()
    {
        EventReporter.ReportEvent(World.Scenes.Active.Name + "Completed");
        if (textureToSave is null)
        {
            yield return CaptureWithoutWidgets(PixelFormat.Rgb24);
        }

        SavenImage();
        ChangingDefault.instance?.LoadingScreen?.SetActive(true);
    }

    protected override void OnCreate()
    {
        instance = this;
        camerasound = GetComponent<AudioSource>();
    }

    /// <summary>A picture still being encoded is finished before the game ends.</summary>
    protected override void OnApplicationQuit() => World.GetSystem<PictureWrites>().FinishAll();

    private IEnumerator CaptureWithoutWidgets(PixelFormat format)
    {
        if (Content is not null)
        {
            Content.Enabled = false;
        }

        yield return Wait.EndOfFrame;
        var screen = World.Screen;
        textureToSave = World.Services.ScreenCapture.Capture(screen.Width, screen.Height, format, fileName);
        if (Content is not null)
        {
            Content.Enabled = true;
        }
    }
}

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
/// data folder and shares it with a short text. One per room. The file is
/// written beside the game, so storing and sharing wait for it; a picture that
/// could not be written keeps the player in the room with a short notice and
/// is never shared. Every picture taken is also kept, once, in the player's
/// pictures folder under the room's name and the time; the next screen tells
/// the player where a stored one went, and a share says what it copied.
/// </summary>
public sealed class DialogSavePictureManager : Component
{
    public const string PictureFolder = "TempImages";
    public const string ShareText = "Brimblewood - Download Now !- ";

    /// <summary>How long the notice of a picture that could not be saved stays up.</summary>
    public const float NoticeSeconds = 3f;

    private static readonly WorldLocal<DialogSavePictureManager?> s_instance = new();

    public static DialogSavePictureManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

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

    /// <summary>Where the last picture was sent to be stored; empty until the first store.</summary>
    [NotCopied]
    public string imageFinalPath = string.Empty;

    /// <summary>On the room's widget layer: tells the player that a picture could not be saved.</summary>
    public SceneObject? NotSavedNotice;

    [NotCopied]
    public AudioSource? camerasound;

    [NotCopied]
    public ShareRequest? shareRequest;

    /// <summary>Where the shared link points: the store site and the app's identifier there (build settings).</summary>
    public string StoreSite = Menu.BuildSettings.StoreSite;

    public string StoreIdentifier = Menu.BuildSettings.PackageIdentifier;

    /// <summary>Asked before the share sheet gets the picture and the store link.</summary>
    public Menu.GrownUpGate? Gate;

    /// <summary>Tells the player what a share copied.</summary>
    public Menu.Toast? Toast;

    [NotCopied]
    private PictureWrite? _lastWrite;

    /// <summary>The write that keeps the picture taken last in the pictures folder: a picture is kept once, however often it is stored or shared.</summary>
    [NotCopied]
    private PictureWrite? _keepingWrite;

    [NotCopied]
    private Texture? _keptTexture;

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

    /// <summary>
    /// Writes the picture as a PNG under the folder (made when missing), named
    /// after <see cref="fileName"/> (the name given is not used), and keeps a
    /// picture not kept before in the pictures folder as "ROOM DATE TIME.png".
    /// The writing goes on beside the game.
    /// </summary>
    public void SaveImageForSharing(Texture? texture, string directoryName, string pictureName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var path = $"{directoryName}/{fileName}.png";
        var keep = !ReferenceEquals(texture, _keptTexture);
        var keepAs = keep ? PictureNames.For(fileName, World.Services.Clock.GetLocalNow()) : null;
        _lastWrite = World.GetSystem<PictureWrites>().Write(texture, path, keepAs);
        if (keep)
        {
            _keptTexture = texture;
            _keepingWrite = _lastWrite;
        }

        imageFinalPath = World.Services.DataFolder.FullPath(path);
    }

    /// <summary>
    /// Past the grown-up's gate, opens the share sheet with the text and the
    /// last stored picture, once that picture is whole on the disk (none before
    /// the first store, and none when it could not be written: the file there
    /// would be an older one). The picture is the one stored at the tap.
    /// </summary>
    public void ShareImageToSocialMedia()
    {
        var write = _lastWrite;
        var keeping = _keepingWrite;
        var path = imageFinalPath;
        Menu.GrownUpGate.Before(Gate, this, "shared picture's store link", () => StartRoutine(ShareOnceWritten(write, keeping, path)));
    }

    public void HideNotSavedNotice() => NotSavedNotice?.SetActive(false);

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
        var write = _lastWrite!;
        var keeping = _keepingWrite!;
        yield return UntilFinished(write);
        yield return UntilFinished(keeping);
        if (!write.IsWritten)
        {
            TellNotSaved();
            yield break;
        }

        KeptPictureNews.Tell(keeping);
        ChangingDefault.instance?.LoadingScreen?.SetActive(true);
    }

    protected override void OnCreate()
    {
        instance = this;
        camerasound = GetComponent<AudioSource>();
    }

    /// <summary>A picture still being encoded is finished before the game ends.</summary>
    protected override void OnApplicationQuit() => World.GetSystem<PictureWrites>().FinishAll();

    /// <summary>
    /// The share gets the kept copy in the pictures folder, which is the
    /// player's to keep and send on, or the game's own copy when none could be kept.
    /// </summary>
    private IEnumerator ShareOnceWritten(PictureWrite? write, PictureWrite? keeping, string path)
    {
        if (write is not null)
        {
            yield return UntilFinished(write);
            if (keeping is not null)
            {
                yield return UntilFinished(keeping);
            }

            if (!write.IsWritten)
            {
                TellNotSaved();
            }
        }

        var link = $"{StoreSite.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(StoreIdentifier)}";
        var files = write is { IsWritten: true } ? new[] { keeping?.KeptPath ?? path } : [];
        shareRequest = new ShareRequest(ShareText + link, files);
        var outcome = World.Services.Share.Share(shareRequest);
        if (files.Length > 0)
        {
            Toast?.ShowShared(outcome);
        }
    }

    /// <summary>Goes on in the same frame when the picture is already written (or failed at once).</summary>
    private static IEnumerator UntilFinished(PictureWrite write)
    {
        if (!write.IsFinished)
        {
            yield return Wait.Until(() => write.IsFinished);
        }
    }

    private void TellNotSaved()
    {
        if (NotSavedNotice is null)
        {
            return;
        }

        NotSavedNotice.SetActive(true);
        CancelCall(nameof(HideNotSavedNotice));
        CallLater(nameof(HideNotSavedNotice), NoticeSeconds);
    }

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

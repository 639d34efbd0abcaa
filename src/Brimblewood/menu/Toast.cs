using Brimblewood.Engine.Core;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Picture;

namespace Brimblewood.Menu;

/// <summary>
/// A short word to the player at the foot of the screen that goes away by
/// itself, with a button that opens the pictures folder. A screen that starts
/// with a picture just stored says where it went ("Saved to Pictures ▸
/// Brimblewood"); a room says what a share put on the clipboard.
/// </summary>
public sealed class Toast : Component
{
    public const string SavedText = "Saved to ";
    public const string SavedInGameOnlyText = "Saved! (It could not be copied to your pictures folder.)";
    public const string PictureCopiedText = "Picture copied: paste it anywhere!";
    public const string TextCopiedText = "Link copied. Your picture is in ";
    public const string NothingCopiedText = "Your picture is in ";

    /// <summary>How long a toast stays, in seconds.</summary>
    public float Seconds = 5f;

    public SceneObject? Panel;

    public TextLabel? Text;

    /// <summary>Opens the pictures folder; hidden when there is nothing there to show.</summary>
    public SceneObject? OpenFolderButton;

    public string ShownText => Panel is { ActiveSelf: true } && Text is not null ? Text.Text : string.Empty;

    public void Show(string text, bool withFolder)
    {
        if (Panel is null || Text is null)
        {
            return;
        }

        Text.Text = text;
        OpenFolderButton?.SetActive(withFolder);
        Panel.SetActive(true);
        CancelCall(nameof(Hide));
        CallLater(nameof(Hide), Seconds);
    }

    /// <summary>Says what a share did; the picture's place is named when it is not on the clipboard itself.</summary>
    public void ShowShared(ShareOutcome outcome)
    {
        var folder = FolderShown();
        switch (outcome)
        {
            case ShareOutcome.PictureCopied:
                Show(PictureCopiedText, withFolder: true);
                break;
            case ShareOutcome.TextCopied:
                Show(TextCopiedText + folder + ".", withFolder: true);
                break;
            default:
                Show(NothingCopiedText + folder + ".", withFolder: true);
                break;
        }
    }

    public void Hide() => Panel?.SetActive(false);

    public void OpenFolder()
    {
        var pictures = World.Services.Pictures;
        World.Services.FileBrowser.OpenFolder(pictures.Root);
        Hide();
    }

    protected override void OnStart()
    {
        if (KeptPictureNews.Take() is { } news)
        {
            if (news.KeptPath is not null)
            {
                Show(SavedText + FolderShown(), withFolder: true);
            }
            else
            {
                Show(SavedInGameOnlyText, withFolder: false);
            }
        }
    }

    private string FolderShown() => PicturesFolderName.Shown(World.Services.Pictures.Root);
}

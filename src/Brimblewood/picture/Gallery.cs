using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Settings;

namespace Brimblewood.Picture;

/// <summary>
/// The gallery of the player's pictures over the main menu or the room
/// selection: the pictures folder as a grid of thumbnails, newest first, that
/// the wheel, a drag and the keys scroll (<see cref="Gallery"/>'s grid part);
/// a tap shows a picture full screen, where the arrows, the arrow keys and a
/// swipe go through them and a picture can be deleted after a Yes (its full
/// view part). Nothing the folder holds is read or decoded on the frame loop:
/// the listing, every thumbnail and every full view come from workers, and a
/// frame fills at most <see cref="TexturesPerFrame"/> textures, so the menu
/// behind keeps its pace however large the folder is.
/// </summary>
public sealed partial class Gallery : Component
{
    /// <summary>Textures a frame may fill with new pixels: the host's card writes each one, which costs milliseconds on a slow one.</summary>
    public const int TexturesPerFrame = 3;

    /// <summary>The dim, the panel and the full view; hidden while closed.</summary>
    public SceneObject? Panel;

    /// <summary>The friendly line of an empty folder.</summary>
    public SceneObject? EmptyLine;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private List<KeptPicture> _pictures = [];
    private Task<IReadOnlyList<KeptPicture>>? _listing;
    private int _texturesLeft;

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>The pictures shown, newest first; empty until the listing is in.</summary>
    public IReadOnlyList<KeptPicture> Pictures => _pictures;

    /// <summary>True while the folder is being listed.</summary>
    public bool Listing => _listing is not null;

    private IPictureFolder Folder => World.Services.Pictures;

    /// <summary>Shows the panel at once and lists the folder on a worker.</summary>
    public void Open()
    {
        if (Panel is null || IsOpen)
        {
            return;
        }

        Panel.SetActive(true);
        CloseFullView();
        _pictures = [];
        EmptyLine?.SetActive(false);
        PrepareGrid();
        var folder = Folder;
        _listing = Task.Run(folder.List);
    }

    public void Close()
    {
        CloseFullView();
        Panel?.SetActive(false);
        _thumbnails?.Clear();
    }

    /// <summary>Shows the pictures folder in the desktop's file browser.</summary>
    public void OpenFolder() => World.Services.FileBrowser.OpenFolder(Folder.Root);

    protected override void OnTick()
    {
        if (!IsOpen)
        {
            return;
        }

        _texturesLeft = TexturesPerFrame;
        TakeListing();
        TakeThumbnails();
        TakeFullPicture();
        if (World.FindComponent<SettingsPanel>() is { IsOpen: true })
        {
            // The settings panel opened over the gallery takes the keys.
        }
        else if (PromptShown)
        {
            PromptKeys();
        }
        else if (FullViewShown)
        {
            FullViewKeys();
        }
        else
        {
            GridKeys();
        }

        FillGrid();
        FillFullView();
    }

    /// <summary>True when this frame may still fill a texture; counts it.</summary>
    private bool TakeTextureTurn()
    {
        if (_texturesLeft <= 0)
        {
            return false;
        }

        _texturesLeft--;
        return true;
    }

    private void TakeListing()
    {
        if (_listing is not { IsCompleted: true } listing)
        {
            return;
        }

        _listing = null;
        if (listing.IsCompletedSuccessfully)
        {
            _pictures = [.. listing.Result];
        }
        else
        {
            World.Log.Warning($"The pictures folder \"{LogText.OneLine(Folder.Root)}\" cannot be listed ({LogText.OneLine(listing.Exception?.InnerException?.Message)}); the gallery shows it empty.");
            _pictures = [];
        }

        ListChanged();
        ScrollTo(0);
    }

    /// <summary>Says once per picture why it cannot be shown: the placeholder stands in for it.</summary>
    private void Report(string name, string? reason)
    {
        if (reason is not null && _reported.Add(name))
        {
            World.Log.Warning($"The picture \"{LogText.OneLine(Folder.FullPath(name))}\" cannot be shown: {LogText.OneLine(reason)}; a placeholder stands in for it.");
        }
    }

    private void ListChanged()
    {
        EmptyLine?.SetActive(_pictures.Count == 0);
        GridListChanged();
    }
}

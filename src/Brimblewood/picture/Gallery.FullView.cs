using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Picture;

/// <summary>
/// One picture over the whole screen: its thumbnail scaled up at once, then
/// the picture itself decoded on a worker at the size it shows at. The arrows,
/// Left and Right and a swipe go to the next or previous picture; Delete (or
/// the bin) asks first, and Y or N (Escape is No) answers. One picture is
/// decoded at a time: going through pictures quickly decodes only the one
/// stopped at. The worker writes straight into the one of the view's two
/// textures that is not on show, so showing a whole picture makes and copies
/// nothing on the frame loop.
/// </summary>
public sealed partial class Gallery
{
    /// <summary>The box a picture is shown in full, in design pixels.</summary>
    public const float FullWidth = 1600, FullHeight = 900;

    public SceneObject? FullView;

    public RawImage? FullPicture;

    /// <summary>Shown instead of a picture that cannot be read.</summary>
    public SceneObject? FullPlaceholder;

    /// <summary>The picture's file name under it.</summary>
    public TextLabel? Caption;

    public SceneObject? Previous, Next;

    /// <summary>"Delete this picture?", over the full view.</summary>
    public SceneObject? DeletePrompt;

    private readonly List<(string Name, Task Deleting)> _deletions = [];
    private int _fullIndex = -1;
    private string? _fullName;
    private Task<WholePicture>? _decoding;
    private WholePicture? _decoded;
    private bool _showsWhole, _showsStandIn;
    private Texture? _shownWhole, _spareWhole, _standIn;

    public bool FullViewShown => FullView is { ActiveSelf: true };

    public bool PromptShown => DeletePrompt is { ActiveSelf: true };

    /// <summary>The picture the full view shows, if it shows.</summary>
    public string? ShownPicture => FullViewShown ? _fullName : null;

    /// <summary>True once the full view shows the picture decoded at its own size, not its thumbnail.</summary>
    public bool ShowsWholePicture => FullViewShown && _showsWhole;

    public void ShowNext() => Step(1);

    public void ShowPrevious() => Step(-1);

    /// <summary>Back to the grid.</summary>
    public void CloseFullView()
    {
        DeletePrompt?.SetActive(false);
        FullView?.SetActive(false);
        _fullIndex = -1;
        _fullName = null;
        DropDecoded();
    }

    public void AskToDelete()
    {
        if (FullViewShown && _fullName is not null)
        {
            DeletePrompt?.SetActive(true);
        }
    }

    public void CancelDelete() => DeletePrompt?.SetActive(false);

    /// <summary>Deletes the shown picture (on a worker) and moves on to the one after it, or before it when it was the last.</summary>
    public void DeleteShown()
    {
        DeletePrompt?.SetActive(false);
        if (!FullViewShown || _fullName is not { } name || _fullIndex < 0)
        {
            return;
        }

        var folder = Folder;
        _deletions.Add((name, Task.Run(() => folder.Delete(name))));
        World.Log.Info($"The picture \"{LogText.OneLine(folder.FullPath(name))}\" was deleted from the gallery.");
        var index = _fullIndex;
        _pictures.RemoveAt(index);
        _thumbnails?.Forget(name);
        ListChanged();
        if (_pictures.Count == 0)
        {
            CloseFullView();
        }
        else
        {
            ShowPicture(Math.Min(index, _pictures.Count - 1));
        }
    }

    private void OpenFullView(int index)
    {
        FullView?.SetActive(true);
        DeletePrompt?.SetActive(false);
        ShowPicture(index);
    }

    private void Step(int by)
    {
        if (FullViewShown && !PromptShown && _fullIndex + by is var index && index >= 0 && index < _pictures.Count)
        {
            ShowPicture(index);
        }
    }

    private void ShowPicture(int index)
    {
        _fullIndex = index;
        _fullName = _pictures[index].Name;
        DropDecoded();
        _showsWhole = _showsStandIn = false;
        FullPicture?.Object.SetActive(false);
        FullPlaceholder?.SetActive(false);
        Caption?.Text = _fullName;
        Previous?.SetActive(index > 0);
        Next?.SetActive(index < _pictures.Count - 1);
        ScrollToShow(index);
    }

    private void FullViewKeys()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Right))
        {
            ShowNext();
        }
        else if (input.GetKeyDown(Key.Left))
        {
            ShowPrevious();
        }
        else if (input.GetKeyDown(Key.Delete))
        {
            AskToDelete();
        }
    }

    private void PromptKeys()
    {
        if (World.Input.GetKeyDown(Key.Y))
        {
            DeleteShown();
        }
        else if (World.Input.GetKeyDown(Key.N))
        {
            CancelDelete();
        }
    }

    /// <summary>Takes the worker's picture when it is the one shown, and starts the next decode when none runs.</summary>
    private void TakeFullPicture()
    {
        if (_decoding is { IsCompleted: true } done)
        {
            _decoding = null;
            if (done.IsCompletedSuccessfully && done.Result is var picture && picture.Name == _fullName)
            {
                _decoded = picture;
                Report(picture.Name, picture.Reason);
            }
            else if (done.IsCompletedSuccessfully)
            {
                _spareWhole ??= done.Result.Box;
            }
        }

        if (_decoding is null && FullViewShown && _fullName is { } name && !_showsWhole && _decoded is null)
        {
            var folder = Folder;
            var width = (int)MathF.Round(FullWidth * PixelScale);
            var height = (int)MathF.Round(FullHeight * PixelScale);
            var spare = _spareWhole is { PixelsReleased: false } s && s.Width == width && s.Height == height ? s : null;
            _spareWhole = null;
            _decoding = Task.Run(() =>
            {
                var box = spare ?? new Texture("gallery picture", width, height, PixelFormat.Rgba32);
                return new WholePicture(name, box, KeptPictureDecode.FitInto(folder, name, box));
            });
        }

        for (var i = _deletions.Count - 1; i >= 0; i--)
        {
            if (_deletions[i].Deleting is { IsCompleted: true } deleting)
            {
                if (deleting.Exception is { } failure)
                {
                    World.Log.Warning($"The picture \"{LogText.OneLine(Folder.FullPath(_deletions[i].Name))}\" could not be deleted ({LogText.OneLine(failure.InnerException?.Message)}); it shows again the next time the gallery opens.");
                }

                _deletions.RemoveAt(i);
            }
        }
    }

    /// <summary>The whole picture once decoded, else its thumbnail scaled up while it is kept; the placeholder for one that cannot be read.</summary>
    private void FillFullView()
    {
        if (!FullViewShown || _fullName is not { } name || _showsWhole)
        {
            return;
        }

        if (_decoded is { } whole)
        {
            if (whole.Reason is not null)
            {
                ShowPlaceholder();
                DropDecoded();
                _showsWhole = true;
            }
            else if (TakeTextureTurn())
            {
                whole.Box.MarkChanged();
                ShowTexture(whole.Box);
                if (_shownWhole is { } before && before != whole.Box)
                {
                    _spareWhole = before;
                }

                _shownWhole = whole.Box;
                _decoded = null;
                _showsWhole = true;
            }

            return;
        }

        if (!_showsStandIn && _thumbnails is not null && _thumbnails.TryGet(name, out var thumbnail))
        {
            if (!thumbnail.Readable)
            {
                ShowPlaceholder();
                _showsStandIn = true;
            }
            else if (TakeTextureTurn())
            {
                ShowStandIn(thumbnail);
                _showsStandIn = true;
            }
        }
    }

    private void ShowPlaceholder()
    {
        FullPicture?.Object.SetActive(false);
        FullPlaceholder?.SetActive(true);
    }

    /// <summary>A decoded picture not shown after all: its texture is the spare again.</summary>
    private void DropDecoded()
    {
        if (_decoded is { } unused)
        {
            _spareWhole ??= unused.Box;
        }

        _decoded = null;
    }

    /// <summary>Copies the thumbnail into the stand-in's texture (made again only when the screen's size changed).</summary>
    private void ShowStandIn(FittedPicture thumbnail)
    {
        if (_standIn is null || _standIn.PixelsReleased || _standIn.Width != thumbnail.Width || _standIn.Height != thumbnail.Height)
        {
            _standIn = new Texture("gallery picture stand-in", thumbnail.Width, thumbnail.Height, PixelFormat.Rgba32);
        }

        thumbnail.Pixels!.CopyTo(_standIn.Pixels, 0);
        _standIn.MarkChanged();
        ShowTexture(_standIn);
    }

    private void ShowTexture(Texture texture)
    {
        FullPlaceholder?.SetActive(false);
        if (FullPicture is { } image)
        {
            image.Texture = texture;
            image.Object.SetActive(true);
        }
    }

    /// <summary>A picture decoded whole into a texture of the full view, or why it cannot be shown (its texture then unused).</summary>
    private sealed record WholePicture(string Name, Texture Box, string? Reason);
}

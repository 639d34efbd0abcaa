using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Picture;
using Brimblewood.Store;

namespace Brimblewood.Setup;

/// <summary>
/// The room's camera: the picture component with its shutter, and the preview
/// dialog on a layer of its own — the picture in its frame, and Save (the
/// layout first, then the picture), Share and Close. A picture that could not
/// be saved is told on the room's own widget layer, so the notice never shows
/// in a picture.
/// </summary>
internal static class PicturePreview
{
    private const string NotSavedText = "Oh no! Your picture could not be saved.";

    public static DialogSavePictureManager Create(World world, GameAssets assets, string scene, Canvas roomCanvas, SaveManager store)
    {
        var obj = world.CreateObject("DialogSavePictureManager");
        obj.AddComponent<AudioSource>().Clip = assets.Clip("sounds/shutter.ogg");
        var pictures = obj.AddComponent<DialogSavePictureManager>();
        pictures.Content = roomCanvas;
        pictures.fileName = scene;
        pictures.Gate = GrownUpGatePanel.Create(world, assets);

        var canvas = Ui.Canvas(world, "preview canvas", sortOrder: 8);
        var dialog = Ui.Fill(canvas, "preview");
        var dim = Ui.Fill(dialog, "dim").AddComponent<Image>();
        dim.Color = new Color(0.2f, 0.14f, 0.12f, 0.55f);
        Ui.Picture(dialog, "photo frame", assets.Sprite("ui/photo_frame.png"), 960, 470);
        var frame = Ui.Box(dialog, "Frame", 960, 445, 1120, 630);
        frame.AddComponent<RawImage>().RaycastTarget = false;
        frame.SetActive(false);
        pictures.Frame = frame;
        pictures.PhotoDialogue = dialog;

        var save = Ui.Button(dialog, "save", assets.Sprite("ui/button_save.png"), 760, 950);
        Tooltips.Add(save, assets, "Save");
        Ui.Bind(save.OnClick, store, nameof(SaveManager.OnSceneChangeSave));
        Ui.Bind(save.OnClick, pictures, nameof(DialogSavePictureManager.StorePhoto));
        var share = Ui.Button(dialog, "share", assets.Sprite("ui/button_share.png"), 960, 950);
        Tooltips.Add(share, assets, "Share");
        Ui.Bind(share.OnClick, pictures, nameof(DialogSavePictureManager.SavenImage));
        Ui.Bind(share.OnClick, pictures, nameof(DialogSavePictureManager.ShareImageToSocialMedia));
        var close = Ui.Button(dialog, "close", assets.Sprite("ui/button_close.png"), 1160, 950);
        Tooltips.Add(close, assets, "Close");
        Ui.Bind(close.OnClick, pictures, nameof(DialogSavePictureManager.ClosePreview));
        Ui.EscapeClicks(close, BackKeyLayer.PicturePreview);
        dialog.SetActive(false);

        var camera = Ui.Button(roomCanvas.Object, "camera", assets.Sprite("ui/button_camera.png"), 250, 90);
        Tooltips.Add(camera, assets, "Take a picture");
        Ui.Bind(camera.OnClick, pictures, nameof(DialogSavePictureManager.TakePhoto));
        pictures.NotSavedNotice = NoticeTag.Create(roomCanvas.Object, assets, "picture not saved", NotSavedText);
        return pictures;
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Picture;

namespace Brimblewood.Setup;

/// <summary>
/// The gallery button and the gallery it opens, on a layer of its own over the
/// screen (below the settings panel, which can open over it): the cream panel
/// with the grid of thumbnails, the open-folder and close buttons; the full view
/// with its arrows, the bin and its own close button; and the Yes/No prompt
/// before a picture is deleted.
/// </summary>
internal static class GallerySetup
{
    public const string ButtonPicture = "ui/button_gallery.png";

    private const string Placeholder = "ui/picture_placeholder.png";

    /// <summary>The gallery's own pictures, for decoding them with the screen's.</summary>
    public static readonly string[] Art =
    [
        ButtonPicture, "ui/button_gallery_down.png", "ui/button_folder.png", "ui/button_folder_down.png",
        "ui/button_previous.png", "ui/button_previous_down.png", "ui/button_next.png", "ui/button_next_down.png",
        "ui/control_delete.png", "ui/control_delete_down.png", "ui/button_close.png", "ui/button_close_down.png",
        "ui/button_yes.png", "ui/button_yes_down.png", "ui/button_no.png", "ui/button_no_down.png",
        "ui/panel_cream.png", "ui/exit_panel.png", Placeholder,
    ];

    public const string EmptyText = "No pictures yet: take one with the camera in any room";

    private const float Width = 1800, Height = 1000;

    /// <summary>The grid's window on the panel: its centre and width (its height is the gallery's four rows).</summary>
    private const float GridX = Width / 2, GridY = 535, GridWidth = Gallery.Columns * Gallery.ColumnStep;

    /// <summary>The art's outline width, in design pixels, drawn around each thumbnail.</summary>
    private const float Outline = 4;

    private static readonly Color Dim = new(0.2f, 0.14f, 0.12f, 0.5f);

    private static readonly Color Mat = Color.FromHex("#FFF4E0");

    /// <summary>The button at (x, y) of <paramref name="screenCanvas"/>, and the hidden gallery.</summary>
    public static Gallery Create(World world, GameAssets assets, SceneObject screenCanvas, float x, float y, float size)
    {
        var canvas = Ui.Canvas(world, "gallery canvas", sortOrder: 8);
        var gallery = canvas.AddComponent<Gallery>();
        var root = Ui.Fill(canvas, "gallery panel");
        Ui.Fill(root, "dim").AddComponent<Image>().Color = Dim;
        var panel = Ui.Picture(root, "panel", assets.Panel(Tooltips.PlatePicture), 960, 540, new Vector2(Width, Height), hit: true).Object;
        Ui.Label(panel, "title", "Your pictures", Width / 2, 75, 800, 70, 52, Ui.Ink);

        var close = MainMenuScene.PushButton(panel, assets, "close", "ui/button_close.png", Width - 80, 75, 100);
        Tooltips.Add(close, assets, "Close");
        Ui.Bind(close.OnClick, gallery, nameof(Gallery.Close));
        Ui.EscapeClicks(close, BackKeyLayer.Gallery, notWhileHeld: false);

        var folder = MainMenuScene.PushButton(panel, assets, "open folder", "ui/button_folder.png", 80, 75, 100);
        Tooltips.Add(folder, assets, "Open the folder");
        Ui.Bind(folder.OnClick, gallery, nameof(Gallery.OpenFolder));

        CreateGrid(panel, assets, gallery);
        gallery.EmptyLine = Ui.Label(panel, "empty", EmptyText, Width / 2, GridY, 1400, 80, 40, Ui.Ink).Object;
        gallery.EmptyLine.SetActive(false);
        CreateFullView(root, assets, gallery);
        root.SetActive(false);
        gallery.Panel = root;

        var button = MainMenuScene.PushButton(screenCanvas, assets, "gallery", ButtonPicture, x, y, size);
        Tooltips.Add(button, assets, "Gallery");
        Ui.Bind(button.OnClick, gallery, nameof(Gallery.Open));
        return gallery;
    }

    /// <summary>The scrolling window with the slots on its content, which the gallery makes as tall as the rows.</summary>
    private static void CreateGrid(SceneObject panel, GameAssets assets, Gallery gallery)
    {
        var window = Ui.Box(panel, "grid", GridX, GridY, GridWidth, Gallery.ViewportHeight);
        // The window itself takes a drag in the gaps between thumbnails.
        window.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var scroll = window.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = window.World.CreateObject("thumbnails", window);
        var rect = content.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
        rect.Size = new Vector2(GridWidth, Gallery.ViewportHeight);
        scroll.Content = rect;
        gallery.Scroll = scroll;
        gallery.Content = rect;

        var placeholder = assets.Sprite(Placeholder);
        var slots = new GallerySlot[Gallery.SlotRows * Gallery.Columns];
        for (var k = 0; k < slots.Length; k++)
        {
            // The thumbnail lies on a plate of the outline's colour a stroke larger: the art's one outline around every picture.
            var plate = Ui.Box(content, $"slot {k}", 0, 0, Gallery.ThumbWidth + 2 * Outline, Gallery.ThumbHeight + 2 * Outline);
            plate.AddComponent<Image>().Color = Ui.Ink;
            var button = plate.AddComponent<Button>();
            Ui.Bind(button.OnClick, gallery, nameof(Gallery.ShowSlot), k);
            var slot = plate.AddComponent<GallerySlot>();
            var middle = new Vector2(Gallery.ThumbWidth / 2 + Outline, Gallery.ThumbHeight / 2 + Outline);

            // A cream mat under the thumbnail: what shows while it is being read, and around a picture of another shape.
            var mat = Ui.Box(plate, "mat", middle.X, middle.Y, Gallery.ThumbWidth, Gallery.ThumbHeight).AddComponent<Image>();
            mat.Color = Mat;
            mat.RaycastTarget = false;
            var thumbnail = Ui.Box(plate, "thumbnail", middle.X, middle.Y, Gallery.ThumbWidth, Gallery.ThumbHeight).AddComponent<RawImage>();
            thumbnail.RaycastTarget = false;
            slot.Thumbnail = thumbnail;
            slot.Placeholder = Ui.Picture(plate, "placeholder", placeholder, middle.X, middle.Y, new Vector2(Gallery.ThumbWidth, Gallery.ThumbHeight)).Object;
            slot.Place(-1);
            slots[k] = slot;
        }

        gallery.Slots = slots;
    }

    /// <summary>One picture over a darker dim, the arrows at its sides, its name, the bin and a close button under it.</summary>
    private static void CreateFullView(SceneObject root, GameAssets assets, Gallery gallery)
    {
        var view = Ui.Fill(root, "full view");
        var dim = Ui.Fill(view, "dim").AddComponent<Image>();
        dim.Color = new Color(0.16f, 0.11f, 0.09f, 0.96f);
        view.AddComponent<SwipeArea>().Gallery = gallery;
        var picture = Ui.Box(view, "picture", 960, 490, Gallery.FullWidth, Gallery.FullHeight).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        gallery.FullPicture = picture;
        gallery.FullPlaceholder = Ui.Picture(view, "placeholder", assets.Sprite(Placeholder), 960, 490, new Vector2(Gallery.FullWidth, Gallery.FullHeight)).Object;
        gallery.Caption = Ui.Label(view, "name", string.Empty, 520, 1010, 800, 50, 30, Color.FromHex("#FFF4E0"));

        var previous = MainMenuScene.PushButton(view, assets, "previous", "ui/button_previous.png", 80, 490, 110);
        Tooltips.Add(previous, assets, "Previous");
        Ui.Bind(previous.OnClick, gallery, nameof(Gallery.ShowPrevious));
        gallery.Previous = previous.Object;
        var next = MainMenuScene.PushButton(view, assets, "next", "ui/button_next.png", 1840, 490, 110);
        Tooltips.Add(next, assets, "Next");
        Ui.Bind(next.OnClick, gallery, nameof(Gallery.ShowNext));
        gallery.Next = next.Object;

        var delete = MainMenuScene.PushButton(view, assets, "delete", "ui/control_delete.png", 1160, 1010, 100);
        Tooltips.Add(delete, assets, "Delete");
        Ui.Bind(delete.OnClick, gallery, nameof(Gallery.AskToDelete));
        var close = MainMenuScene.PushButton(view, assets, "close", "ui/button_close.png", 1300, 1010, 100);
        Tooltips.Add(close, assets, "Back to the pictures");
        Ui.Bind(close.OnClick, gallery, nameof(Gallery.CloseFullView));
        Ui.EscapeClicks(close, BackKeyLayer.Gallery, notWhileHeld: false);

        gallery.DeletePrompt = DeletePrompt(view, assets, gallery);
        gallery.FullView = view;
        view.SetActive(false);
    }

    private static SceneObject DeletePrompt(SceneObject view, GameAssets assets, Gallery gallery) =>
        YesNoPrompt.Create(view, assets, "delete prompt", "Delete this picture?", "It goes from your pictures folder for good.",
            gallery, nameof(Gallery.DeleteShown), nameof(Gallery.CancelDelete), BackKeyLayer.GalleryPrompt);
}

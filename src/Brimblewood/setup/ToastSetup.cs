using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Setup;

/// <summary>
/// A screen's toast: a cream tag with its text and an "Open folder" button, on
/// a layer over the screen and a room's picture preview (and under the
/// settings panel, the grown-up's gate and a loading screen). Only the button
/// takes the pointer; the tag lets presses through. On the room selection it
/// sits at the foot of the screen; in a room, at the top between the room's
/// buttons and its tabs, clear of the preview's Save, Share and Close.
/// </summary>
internal static class ToastSetup
{
    private const float Height = 100, ButtonWidth = 260;

    /// <summary>The preview's layer: the toast's canvas is made after it, so it draws over it.</summary>
    public const int SortOrder = 8;

    public static Toast AtFoot(World world, GameAssets assets) => Create(world, assets, 960, 985, 1240);

    public static Toast AtRoomTop(World world, GameAssets assets) => Create(world, assets, 1000, 58, 1040);

    private static Toast Create(World world, GameAssets assets, float x, float y, float width)
    {
        var canvas = Ui.Canvas(world, "toast canvas", SortOrder);
        var toast = canvas.AddComponent<Toast>();
        var panel = Ui.Box(canvas, "toast", x, y, width, Height);
        var plate = panel.AddComponent<Image>();
        plate.Sprite = assets.Panel("ui/panel_cream.png");
        plate.RaycastTarget = false;
        var textWidth = width - ButtonWidth - 70;
        toast.Text = Ui.Label(panel, "text", string.Empty, 30 + (textWidth / 2), Height / 2, textWidth, 64, 30, Ui.Ink);

        var open = Ui.Button(panel, "open folder", assets.Panel("ui/panel_pastel.png"), width - 25 - (ButtonWidth / 2), Height / 2, new Vector2(ButtonWidth, 76));
        Ui.Label(open.Object, "text", "Open folder", ButtonWidth / 2, 36, ButtonWidth - 30, 46, 28, Ui.Ink);
        MainMenuScene.SoftClick(open, assets);
        Ui.Bind(open.OnClick, toast, nameof(Toast.OpenFolder));
        toast.OpenFolderButton = open.Object;

        var animator = panel.AddComponent<Animator>();
        animator.States = [MainMenuScene.PopIn];
        animator.DefaultState = MainMenuScene.PopIn.Name;
        toast.Panel = panel;
        panel.SetActive(false);
        return toast;
    }
}

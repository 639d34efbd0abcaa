using System.Numerics;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Setup;

/// <summary>
/// A screen's toast: a cream tag at the foot of the screen with its text and
/// an "Open folder" button, on a layer over the screen and a room's picture
/// preview (and under the settings panel, the grown-up's gate and a loading
/// screen). Only the button takes the pointer; the tag lets presses through.
/// </summary>
internal static class ToastSetup
{
    private const float Width = 1240, Height = 110;

    /// <summary>The preview's layer: the toast's canvas is made after it, so it draws over it.</summary>
    public const int SortOrder = 8;

    public static Toast Create(World world, GameAssets assets)
    {
        var canvas = Ui.Canvas(world, "toast canvas", SortOrder);
        var toast = canvas.AddComponent<Toast>();
        var panel = Ui.Box(canvas, "toast", 960, 985, Width, Height);
        var plate = panel.AddComponent<Image>();
        plate.Sprite = assets.Panel("ui/panel_cream.png");
        plate.RaycastTarget = false;
        toast.Text = Ui.Label(panel, "text", string.Empty, 470, Height / 2, 880, 70, 32, Ui.Ink);

        var open = Ui.Button(panel, "open folder", assets.Panel("ui/panel_pastel.png"), Width - 170, Height / 2, new Vector2(280, 84));
        Ui.Label(open.Object, "text", "Open folder", 140, 40, 250, 50, 30, Ui.Ink);
        var click = open.Object.AddComponent<AudioSource>();
        click.Clip = assets.Clip("sounds/button_pressed.ogg");
        click.Volume = 0.7f;
        Ui.Bind(open.OnClick, click, nameof(AudioSource.Play));
        Ui.Bind(open.OnClick, toast, nameof(Toast.OpenFolder));
        toast.OpenFolderButton = open.Object;
        toast.Panel = panel;
        panel.SetActive(false);
        return toast;
    }
}

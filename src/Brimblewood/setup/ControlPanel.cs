using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using Brimblewood.Feedback;
using Brimblewood.Input;
using Brimblewood.Room;

namespace Brimblewood.Setup;

/// <summary>
/// The item control panel template a double tap copies: a tray across the top
/// of the room with grow and shrink (while held), mirror, to the front, to the
/// back, delete, the item's sound and close.
/// </summary>
internal static class ControlPanel
{
    /// <summary>The tray (a nine-slice picture) fits its eight buttons: 110 wide, 20 apart, 30 in from either end.</summary>
    private const float TrayWidth = 30 + (8 * 110) + (7 * 20) + 30;

    /// <summary>Its middle: the tray lies between the camera button at the left and the tool tab at the right.</summary>
    private const float TrayCentre = 900;

    public static SceneObject Create(World world, GameAssets assets)
    {
        var template = world.CreateTemplate("control panel");
        template.Tag = "Addon";
        template.AddComponent<Canvas>().SortOrder = 5;
        var addon = template.AddComponent<Addon>();
        addon.Sounds = ItemSounds.Load(world.Services.Assets, assets.Clip, world.Log);

        var tray = Ui.Box(template, "tray", TrayCentre, 95, TrayWidth, 150);
        var background = tray.AddComponent<Image>();
        background.Sprite = assets.Panel("ui/control_panel.png");

        var buttons = new (string Name, string Picture, string Tip)[]
        {
            ("grow", "control_grow", "Grow"), ("shrink", "control_shrink", "Shrink"), ("mirror", "control_mirror", "Mirror"),
            ("front", "control_front", "To the front"), ("back", "control_back", "To the back"), ("delete", "control_delete", "Delete"), ("sound", "control_sound", "Sound"), ("close", "control_close", "Close"),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, picture, tip) = buttons[i];
            var button = Ui.Button(tray, name, assets.Sprite($"ui/{picture}.png"), 85 + i * 130, 75, new Vector2(110, 110));
            Tooltips.Add(button, assets, tip);
            switch (name)
            {
                case "grow":
                    Ui.BindBool(button.OnPress, addon, nameof(Addon.ScalePlus), true);
                    Ui.BindBool(button.OnRelease, addon, nameof(Addon.ScalePlus), false);
                    break;
                case "shrink":
                    Ui.BindBool(button.OnPress, addon, nameof(Addon.ScaleMinus), true);
                    Ui.BindBool(button.OnRelease, addon, nameof(Addon.ScaleMinus), false);
                    break;
                case "mirror":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.Flip));
                    break;
                case "front":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.ToFront));
                    break;
                case "back":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.ToBack));
                    break;
                case "delete":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.DestroyItem));
                    break;
                case "sound":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.PlayItemSound));
                    break;
                case "close":
                    Ui.Bind(button.OnClick, addon, nameof(Addon.DestroY));
                    Ui.EscapeClicks(button, BackKeyLayer.ControlPanel);
                    break;
            }
        }

        return template;
    }
}

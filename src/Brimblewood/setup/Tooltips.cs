using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Setup;

/// <summary>Gives icon-only buttons their short names, written on the game's cream tag.</summary>
internal static class Tooltips
{
    public const string PlatePicture = "ui/panel_cream.png";

    public static Tooltip Add(Button button, GameAssets assets, string text) => Tooltip.Add(button, text, assets.Panel(PlatePicture));
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Setup;

/// <summary>
/// A short notice for the player: a cream tag across the top of the room, on the room's own widget layer
/// (so it never shows in a picture), hidden until something has to be told.
/// </summary>
internal static class NoticeTag
{
    public static SceneObject Create(SceneObject roomCanvas, GameAssets assets, string name, string text)
    {
        var notice = Ui.Box(roomCanvas, name, 960, 50, 940, 80);
        var plate = notice.AddComponent<Image>();
        plate.Sprite = assets.Panel("ui/panel_cream.png");
        plate.RaycastTarget = false;
        Ui.Label(notice, "text", text, 470, 40, 900, 60, 34, Ui.Ink);
        notice.SetActive(false);
        return notice;
    }
}

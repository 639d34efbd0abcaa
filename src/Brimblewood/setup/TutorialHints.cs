using Brimblewood.Engine.Core;

namespace Brimblewood.Setup;

/// <summary>
/// The first-run tutorial: a hidden object whose children are the three hints —
/// pick an item from the tab, drag it, tap it twice — with a pointing hand on the first.
/// </summary>
internal static class TutorialHints
{
    public static SceneObject Create(SceneObject canvas, GameAssets assets)
    {
        var tutorial = Ui.Fill(canvas, "tutorial");
        Hint(tutorial, assets, "pick", "hint_pick", "Pick something you like from the tab!", 1230, 230);
        Hint(tutorial, assets, "drag", "hint_drag", "Drag it anywhere in the room.", 960, 280).SetActive(false);
        Hint(tutorial, assets, "tap", "hint_tap", "Tap it twice to grow, flip or remove it.", 960, 280).SetActive(false);
        // The hand points right, at the tab beside the bubble.
        var hand = Ui.Picture(tutorial.Transform.GetChild(0).Object, "hand", assets.Sprite("ui/hand.png"), 590, 110);
        hand.Transform.LocalAngleZ = -90;
        tutorial.SetActive(false);
        return tutorial;
    }

    private static SceneObject Hint(SceneObject tutorial, GameAssets assets, string name, string picture, string text, float x, float y)
    {
        var bubble = Ui.Picture(tutorial, name, assets.Sprite($"ui/{picture}.png"), x, y);
        Ui.Label(bubble.Object, "text", text, 325, 82, 340, 110, 30, Ui.Ink);
        return bubble.Object;
    }
}

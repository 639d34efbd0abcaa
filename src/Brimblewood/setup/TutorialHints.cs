using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Room;

namespace Brimblewood.Setup;

/// <summary>
/// The first-run tutorial: a hidden object whose children are the three hints —
/// pick an item from the tab, drag it, tap it twice — with a pointing hand on the first.
/// </summary>
internal static class TutorialHints
{
    /// <summary>Room left between the hand's fingertip and the first item, so the item stays in full view.</summary>
    private const float HandGap = 10;

    /// <summary>The first hint's bubble sits left of the hand, its tail towards the room.</summary>
    private const float PickBubbleX = 1110, PickBubbleY = 230;

    public static SceneObject Create(SceneObject canvas, GameAssets assets)
    {
        var tutorial = Ui.Fill(canvas, "tutorial");
        var pick = Hint(tutorial, assets, "pick", "hint_pick", "Pick something you like from the tab!", PickBubbleX, PickBubbleY);
        Hint(tutorial, assets, "drag", "hint_drag", "Drag it anywhere in the room.", 960, 280).SetActive(false);
        Hint(tutorial, assets, "tap", "hint_tap", "Tap it twice to grow, flip or remove it.", 960, 280).SetActive(false);
        pick.AddComponent<TutorialHand>().Hand = PointingHand(pick, assets);
        tutorial.SetActive(false);
        return tutorial;
    }

    /// <summary>
    /// The hand, turned to point right, ends just short of the sub panel's first
    /// item button with its finger at the button's middle height.
    /// </summary>
    private static SceneObject PointingHand(SceneObject bubble, GameAssets assets)
    {
        var sprite = assets.Sprite("ui/hand.png");
        var upright = Ui.DesignSize(sprite);
        var slot = ToolTabLayout.FirstSlotOnScreen;
        // Turned a quarter, the picture's height runs across the screen.
        var centre = new Vector2(slot.X - ToolTabLayout.SlotSize / 2 - HandGap - upright.Y / 2, slot.Y + FingerBelowCentre(upright));
        var bubbleTopLeft = new Vector2(PickBubbleX, PickBubbleY) - Ui.DesignSize(bubble.GetComponent<Engine.Widgets.Image>()!.Sprite!) / 2;
        var hand = Ui.Picture(bubble, "hand", sprite, centre.X - bubbleTopLeft.X, centre.Y - bubbleTopLeft.Y);
        hand.Transform.LocalAngleZ = -90;
        return hand.Object;
    }

    /// <summary>The tilted finger stands off the picture's middle by about a quarter of its width, so the turned hand's middle sits that far below the fingertip.</summary>
    private static float FingerBelowCentre(Vector2 upright) => upright.X * 0.23f;

    private static SceneObject Hint(SceneObject tutorial, GameAssets assets, string name, string picture, string text, float x, float y)
    {
        var bubble = Ui.Picture(tutorial, name, assets.Sprite($"ui/{picture}.png"), x, y);
        Ui.Label(bubble.Object, "text", text, 325, 82, 340, 110, 30, Ui.Ink);
        return bubble.Object;
    }
}

using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Input;
using Brimblewood.Menu;

namespace Brimblewood.Setup;

/// <summary>
/// The grown-up's gate of a screen: a cream panel over a soft dim (which keeps
/// the screen behind from being pressed), a title, the number to pick in words,
/// four slot buttons with digits and a close button that Escape presses. Its
/// layer sits over the prompts and the picture preview, under a loading screen.
/// </summary>
internal static class GrownUpGatePanel
{
    private const float Width = 900, Height = 460;
    private const float ChoiceSize = 150, ChoiceGap = 40, ChoiceY = 330;

    public const int SortOrder = 9;

    public static GrownUpGate Create(World world, GameAssets assets)
    {
        var canvas = Ui.Canvas(world, "grown-up gate canvas", SortOrder);
        var root = Ui.Fill(canvas, "grown-up gate");
        var gate = root.AddComponent<GrownUpGate>();
        var dim = Ui.Fill(root, "dim").AddComponent<Image>();
        dim.Color = new Color(0.2f, 0.14f, 0.12f, 0.55f);

        var panel = Ui.Box(root, "panel", 960, 540, Width, Height);
        panel.AddComponent<Image>().Sprite = assets.Panel("ui/panel_cream.png");
        Ui.Label(panel, "title", "Ask a grown-up", Width / 2, 85, 700, 64, 48, Ui.Ink);
        gate.Question = Ui.Label(panel, "question", string.Empty, Width / 2, 170, 760, 56, 36, Ui.Ink);

        var slot = assets.Sprite("ui/item_slot.png");
        var left = (Width - (GrownUpGate.ChoiceCount * ChoiceSize) - ((GrownUpGate.ChoiceCount - 1) * ChoiceGap)) / 2 + (ChoiceSize / 2);
        gate.ChoiceLabels = new TextLabel?[GrownUpGate.ChoiceCount];
        for (var place = 0; place < GrownUpGate.ChoiceCount; place++)
        {
            var choice = Ui.Button(panel, $"choice {place + 1}", slot, left + (place * (ChoiceSize + ChoiceGap)), ChoiceY, new Vector2(ChoiceSize, ChoiceSize));
            Ui.Bind(choice.OnClick, gate, nameof(GrownUpGate.Choose), place);
            gate.ChoiceLabels[place] = Ui.Label(choice.Object, "digit", string.Empty, ChoiceSize / 2, ChoiceSize / 2, ChoiceSize, ChoiceSize, 84, Ui.Ink);
        }

        var close = MainMenuScene.PushButton(panel, assets, "gate close", "ui/button_close.png", Width - 40, 40, 100);
        Ui.Bind(close.OnClick, gate, nameof(GrownUpGate.Cancel));
        Ui.EscapeClicks(close, BackKeyLayer.GrownUpGate);
        root.SetActive(false);
        return gate;
    }
}

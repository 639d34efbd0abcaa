using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Setup;

/// <summary>
/// A hidden question over a soft dim, on the exit panel's plate: a title, a line
/// saying what Yes does, and Yes and No buttons calling the target's methods.
/// Escape presses No, on the layer given.
/// </summary>
internal static class YesNoPrompt
{
    public static SceneObject Create(
        SceneObject parent, GameAssets assets, string name, string title, string body, Component target, string yesMethod, string noMethod, int escapeLayer)
    {
        var prompt = Ui.Fill(parent, name);
        Ui.Fill(prompt, "dim").AddComponent<Image>().Color = new Color(0.2f, 0.14f, 0.12f, 0.4f);
        var plate = Ui.Picture(prompt, "panel", assets.Sprite("ui/exit_panel.png"), 960, 540, new Vector2(900, 520), hit: true).Object;
        Ui.Label(plate, "title", title, 450, 200, 780, 70, 46, Ui.Ink);
        Ui.Label(plate, "body", body, 450, 280, 780, 60, 32, Ui.Ink);
        var yes = MainMenuScene.PushButton(plate, assets, "yes", "ui/button_yes.png", 340, 420, 120);
        Tooltips.Add(yes, assets, "Yes");
        Ui.Bind(yes.OnClick, target, yesMethod);
        var no = MainMenuScene.PushButton(plate, assets, "no", "ui/button_no.png", 560, 420, 120);
        Tooltips.Add(no, assets, "No");
        Ui.Bind(no.OnClick, target, noMethod);
        Ui.EscapeClicks(no, escapeLayer, notWhileHeld: false);
        prompt.SetActive(false);
        return prompt;
    }
}

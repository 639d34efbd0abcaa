/*
 * Checks that a press, a release and a click on a button reach the methods and listeners attached
 * to them. Pointer events go in through the host, and the following step runs the bindings. A
 * WidgetBinding names its method as text and may carry one argument; Receiver offers a method for
 * each kind of argument and writes every call to a list, so order and values can be read off
 * together.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class ButtonTests
{
    [Fact]
    public void Press_release_and_click_run_their_bindings_in_order_with_their_arguments()
    {
        var host = TestWorld.Start();
        var canvas = Canvas(host.World);
        var image = Box(canvas, "button", 0, 0, 200, 100);
        var receiver = host.World.CreateObject("receiver").AddComponent<Receiver>();
        var button = image.Object.AddComponent<Button>();
        button.OnPress.Bindings.Add(new WidgetBinding(receiver, nameof(Receiver.Number), 1));
        button.OnRelease.Bindings.Add(new WidgetBinding(receiver, nameof(Receiver.Flag), true));
        // "NoSuchMethod" stands among good bindings on purpose: it must be logged and passed over,
        // and those after it must still run.
        button.OnClick.Bindings.AddRange(
        [
            new WidgetBinding(receiver, nameof(Receiver.Amount), 2.5f),
            new WidgetBinding(receiver, "NoSuchMethod"),
            new WidgetBinding(receiver, nameof(Receiver.Text), "hello"),
            new WidgetBinding(receiver, nameof(Receiver.Panel), canvas.Object),
            new WidgetBinding(receiver, nameof(Receiver.Plain)),
        ]);
        button.OnClick.AddListener(() => receiver.Calls.Add("listener"));

        host.PointerDown(new Vector2(100, 50));
        host.Step();
        Assert.Equal(["number 1"], receiver.Calls);
        Assert.True(button.IsPressed);

        host.PointerUp();
        host.Step();

        // Letting go over the button runs the release first and then the click, whose bindings go
        // in the order they were added, with the listener after them.
        Assert.Equal(["number 1", "flag True", "amount 2.5", "text hello", "panel canvas", "plain", "listener"], receiver.Calls);
        Assert.Contains(host.LogLines.Texts, t => t.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_of_a_button_template_calls_its_own_copy_and_not_the_templates_listeners()
    {
        var host = TestWorld.Start();
        var canvas = Canvas(host.World);
        var template = host.World.CreateTemplate("card");
        // Anchors and pivot at zero put the 100 × 100 card in the canvas's bottom-left corner,
        // where the tap at (50, 50) lands on it.
        var rect = template.AddComponent<WidgetRect>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        template.AddComponent<Image>();
        var templateReceiver = template.AddComponent<Receiver>();
        var templateButton = template.AddComponent<Button>();
        templateButton.OnClick.Bindings.Add(new WidgetBinding(templateReceiver, nameof(Receiver.Plain)));
        templateButton.OnClick.AddListener(() => templateReceiver.Calls.Add("template listener"));

        // The binding pointed at the template's receiver, and in the copy it must point at the
        // copy's own. The listener is a plain delegate tied to the template, so it must not come
        // along.
        var copy = host.World.CreateFrom(template, parent: canvas.Object);
        Tap(host, new Vector2(50, 50));

        Assert.Equal(["plain"], copy.GetComponent<Receiver>()!.Calls);
        Assert.Empty(templateReceiver.Calls);
    }

    public sealed class Receiver : Component
    {
        /// <summary>
        /// The template and its copy each need a list of their own, or the test could not tell
        /// whose method was called.
        /// </summary>
        [NotCopied]
        public List<string> Calls = [];

        public void Number(int value) => Calls.Add($"number {value}");

        public void Flag(bool value) => Calls.Add($"flag {value}");

        /// <summary>
        /// The invariant culture keeps the text at "2.5" where the machine's own would write a
        /// decimal comma.
        /// </summary>
        public void Amount(float value) => Calls.Add($"amount {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public void Text(string value) => Calls.Add($"text {value}");

        public void Panel(SceneObject value) => Calls.Add($"panel {value.Name}");

        public void Plain() => Calls.Add("plain");
    }
}

using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Menu;

/// <summary>
/// Stands between a child's tap and anything that leaves the game (a web
/// page, the store, the share sheet): it names a number in words and offers
/// four buttons with digits, drawn anew from the world's random source each
/// time, so tapping at random gets through only by luck and never twice in a
/// row on purpose. Only the right button (or the right digit key) goes on; a
/// wrong button, a wrong digit key, the close button or Escape closes the
/// gate and nothing opens. It sits on the prompt it shows, so leaving the
/// screen forgets what was asked for.
/// </summary>
public sealed class GrownUpGate : Component
{
    public const int ChoiceCount = 4;

    private static readonly string[] s_words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>Says which number to pick, in words.</summary>
    public TextLabel? Question;

    /// <summary>The digits shown on the four choice buttons, left to right.</summary>
    public TextLabel?[] ChoiceLabels = [];

    /// <summary>The digits on the buttons now, left to right.</summary>
    [NotCopied]
    public int[] Choices = new int[ChoiceCount];

    /// <summary>The number asked for now.</summary>
    [NotCopied]
    public int Asked;

    [NotCopied]
    private Action? _pending;

    /// <summary>The gate shows and waits for an answer.</summary>
    public bool IsAsking => _pending is not null && Object.ActiveInHierarchy;

    /// <summary>The written form the question uses.</summary>
    public static string Word(int digit) => s_words[digit];

    /// <summary>
    /// Asks through the gate, then runs <paramref name="open"/> only on the
    /// right answer. Without a gate nothing opens: a screen that forgot its gate
    /// must not hand a child the browser.
    /// </summary>
    public static void Before(GrownUpGate? gate, Component asker, string what, Action open)
    {
        if (gate is not { IsAlive: true })
        {
            asker.World.Log.Warning($"The {what} has no grown-up's gate on this screen; nothing opens.");
            return;
        }

        gate.Ask(open);
    }

    /// <summary>Shows the gate with new numbers; a new question replaces one not answered yet.</summary>
    public void Ask(Action open)
    {
        DrawNumbers();
        _pending = open;
        Object.SetActive(true);
    }

    /// <summary>Bound to the choice buttons with their place, 0 to 3 from the left.</summary>
    public void Choose(int place)
    {
        if (place >= 0 && place < ChoiceCount)
        {
            Answer(Choices[place]);
        }
    }

    /// <summary>Bound to the close button (and so to Escape): nothing opens.</summary>
    public void Cancel() => Close();

    protected override void OnTick()
    {
        if (_pending is null)
        {
            return;
        }

        for (var digit = 0; digit <= 9; digit++)
        {
            if (World.Input.GetKeyDown(Key.Digit0 + digit))
            {
                Answer(digit);
                return;
            }
        }
    }

    /// <summary>Leaving the screen (or hiding the gate any other way) forgets the link.</summary>
    protected override void OnDeactivate() => _pending = null;

    private void Answer(int digit)
    {
        var open = _pending;
        Close();
        if (digit == Asked && open is not null)
        {
            open();
        }
    }

    private void Close()
    {
        _pending = null;
        Object.SetActive(false);
    }

    /// <summary>Four different digits from 1 to 9 in a random order, one of them asked for.</summary>
    private void DrawNumbers()
    {
        var random = World.Random;
        int[] digits = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        for (var i = 0; i < ChoiceCount; i++)
        {
            var j = random.Range(i, digits.Length);
            (digits[i], digits[j]) = (digits[j], digits[i]);
            Choices[i] = digits[i];
        }

        Asked = Choices[random.Range(0, ChoiceCount)];
        if (Question is not null)
        {
            Question.Text = $"Tap the number {Word(Asked)}";
        }

        for (var i = 0; i < ChoiceLabels.Length && i < ChoiceCount; i++)
        {
            if (ChoiceLabels[i] is { } label)
            {
                label.Text = Choices[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}

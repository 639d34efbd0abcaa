/*
 * Drives the real game with the gate in front of its links and checks what reaches the recording
 * link opener and share sheet. The main theory crosses a table of link buttons with a table of
 * answers: tap the source, find the asking gate, answer it, let picture writes finish, then read
 * Opened, which joins links and shares in one list. A second theory presses a screen's buttons
 * through their components and collects the names that raise a gate. The remaining tests compare
 * questions drawn from given seeds, and record events and links in one shared list to check their
 * order.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Picture;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using static Brimblewood.Tests.Menu.GatePlay;
using static Brimblewood.Tests.Menu.MenuPlay;

namespace Brimblewood.Tests.Menu;

/// <summary>
/// Nothing leaves the game from a child's tap: every outside link (the menu's
/// rating, more games and privacy links, the banner, the shared picture's
/// store link) waits for a grown-up to pick the number named in words.
/// </summary>
public class GrownUpGateTests
{
    private const string RatingLink = "market://details?id=com.brimblewood.toyhouse";
    private const string PrivacyLink = "https://brimblewood.example/privacy";
    private const string BakeryPage = "https://store.brimblewood.example/store/apps/details?id=com.crumplecake.bakery";
    /// <summary>
    /// The leading "share: " is the mark Opened puts before a share's text, so a share can't pass
    /// for a link.
    /// </summary>
    private const string SharedText = "share: Brimblewood - Download Now !- https://store.brimblewood.example/store/apps/details?id=com.brimblewood.toyhouse";

    /// <summary>A link button: how to reach it from a fresh start, and what it hands to the device when let through.</summary>
    public sealed record Source(string Name, Func<HeadlessHost> Open, Action<HeadlessHost> Tap, string Expected)
    {
        /// <summary>
        /// Names the case in the test list by its Name; the record's generated text would print the
        /// delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A stored "privacy" of 1 keeps the notice away and shows the small privacy button. The read
    /// more row leaves it out, since its button sits on the notice itself. The back key row takes
    /// two steps, as the key first has to bring up the prompt.
    /// </summary>
    private static readonly Source[] s_sources =
    [
        new("the menu's rate us", () => OpenMenu(settings: ("privacy", 1)), h => Click(h, "rate us"), RatingLink),
        new("the menu's more games", () => OpenMenu(settings: ("privacy", 1)), h => Click(h, "more games"), "https://brimblewood.example/more-games"),
        new("the small privacy button", () => OpenMenu(settings: ("privacy", 1)), h => Click(h, "privacy"), PrivacyLink),
        new("the privacy notice's read more", () => OpenMenu(), h => Click(h, "policy"), PrivacyLink),
        new("the back key's rating prompt", () => OpenMenu(settings: ("privacy", 1)), h => { Back(h); Click(h, "rate"); }, RatingLink),
        new("the banner", () => OpenMenu(settings: ("privacy", 1)), h => Click(h, "banner"), BakeryPage),
        new("the picture preview's share", () => TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Kitchen), h => { Click(h, "camera"); Click(h, "share"); }, SharedText),
    ];

    /// <summary>
    /// These strings are keys: Answer switches on them, and the theory expects a link for those
    /// that begin with "the right". A new answer needs a case in Answer, or it throws there.
    /// </summary>
    private static readonly string[] s_answers =
        ["the right button", "a wrong button", "the close button", "Escape", "the right digit key", "a wrong digit key"];

    /// <summary>
    /// Pairs the 7 sources with the 6 answers, 42 cases in all, and each case opens its own game.
    /// </summary>
    public static TheoryData<Source, string> SourcesAndAnswers()
    {
        var data = new TheoryData<Source, string>();
        foreach (var source in s_sources)
        {
            foreach (var answer in s_answers)
            {
                data.Add(source, answer);
            }
        }

        return data;
    }

    /// <summary>Every link and share the device was handed, in order.</summary>
    private static List<string> Opened(HeadlessHost host) =>
    [
        .. ((RecordingLinkOpener)host.World.Services.Links).Opened,
        .. ((RecordingShareSheet)host.World.Services.Share).Requests.Select(r => "share: " + r.Text),
    ];

    /// <summary>The prompts and dialogs a gate could sit over; answering it leaves them as they were.</summary>
    private static string[] ScreenUnder(HeadlessHost host) =>
        [.. new[] { "privacy notice", "rate us prompt", "exit prompt", "preview" }.Where(n => IsShown(host, n))];

    /// <summary>
    /// Reads the gate before acting, because an answer closes it. Buttons are named from "choice 1"
    /// while places count from 0, hence the + 1 in the clicks.
    /// </summary>
    private static void Answer(HeadlessHost host, string answer)
    {
        var gate = Asking(host);
        var right = RightPlace(gate);
        // The neighbouring place, wrapping at the end: with four choices, right place 3 gives (3 +
        // 1) % 4 = 0. The digits of one question differ, so the neighbour is a wrong answer.
        var wrong = (right + 1) % GrownUpGate.ChoiceCount;
        switch (answer)
        {
            case "the right button": Click(host, $"choice {right + 1}"); break;
            case "a wrong button": Click(host, $"choice {wrong + 1}"); break;
            case "the close button": Click(host, "gate close"); break;
            case "Escape": Back(host); break;
            // The keys carry the digit itself, not its place: if 7 is asked for at place 2, key 7
            // is pressed.
            case "the right digit key": Key(host, gate.Asked); break;
            case "a wrong digit key": Key(host, gate.Choices[wrong]); break;
            default: throw new ArgumentOutOfRangeException(nameof(answer), answer, null);
        }
    }

    /// <summary>A shared picture is handed over once it is whole on the disk, and it is written beside the game.</summary>
    private static void WaitForTheDevice(HeadlessHost host)
    {
        // Stepping frames alone would make the share depend on the disk's speed. With the writes
        // finished first, the steps that follow let the game hand the picture over, and give a
        // link that should have stayed shut time to show up.
        host.World.GetSystem<PictureWrites>().FinishAll();
        host.Step(30);
    }

    private static void Key(HeadlessHost host, int digit)
    {
        // Counts up from Digit0, so 7 becomes Digit0 + 7; this holds for a single digit.
        host.TapKey(Engine.Input.Key.Digit0 + digit);
        host.Step(2);
    }

    [Theory]
    [MemberData(nameof(SourcesAndAnswers))]
    public void A_link_opens_only_after_the_right_answer_and_the_screen_under_the_gate_stays(Source source, string answer)
    {
        var host = source.Open();
        source.Tap(host);
        // Half a second of frames, so a link that opened late despite the gate would be caught by
        // the next check.
        host.Step(30);
        Assert.Empty(Opened(host));
        var gate = Asking(host);
        Assert.Equal($"Tap the number {GrownUpGate.Word(gate.Asked)}", gate.Question!.Text);
        // Taken while the gate is up, to compare after the answer. Escape matters most here: it
        // has to close the gate without also acting on the prompt beneath.
        var under = ScreenUnder(host);

        Answer(host, answer);
        WaitForTheDevice(host);

        // The right button and the right digit key hand over exactly one entry; the other four
        // answers leave the list empty.
        Assert.Equal(answer.StartsWith("the right", StringComparison.Ordinal) ? [source.Expected] : [], Opened(host));
        Assert.False(IsShown(host, "grown-up gate"));
        Assert.Equal(under, ScreenUnder(host));
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Each_question_draws_four_different_digits_anew_from_the_seeded_source_and_asks_for_every_place()
    {
        // Starts a fresh game with the seed, then opens and cancels the gate 60 times, noting the
        // digits in button order and the number asked for.
        List<(string Digits, int Asked)> Questions(int seed)
        {
            var host = TestGame.Start(GameSetup.CreateScenes(), seed: seed);
            Assert.True(Reached(host, GameScenes.MainMenu));
            var buttons = host.World.FindComponent<MainMenuButtons>()!;
            var seen = new List<(string, int)>();
            for (var i = 0; i < 60; i++)
            {
                // Called on the component, with no pointer and no frames in between, so a question
                // follows directly on the one before.
                buttons.MoreGames();
                var gate = Asking(host);
                seen.Add((string.Join(" ", gate.ChoiceLabels.Select(l => l!.Text)), gate.Asked));
                // The labels have to match Choices in order, because the places are worked out
                // further down from the label text.
                Assert.Equal(gate.Choices.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)), gate.ChoiceLabels.Select(l => l!.Text));
                Assert.All(gate.Choices, d => Assert.InRange(d, 1, 9));
                Assert.Equal(GrownUpGate.ChoiceCount, gate.Choices.Distinct().Count());
                // Closes this question so that the next MoreGames call asks a new one.
                gate.Cancel();
            }

            return seen;
        }

        var first = Questions(3);
        // The same seed must repeat all 60 questions, and another seed must not.
        Assert.Equal(first, Questions(3));
        Assert.NotEqual(first, Questions(4));
        // Four different digits from 1 to 9 in order, times four places to ask for, make 9 * 8 * 7
        // * 6 * 4 = 12096 questions. Needing 51 different ones out of 60 leaves room for chance
        // repeats but not for a short cycle.
        Assert.True(first.Distinct().Count() > 50, "The numbers repeat.");
        // Finds the asked digit among the labels: "3 7 1 9" with 1 asked for gives place 2. The
        // set drops repeats, so four entries mean the question has pointed at all four buttons.
        var places = first.Select(q => Array.IndexOf(q.Digits.Split(' '), q.Asked.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToHashSet();
        Assert.Equal([0, 1, 2, 3], places.Order());
    }

    [Fact]
    public void The_taps_report_their_events_before_the_gate_so_the_events_come_out_as_they_always_did()
    {
        var order = new List<string>();
        // One object stands in for both services and writes to one list; two separate recorders
        // would lose the order between an event and a link.
        var recorder = new EventsAndLinks(order);
        var folder = new MemoryDataFolder();
        var log = new DebugLog();
        var settings = new JsonSettingsStore(folder, log);
        settings.SetInt("privacy", 1);
        // Replaces just the analytics and the links of the recording services. The host is built
        // by hand for this, so the runtime has to be attached here before Start.
        var services = DeviceServices.Recording(folder, settings) with { Analytics = recorder, Links = recorder };
        var host = new HeadlessHost(GameSetup.CreateScenes(), seed: 7, services, log);
        GameRuntime.Attach(host.World);
        host.Start();
        Assert.True(Reached(host, GameScenes.MainMenu));

        Click(host, "banner");
        Assert.Equal(["CrossPormotionClicked"], order);
        // Closing the gate leaves the click event of the first banner tap in the list but adds no
        // link, and the second tap reports its event again.
        Click(host, "gate close");
        Click(host, "banner");
        Assert.Equal(["CrossPormotionClicked", "CrossPormotionClicked"], order);
        PassGate(host);
        Click(host, "more games");
        Answer(host, "a wrong button");
        Click(host, "rate us");
        PassGate(host);
        Click(host, "play");

        // The same taps gave these events, in this order, before there was a gate; only the answered links follow.
        Assert.Equal(["CrossPormotionClicked", "CrossPormotionClicked", "PlayButtonClicked"], order.Where(o => !o.Contains(':', StringComparison.Ordinal)));
        // The two banner events come first, then the bakery link from the second tap's gate. The
        // wrong answer on more games adds nothing, the rating link follows, and play reports last.
        Assert.Equal(["CrossPormotionClicked", "CrossPormotionClicked", BakeryPage, RatingLink, "PlayButtonClicked"], order);
    }

    /// <summary>
    /// Names stand in ordinal order, because the theory compares them with an ordinal sorted set.
    /// </summary>
    public static TheoryData<string, string[]> Screens() => new()
    {
        { GameScenes.MainMenu, ["banner", "more games", "policy", "privacy", "rate", "rate us"] },
        { GameScenes.LevelSelection, [] },
        { GameScenes.Selection, [] },
        { GameScenes.Bedroom, ["share"] },
        { GameScenes.LivingRoom, ["share"] },
        { GameScenes.Bathroom, ["share"] },
        { GameScenes.Kitchen, ["share"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Pressing_every_button_of_a_screen_opens_no_link_and_the_link_buttons_ask_the_gate(string screen, string[] gated)
    {
        var host = screen == GameScenes.MainMenu ? OpenMenu() : TestGame.StartInRoom(new MemoryDataFolder(), screen);
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        // The list is fixed before the first press, since a press may change the world's objects.
        // Buttons inside the gate are left out, as pressing one would answer a question.
        var buttons = host.World.Objects
            .Where(o => !UnderGate(o))
            .SelectMany(o => o.GetComponents<Button>())
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // Invokes the handler directly, so hidden or covered buttons are tried too: "policy"
            // and "privacy" are not on screen together.
            button.OnClick.Invoke(button);
            Assert.Empty(Opened(host));
            if (host.World.FindComponents<GrownUpGate>().SingleOrDefault(g => g.IsAsking) is { } gate)
            {
                asked.Add(button.Object.Name);
                // Without this the gate would still be asking at the next button, which would then
                // be noted as gated.
                gate.Cancel();
            }
        }

        // Two seconds more, for a link opened by something a press set going.
        host.Step(120);
        Assert.Empty(Opened(host));
        // Fails both ways: for a link button that skips the gate and for another button that
        // raises it.
        Assert.Equal(gated, asked);
    }

    /// <summary>
    /// Climbs from the object itself through its parents, so the gate's own object counts as under
    /// it; the top has no parent and ends the loop.
    /// </summary>
    private static bool UnderGate(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<GrownUpGate>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds events and addresses unmarked; the test tells them apart by the colon in an address.
    /// </summary>
    private sealed class EventsAndLinks(List<string> order) : IAnalytics, ILinkOpener
    {
        public void ReportEvent(string name) => order.Add(name);

        public void Open(string url) => order.Add(url);
    }
}

/*
 * Runs the real game without a window and presses Escape in one state after another, then checks
 * what closed, which scene is active and what was reported or saved. Each test starts a host,
 * mostly over a MemoryDataFolder it can read back, and reaches its state through helpers that send
 * pointer input and step frames. Results are read from object names, the active scene, the
 * recorded analytics events, the log and the saved bytes. ToolTab.Instance and
 * SaveManager.Instance are static, so a test works on one running host at a time and is done with
 * it before starting another.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Input;

/// <summary>Escape on every screen and over every dialog of the real game: one press closes the topmost thing, or goes back.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Whatever the press does must be visible within these two frames, because the callers check
    /// right after it.
    /// </summary>
    private static void Escape(HeadlessHost host)
    {
        host.TapKey(Key.Escape);
        host.Step(2);
    }

    /// <summary>
    /// False covers both an object that does not exist and one that is inactive, itself or through
    /// a parent.
    /// </summary>
    private static bool IsShown(HeadlessHost host, string name) => host.World.Objects.Any(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Throws when no active object has the name, so a test that clicks something hidden stops here
    /// and not at a later check.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name) => host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    private static string Scene(HeadlessHost host) => host.World.Scenes.Active.Name;

    /// <summary>
    /// The panel is recognised by its tag, unlike the dialogs and loading panels, which are looked
    /// up by name.
    /// </summary>
    private static bool PanelOpen(HeadlessHost host) => host.World.FindWithTag("Addon") is not null;

    /// <summary>
    /// The cast holds only for hosts started with recording analytics; with another service it
    /// throws.
    /// </summary>
    private static IReadOnlyList<string> Events(HeadlessHost host) => ((RecordingAnalytics)host.World.Services.Analytics).Events;

    /// <summary>
    /// Presses and releases in separate frames, so the game sees the button go down before it comes
    /// up. The aim is the centre of the widget's screen rectangle, so this works for objects with a
    /// WidgetRect; things in the world are aimed at through OnScreen.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        host.PointerDown(Find(host, name).GetComponent<WidgetRect>()!.ScreenBounds.Center);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    /// <summary>
    /// Converts a world position to the pixel the pointer needs, through the main camera, and drops
    /// the depth. Call it again after an item has moved, since the result is only a snapshot.
    /// </summary>
    private static Vector2 OnScreen(HeadlessHost host, SceneObject item)
    {
        var at = host.World.Cameras.Main!.WorldToScreen(item.Transform.Position);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>An item picked from the tab; it lands in the middle of the room.</summary>
    private static SceneObject PickItem(HeadlessHost host)
    {
        ToolTab.Instance!.DataSet1(3);
        host.Step();
        // A newly picked item is added at the end of the list, so the last entry is the one just
        // made.
        return SaveManager.Instance!.createdPrefabs[^1];
    }

    /// <summary>A double tap on the item opens its control panel.</summary>
    private static void OpenPanel(HeadlessHost host, SceneObject item)
    {
        // Two full taps with one frame for each press and release, four frames in all. The
        // position is worked out anew for each tap, so the second still hits if the first moved
        // the item.
        for (var i = 0; i < 2; i++)
        {
            host.PointerDown(OnScreen(host, item));
            host.Step();
            host.PointerUp();
            host.Step();
        }

        Assert.True(PanelOpen(host));
    }

    /// <summary>
    /// The preview is not expected in the same frame as the click, so this waits for it and fails
    /// if it does not come within the limit.
    /// </summary>
    private static void TakePicture(HeadlessHost host)
    {
        Click(host, "camera");
        Assert.True(host.RunUntil(() => IsShown(host, "preview"), 10));
    }

    /// <summary>
    /// Loads the selection scene directly from a running bedroom instead of going back, so no back
    /// press has been made before the test makes its own.
    /// </summary>
    private static HeadlessHost RoomSelection(MemoryDataFolder folder)
    {
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        host.World.Scenes.Load(GameScenes.LevelSelection);
        host.Step(2);
        return host;
    }

    /// <summary>Where the game is before the press, and what one press did.</summary>
    public static TheoryData<string> Screens() =>
    [
        "loading screen at the start", "loading screen over the main menu", "room selection", "loading screen over the room selection",
        "room", "control panel", "picture preview", "loading screen over the room",
    ];

    /// <summary>
    /// Each row builds its own host and folder. The row text must match a case label exactly, so a
    /// new entry in Screens needs a case of its own here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void One_escape_closes_the_topmost_thing_or_goes_back(string screen)
    {
        var folder = new MemoryDataFolder();
        switch (screen)
        {
            case "loading screen at the start":
            {
                var host = TestGame.Start(GameSetup.CreateScenes(), folder);
                host.Step(5);
                Escape(host);
                // The press must not skip the splash scene; the menu then has to arrive by itself.
                Assert.Equal(GameScenes.Splash, Scene(host));
                Assert.True(MenuReachedWithoutPrompt(host));
                break;
            }

            case "loading screen over the main menu":
            {
                var host = Menu.MenuPlay.OpenMenu(folder, ("privacy", 1));
                Click(host, "play");
                Assert.True(IsShown(host, "loading panel"));
                Escape(host);
                // The menu lies under the loading panel, and the press must not reach it and raise
                // its prompt. The load that was started still has to finish.
                Assert.False(IsShown(host, "rate us prompt"));
                Assert.True(host.RunUntil(() => Scene(host) == GameScenes.LevelSelection, 600));
                break;
            }

            case "room selection":
            {
                var host = RoomSelection(folder);
                // Starting the room may have reported events already, so only those after this
                // count belong to the press.
                var events = Events(host).Count;
                Escape(host);
                Assert.Equal(["BackSelection"], Events(host).Skip(events));
                Assert.True(MenuReachedWithoutPrompt(host));
                break;
            }

            case "loading screen over the room selection":
            {
                var host = RoomSelection(folder);
                // Waits until the cards stand still, since a tap aimed at a moving card could
                // miss. The pattern also holds when there is no such component, so the wait then
                // ends at once.
                host.RunUntil(() => host.World.FindComponent<NormalizePosition>() is not { IsSweeping: true });
                var card = Find(host, GameScenes.Kitchen + " card");
                host.PointerDown(OnScreen(host, card));
                host.Step();
                host.PointerUp();
                Assert.True(host.RunUntil(() => IsShown(host, "loading panel"), 60));
                var events = Events(host).Count;
                Escape(host);
                // An unchanged count shows that the press was not taken as a back press, and
                // reaching the kitchen shows that it did not cancel the load.
                Assert.Equal(events, Events(host).Count);
                Assert.True(host.RunUntil(() => Scene(host) == GameScenes.Kitchen, 600));
                break;
            }

            case "room":
            {
                var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
                PickItem(host);
                Escape(host);
                Assert.True(IsShown(host, "loading panel"));
                Assert.True(host.RunUntil(() => Scene(host) == GameScenes.LevelSelection, 600));
                // One item was picked, so the room's file must say 1 once the selection is up.
                Assert.Equal(1, TaggedEntryFile.ReadInteger(folder.ReadAllBytes("SavedPrefabs_Bedroom.txt"), "prefabCount"));
                break;
            }

            case "control panel":
            {
                var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
                var item = PickItem(host);
                OpenPanel(host, item);
                Escape(host);
                Assert.False(PanelOpen(host));
                Assert.Equal(GameScenes.Bedroom, Scene(host));
                Assert.False(IsShown(host, "loading panel"));
                // Closing the panel must leave the item itself in the room, as the same object and
                // the only one.
                Assert.Equal([item], SaveManager.Instance!.createdPrefabs);
                break;
            }

            case "picture preview":
            {
                var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
                TakePicture(host);
                Escape(host);
                Assert.False(IsShown(host, "preview"));
                Assert.Equal(GameScenes.Bedroom, Scene(host));
                Assert.False(IsShown(host, "loading panel"));
                break;
            }

            case "loading screen over the room":
            {
                var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
                PickItem(host);
                Click(host, "back");
                var saved = folder.ReadAllBytes("SavedPrefabs_Bedroom.txt");
                // A second item makes the live room differ from the file just read. Without it,
                // another save could write the same bytes and go unnoticed.
                ToolTab.Instance!.DataSet1(3);
                Escape(host);

                // The press saved nothing again: the item picked after the back button stays out of the files.
                Assert.Equal(saved, folder.ReadAllBytes("SavedPrefabs_Bedroom.txt"));
                Assert.True(host.RunUntil(() => Scene(host) == GameScenes.LevelSelection, 600));
                break;
            }

            default:
                // A row without a case fails here instead of passing with nothing checked.
                throw new ArgumentOutOfRangeException(nameof(screen), screen, "a screen this test does not know");
        }
    }

    /// <summary>The main menu comes up by itself, and no back-key prompt waits on it from a press made before.</summary>
    private static bool MenuReachedWithoutPrompt(HeadlessHost host) =>
        host.RunUntil(() => Scene(host) == GameScenes.MainMenu, 600) && !IsShown(host, "rate us prompt") && !IsShown(host, "exit prompt");

    /// <summary>
    /// Starts with the panel open and the preview over it, and notes after each press which of the
    /// three things are showing.
    /// </summary>
    [Fact]
    public void Over_a_room_each_press_closes_one_thing_the_preview_then_the_panel_then_the_room()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        OpenPanel(host, PickItem(host));
        TakePicture(host);

        var seen = new List<(bool Preview, bool Panel, bool Loading)>();
        for (var i = 0; i < 3; i++)
        {
            Escape(host);
            seen.Add((IsShown(host, "preview"), PanelOpen(host), IsShown(host, "loading panel")));
        }

        // Press one takes only the preview, press two only the panel, and press three finds
        // nothing left to close and starts leaving the room.
        Assert.Equal([(false, true, false), (false, false, false), (false, false, true)], seen);
        Assert.True(host.RunUntil(() => Scene(host) == GameScenes.LevelSelection, 600));
    }

    [Fact]
    public void A_short_name_on_the_screen_is_the_first_thing_escape_sends_away()
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Bedroom);
        host.PointerMove(Find(host, "back").GetComponent<WidgetRect>()!.ScreenBounds.Center);
        // The pointer rests on the button for 60 frames, which gives the tooltip time to appear.
        host.Step(60);
        Assert.Equal("Back", Brimblewood.Menu.Tooltip.Shown(host.World)?.Text);

        // The pointer still rests on the button, so this also checks that the name does not come
        // straight back within the two frames after the press.
        Escape(host);
        Assert.Null(Brimblewood.Menu.Tooltip.Shown(host.World));
        Assert.False(IsShown(host, "loading panel"));

        Escape(host);
        Assert.True(IsShown(host, "loading panel"));
    }

    [Fact]
    public void While_an_item_is_held_escape_does_nothing_and_after_the_drop_it_closes_the_panel()
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Bedroom);
        var item = PickItem(host);
        OpenPanel(host, item);
        host.PointerDown(OnScreen(host, item));
        host.Step();
        // Moves the held item 200 pixels without letting go, so the next press of Escape comes in
        // the middle of a drag.
        host.PointerMove(OnScreen(host, item) + new Vector2(200, 0));
        host.Step();

        Escape(host);
        Assert.True(PanelOpen(host));
        Assert.False(IsShown(host, "loading panel"));

        // Once the pointer is up, the same key works again, but it closes only the panel and the
        // room stays.
        host.PointerUp();
        host.Step();
        Escape(host);
        Assert.False(PanelOpen(host));
        Assert.Equal(GameScenes.Bedroom, Scene(host));
    }

    /// <summary>Escape on a screen is its back button: the same events, the same log and, from a room, the same files to the byte.</summary>
    [Theory]
    [InlineData(GameScenes.Bedroom)]
    [InlineData(GameScenes.LevelSelection)]
    public void Escape_goes_back_exactly_as_the_back_button_does(string screen)
    {
        (Dictionary<string, byte[]> Files, byte[]? TransformsBefore, List<string> Events, List<string> Log, string Scene) Leave(bool withEscape)
        {
            // Each run has its own folder and host, so files written by the first cannot make the
            // second look right.
            var folder = new MemoryDataFolder();
            var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
            var item = PickItem(host);
            host.PointerDown(OnScreen(host, item));
            host.Step();
            // Dragging the item gives the room a change that is not yet in its file when the back
            // action comes.
            host.PointerMove(new Vector2(500, 400));
            host.Step();
            host.PointerUp();
            host.Step();
            if (screen == GameScenes.LevelSelection)
            {
                host.World.Scenes.Load(GameScenes.LevelSelection);
                host.Step(2);
            }

            // Only log lines written after this point are compared, so lines from starting and
            // dragging play no part.
            var logFrom = host.LogLines.Entries.Count;
            // Null stands for a room that has not been saved at all yet.
            var transformsBefore = folder.Exists("SavedPrefabs_Bedroom.txt") ? folder.ReadAllBytes("SavedPrefabs_Bedroom.txt") : null;
            if (withEscape)
            {
                Escape(host);
            }
            else
            {
                Click(host, "back");
            }

            Assert.True(host.RunUntil(() => Scene(host) != screen, 600));
            host.Step(2);
            // File names are sorted so that the keys of the two runs line up when compared.
            return (
                folder.Files.Order(StringComparer.Ordinal).ToDictionary(f => f, folder.ReadAllBytes),
                transformsBefore,
                [.. Events(host)],
                [.. host.LogLines.Entries.Skip(logFrom).Select(e => e.Text)],
                Scene(host));
        }

        var clicked = Leave(withEscape: false);
        var escaped = Leave(withEscape: true);

        Assert.Equal(clicked.Scene, escaped.Scene);
        Assert.Equal(clicked.Events, escaped.Events);
        Assert.Equal(clicked.Log, escaped.Log);
        // Comparing the names first means the lookup in the loop below cannot miss a file.
        Assert.Equal(clicked.Files.Keys, escaped.Files.Keys);
        foreach (var (file, bytes) in clicked.Files)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(escaped.Files[file]), $"{file} differs");
        }

        if (screen == GameScenes.LevelSelection)
        {
            // Two runs that both reported nothing would also be equal, so this checks that the
            // click did report its event.
            Assert.Equal("BackSelection", clicked.Events[^1]);
        }
        else
        {
            // The drop's autosave was not due yet: the back button itself wrote the dropped place.
            Assert.NotEqual(clicked.TransformsBefore, clicked.Files["SavedPrefabs_Bedroom.txt"]);
        }
    }
}

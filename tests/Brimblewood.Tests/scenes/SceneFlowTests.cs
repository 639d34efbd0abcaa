/*
 * Checks the way from scene to scene: the loading screen with its progress bar, the GameManager
 * that outlives scene changes, and the room selection. Game builds a loading scene at index 0 and
 * the menu at 1, and Rooms builds the six-scene list used for the manager. Scenes are built while
 * the host starts, so components can be set up before the first frame runs. Time passes only
 * through host.Step at 60 frames a second, except that picture encoding runs on the real clock.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Quorvane_Developer;

namespace Brimblewood.Tests.Scenes;

public class SceneFlowTests
{
    /// <summary>A splash scene whose loading screen loads scene 1; scene 1 takes <paramref name="loadFrames"/> to load.</summary>
    private static (HeadlessHost Host, splash Loader) Game(float sliderStart = 0, int loadFrames = 1, string firstScene = "Splash", Action<World>? extra = null)
    {
        splash? loader = null;
        var scenes = new SceneList()
            .Add(firstScene, world =>
            {
                var canvas = world.CreateObject("canvas");
                canvas.AddComponent<Canvas>();
                var bar = world.CreateObject("bar", canvas);
                bar.AddComponent<WidgetRect>();
                var slider = bar.AddComponent<Slider>();
                slider.Value = sliderStart;
                loader = world.CreateObject("loading screen").AddComponent<splash>();
                loader.slide = slider;
                loader.Cp = world.CreateObject("cp");
                // Cp starts hidden and loading is left as created, so a change in either comes
                // from the loading screen's own start.
                loader.Cp.SetActive(false);
                loader.loading = world.CreateObject("loading");
                extra?.Invoke(world);
            })
            .Add("MainMenu", world => world.CreateObject("menu"), loadFrames);
        var host = TestGame.Start(scenes);
        return (host, loader!);
    }

    private static int FramesUntilMenu(HeadlessHost host)
    {
        var frames = 0;
        // The limit turns a menu that never appears into a count of 1000 and a failed assertion,
        // where the loop would otherwise run for ever.
        while (host.World.Scenes.Active.Name != "MainMenu" && frames < 1000)
        {
            host.Step();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void An_empty_bar_takes_50_passes_of_0_03_seconds_before_the_menu_appears()
    {
        var (host, loader) = Game();
        // A wait of 0.03 s is 1.8 frames, which rounds up to two. That gives 49 × 2 + 1 = 99
        // frames, with two more allowed.
        var frames = FramesUntilMenu(host);

        // 49 waits of 0.03 s, each two frames at 60 frames a second, plus the releasing frame.
        Assert.InRange(frames, 99, 101);
        // The 50 passes of 0.03 s set a floor of 1.5 s, or 90 frames; 99 frames are 1.65 s.
        Assert.True(frames / 60f >= 1.5f);
        Assert.True(loader.AsyncOperation!.IsDone);
    }

    [Fact]
    public void A_full_bar_releases_the_load_in_its_first_pass()
    {
        // From 0.99 the first pass fills the bar, so no wait is added and the one-frame load
        // decides the count.
        var (host, _) = Game(sliderStart: 0.99f);
        Assert.Equal(1, FramesUntilMenu(host));
    }

    [Fact]
    public void A_picture_still_being_written_is_on_disk_before_the_next_scene_takes_over()
    {
        var (host, _) = Game(sliderStart: 0.99f);
        var picture = Engine.Imaging.Texture.Filled("room", 1920, 1080, Engine.Imaging.PixelFormat.Rgba32, 10, 20, 30);
        // The write is only started here. It must still be running when the bar fills, so that the
        // scene change has something to wait for.
        host.World.GetSystem<Brimblewood.Picture.PictureWrites>().Write(picture, "TempImages/Kitchen.png");

        // The encoding takes real time, however fast the frames go.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (host.World.Scenes.Active.Name != "MainMenu" && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
        }

        Assert.Equal("MainMenu", host.World.Scenes.Active.Name);
        // No frame runs between the menu appearing and this check, so the file must have been
        // finished before the change of scene.
        Assert.True(host.World.Services.DataFolder.Exists("TempImages/Kitchen.png"));
    }

    [Fact]
    public void A_slow_load_is_shown_when_it_completes()
    {
        // The bar is full in the first frame, so the 40 frames measured are those of the load
        // itself.
        var (host, _) = Game(sliderStart: 0.99f, loadFrames: 40);
        Assert.Equal(40, FramesUntilMenu(host));
    }

    /// <summary>
    /// Both scenes sit at index 0 and differ only in name, so the name is what the loading screen
    /// decides by.
    /// </summary>
    [Theory]
    [InlineData("Splash", false, true)]
    [InlineData("Bedroom", true, false)]
    public void The_loading_screen_shows_its_panel_only_outside_the_starting_scene(string scene, bool cpShown, bool loadingShown)
    {
        var (host, loader) = Game(firstScene: scene);
        host.Step();
        Assert.Equal((cpShown, loadingShown), (loader.Cp!.ActiveSelf, loader.loading!.ActiveSelf));
    }

    [Fact]
    public void Set_level_counts_only_before_the_loading_screen_starts()
    {
        var (host, loader) = Game();
        // The host has built the scene but run no frame yet, so this choice still replaces the
        // default target, scene 1. The load begins in the next frame, after which a new number
        // changes neither LoadLevel nor the running operation.
        loader.SetLevel(0);
        host.Step();
        loader.SetLevel(1);
        Assert.Equal(0, loader.LoadLevel);
        Assert.Equal(0, loader.AsyncOperation!.BuildIndex);
    }

    /// <summary>
    /// Only Splash makes a manager, and the room scenes at 3, 4 and 5 set its Level to 0, 1 and 2.
    /// Their builders use GameManager.instance, so the one from Splash must still be alive by then.
    /// The room objects are its children, which keeps them alive along with it.
    /// </summary>
    private static HeadlessHost Rooms(MemoryDataFolder folder)
    {
        void Manager(World world)
        {
            var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
            manager.SceneObjects = [world.CreateObject("room 0", manager.Object), world.CreateObject("room 1", manager.Object), world.CreateObject("room 2", manager.Object)];
        }

        var scenes = new SceneList().Add("Splash", Manager).Add("MainMenu", _ => { }).Add("LevelSelection", _ => { })
            .Add("Bedroom", _ => GameManager.instance!.Level = 0).Add("LivingRoom", _ => GameManager.instance!.Level = 1)
            .Add("Bathroom", _ => GameManager.instance!.Level = 2);
        return TestGame.Start(scenes, folder);
    }

    [Fact]
    public void The_game_manager_is_made_once_and_shows_the_open_rooms_object()
    {
        var folder = new MemoryDataFolder();
        var host = Rooms(folder);
        var manager = GameManager.instance!;
        manager.selectedvalue = -7;
        // The array is taken from the first manager, so the later checks can't be met by the
        // objects of a second one.
        var rooms = manager.SceneObjects;

        void Load(int index)
        {
            host.World.Scenes.Load(index);
            host.Step();
        }

        Load(5);
        Assert.Equal(2, manager.Level);
        Assert.True(rooms[2]!.ActiveSelf);
        // The menu hides the open room's object, whereas going straight from room 3 to room 4
        // leaves both objects active.
        Load(1);
        Assert.False(rooms[2]!.ActiveSelf);
        Load(3);
        Load(4);
        Assert.True(rooms[0]!.ActiveSelf && rooms[1]!.ActiveSelf);
        // Splash is built again and makes a second manager. After one more frame only the first
        // may remain, with its Level of 1 and its counter of -7 untouched.
        Load(0);
        host.Step();

        Assert.Same(manager, GameManager.instance);
        Assert.Single(host.World.FindComponents<GameManager>());
        Assert.Equal((1, -7), (manager.Level, manager.selectedvalue));
        Assert.True(rooms[1]!.ActiveSelf);
    }

    [Fact]
    public void Quitting_stores_the_counter_minus_one()
    {
        var folder = new MemoryDataFolder();
        var host = Rooms(folder);
        host.Step();
        host.Quit();
        // The counter was 0, so -1 is stored. Reading through a new store shows what reached the
        // folder, and the default of 99 would reveal a missing key.
        Assert.Equal(-1, new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog()).GetInt("SaveLayer", 99));

        var again = Rooms(folder);
        // The next game takes up the stored counter, so its items continue the depth order from
        // -1.
        Assert.Equal(-1, GameManager.instance!.selectedvalue);
        Assert.Equal(Engine.Rendering.SleepTimeout.NeverSleep, again.World.Screen.SleepTimeout);
    }

    [Fact]
    public void The_room_selection_is_published_until_disabled_and_reports_its_back_control()
    {
        var analytics = new RecordingAnalytics();
        var host = TestGame.Start(new SceneList().Add("LevelSelection", w => w.CreateObject("selection").AddComponent<LevelSelection>()), analytics: analytics);
        var selection = LevelSelection.Instance!;

        selection.ReportEvent();
        selection.Enabled = false;
        Assert.Null(LevelSelection.Instance);
        selection.Enabled = true;

        // Enabling the component again does not publish it, so Instance stays null after the first
        // disable.
        Assert.Null(LevelSelection.Instance);
        Assert.Equal(["BackSelection"], analytics.Events);
        // A last frame shows that the scene still runs with the instance cleared.
        host.Step();
    }
}

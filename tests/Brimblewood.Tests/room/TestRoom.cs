/*
 * Builds a complete bathroom scene in a headless game and drives it with pointer input for the
 * other room tests. Open prepares the settings, starts the host with Build as the scene's builder
 * and runs one frame before handing the room over. Tests then make items with Create and move them
 * with Press, MoveTo and Release, each of which advances the game by one frame. Tab, Store and
 * Manager read static instances at each call, so once a second room is open they no longer belong
 * to a particular TestRoom object.
 */
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Feedback;
using Brimblewood.Room;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Room;

/// <summary>
/// A small room for the room components: a camera on the 19.2 × 10.8 room (one
/// world unit is 100 screen pixels), the game manager, the feedback player, a
/// tool tab with a tutorial of three hints, the layout store with an item
/// template (its held glow, then its hover glow), a control panel template and a trash bin at (2, 2).
/// </summary>
internal sealed class TestRoom
{
    /// <summary>
    /// Five sprites at positions 0 to 4. Create and DataSet1 count from 1, so the default id 1
    /// gives bathroom_tub.
    /// </summary>
    public static readonly SpriteSet Catalogue = TestGame.Sprites("bathroom_tub", "bathroom_duck", "bathroom_towel", "bathroom_plant", "bathroom_sink");

    private TestRoom(HeadlessHost host, MemoryDataFolder folder)
    {
        Host = host;
        Folder = folder;
    }

    public HeadlessHost Host { get; }

    public MemoryDataFolder Folder { get; }

    public World World => Host.World;

    public ToolTab Tab => ToolTab.Instance!;

    public SaveManager Store => SaveManager.Instance!;

    public GameManager Manager => GameManager.instance!;

    public SceneObject Tutorial => Tab.Tutorial!;

    public SceneObject Bin => World.FindWithTag("Bin")!;

    /// <param name="seenByGame">The data folder as the game sees it, wrapped around <paramref name="folder"/> (a disk that fails in a chosen way).</param>
    public static TestRoom Open(MemoryDataFolder? folder = null, bool firstRunDone = true, Action<World>? extra = null, Func<IDataFolder, IDataFolder>? seenByGame = null)
    {
        // Passing the same folder to a second Open is how a test reopens a room with its saved
        // data.
        folder ??= new MemoryDataFolder();
        // The flags must be flushed to the folder before the host starts, because the game reads
        // its own settings from there. They are written through the plain folder, so a failing
        // wrapper from seenByGame can't disturb this preparation.
        if (firstRunDone)
        {
            var settings = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
            settings.SetInt("FirstTimeGame", 1);
            settings.SetInt("TutClear", 1);
            settings.Flush();
        }

        var host = TestGame.Start(new SceneList().Add("Bathroom", world => Build(world, extra)), seenByGame?.Invoke(folder) ?? folder);
        host.Step();
        return new TestRoom(host, folder);
    }

    private static void Build(World world, Action<World>? extra)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // The camera sits at the room's centre and sees 5.4 units up and down, so the view runs
        // from 0 to 10.8 in height. World (9.6, 5.4) is therefore screen (960, 540), which the
        // factor in Screen relies on.
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -100000);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;

        world.CreateObject("GameManager").AddComponent<GameManager>();

        var emitterObject = world.CreateObject("ParticleEmitter");
        emitterObject.AddComponent<AudioSource>();
        var emitter = emitterObject.AddComponent<ParticleEmitter>();
        emitter.SingleparticleParent = world.CreateObject("single", emitterObject);
        world.CreateObject("stars", emitter.SingleparticleParent).AddComponent<ParticleEffect>();
        emitter.SingleParticleClip = [new AudioClip("sparkle", 44100, 1, new byte[8820])];
        emitter.SingleParticleVoiceOver = [new AudioClip("vo_wow", 44100, 1, new byte[8820])];
        emitter.SingleParticleCheck = true;
        emitter.VoiceOverSource = world.CreateObject("voice", emitterObject).AddComponent<AudioSource>();

        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var tutorial = world.CreateObject("tutorial", canvas);
        // The order of creation is the child order that tests read with GetChild: pick 0, drag 1,
        // tap 2. Only pick starts active, and it stays unseen while the tutorial object itself is
        // inactive.
        foreach (var hint in new[] { "pick", "drag", "tap" })
        {
            world.CreateObject(hint, tutorial).SetActive(hint == "pick");
        }

        tutorial.SetActive(false);
        var tab = world.CreateObject("tool tab", canvas).AddComponent<ToolTab>();
        tab.SpriteSet = Catalogue;
        tab.Tutorial = tutorial;

        var panel = world.CreateTemplate("control panel");
        panel.Tag = "Addon";
        panel.AddComponent<Addon>();

        var template = world.CreateTemplate("item");
        template.Tag = "Player";
        template.AddComponent<SpriteRenderer>();
        // Two components of the same type can be told apart only by their order, so the held glow
        // has to be added before the hover glow. Both start switched off.
        template.AddComponent<SpriteGlow>().Enabled = false;
        template.AddComponent<SpriteGlow>().Enabled = false;
        template.AddComponent<AudioSource>().Clip = new AudioClip("pickup", 44100, 1, new byte[44100]);
        // Tests read these state names through CurrentState: Small while an item is held over the
        // bin, Normal once it has left. Small and Normal set the opacity at time 0, while Destroy
        // reaches zero opacity after half a second.
        template.AddComponent<Animator>().States =
        [
            AnimationClip.Once("Small", 0.1f).AlphaKey(0, 0.5f), AnimationClip.Once("Normal", 0.1f).AlphaKey(0, 1f), AnimationClip.Once("Destroy", 0.5f).AlphaKey(0.5f, 0f),
        ];
        var drag = template.AddComponent<Drag>();
        drag.set = Catalogue;
        drag.ItemAddon = panel;
        world.CreateObject("SaveManager").AddComponent<SaveManager>().prefab = template;

        var bin = world.CreateObject("bin");
        bin.Tag = "Bin";
        bin.Transform.Position = new Vector3(2, 2, 500);
        var binCollider = bin.AddComponent<BoxCollider2D>();
        // Centred on (2, 2), the box covers 1 to 3 on both axes. The trash bin tests choose their
        // item positions from these edges.
        binCollider.Size = new Vector2(2, 2);
        binCollider.IsTrigger = true;
        bin.AddComponent<Animator>().States = [AnimationClip.Once("BinOpen", 0.1f), AnimationClip.Once("BinClose", 0.1f)];
        bin.AddComponent<CollisionDetector>();

        // The extra step runs last, so it can find and change everything built above.
        extra?.Invoke(world);
    }

    /// <summary>An item from catalogue position <paramref name="id"/>, created by the tool tab and moved to <paramref name="at"/>.</summary>
    public SceneObject Create(int id = 1, Vector2? at = null)
    {
        // The tool tab adds the new item at the end of the store's list, which is why the last
        // entry is taken. An id outside 1 to 5 creates nothing, so the line after would return an
        // older item, or throw on an empty list.
        Tab.DataSet1(id);
        var item = Store.createdPrefabs[^1];
        if (at is { } place)
        {
            // Z is kept because it holds the item's place in the drawing order, which the tool tab
            // has just given out.
            item.Transform.Position = new Vector3(place, item.Transform.Position.Z);
        }

        Host.Step();
        return item;
    }

    public static Vector2 Screen(Vector2 world) => world * 100;

    /// <summary>
    /// One frame follows each input, so the game sees press, move and release in separate frames. A
    /// Tap therefore takes two frames.
    /// </summary>
    public void Press(Vector2 worldPoint, int? finger = null)
    {
        Host.PointerDown(Screen(worldPoint), finger);
        Host.Step();
    }

    public void MoveTo(Vector2 worldPoint, int? finger = null)
    {
        Host.PointerMove(Screen(worldPoint), finger);
        Host.Step();
    }

    public void Release(int? finger = null)
    {
        Host.PointerUp(finger);
        Host.Step();
    }

    public void Tap(Vector2 worldPoint)
    {
        Press(worldPoint);
        Release();
    }

    public int Setting(string key) => World.Services.Settings.GetInt(key);
}

using System.Numerics;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Toolkit;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Tests.Menu;

/// <summary>
/// One sprite button on a bench: a camera that shows world x 0 to 19.2 and y 0
/// to 10.8 (100 screen pixels a unit, so screen pixels are world units × 100),
/// the button at (5, 5) one unit wide and half a unit high, a hidden target
/// that records the numbers it is sent, the button's looks "button_up" (0),
/// "button_down" (1) and "button_pressed" (2), and a record of its events and
/// of every sound started, with the frame of each.
/// </summary>
internal sealed class ButtonBench
{
    public static readonly Vector2 OnButton = new(500, 500);
    public static readonly Vector2 OffButton = new(900, 300);

    private readonly HashSet<long> _heardVoices = [];

    private ButtonBench(HeadlessHost host)
    {
        Host = host;
        Button = host.World.FindComponent<SpriteButton>()!;
        Target = host.World.Objects.First(o => o.Name == "target").GetComponent<Receiver>()!;
        Button.ButtonDownEvent += s => Record("down");
        Button.ButtonUpEvent += s => Record("up");
        Button.ButtonPressedEvent += s => Record("pressed");
        Button.ButtonAutoFireEvent += s => AutoFires++;
        Target.Heard = n => Record($"message {n}");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SpriteButton Button { get; }

    public Receiver Target { get; }

    /// <summary>Events (and the target's messages) in the order they came, with their frames.</summary>
    public List<(string What, int Frame)> Events { get; } = [];

    /// <summary>Sounds by clip name, in the order they started, with their frames.</summary>
    public List<(string Clip, int Frame)> Sounds { get; } = [];

    public int AutoFires { get; private set; }

    public int Frame => World.Time.FrameCount;

    public float Scale => Button.Transform.LocalScale.X;

    public int Look => Button.sprite!.SpriteId;

    public IEnumerable<string> EventNames => Events.Select(e => e.What);

    public static ButtonBench Open(Action<SpriteButton>? configure = null, Action<World>? extra = null)
    {
        var host = TestGame.Start(world => Build(world, configure, extra));
        var bench = new ButtonBench(host);
        bench.Step();
        return bench;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            foreach (var voice in World.Audio.Voices)
            {
                if (_heardVoices.Add(voice.Id))
                {
                    Sounds.Add((voice.Clip.Name, voice.StartFrame));
                }
            }
        }
    }

    /// <summary>Steps until the condition holds; the number of frames it took, or fails after two seconds.</summary>
    public int StepUntil(Func<bool> condition)
    {
        for (var frames = 0; frames < 120; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Step();
        }

        Assert.Fail("The button never got there.");
        return -1;
    }

    public void Down(Vector2 at, int? finger = null)
    {
        Host.PointerDown(at, finger);
        Step();
    }

    public void Move(Vector2 to, int? finger = null)
    {
        Host.PointerMove(to, finger);
        Step();
    }

    public void Up(int? finger = null)
    {
        Host.PointerUp(finger);
        Step();
    }

    private void Record(string what) => Events.Add((what, Frame));

    private static void Build(World world, Action<SpriteButton>? configure, Action<World>? extra)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
        world.CreateObject("canvas").AddComponent<Canvas>();

        var target = world.CreateObject("target");
        target.AddComponent<Receiver>();
        target.SetActive(false);

        var obj = world.CreateObject("button");
        obj.Transform.Position = new Vector3(5, 5, 0);
        var looks = new[] { "button_up", "button_down", "button_pressed" }
            .Select(n => new Sprite(n, Texture.Filled(n, 200, 100, PixelFormat.Rgba32, 200, 200, 200))).ToArray();
        obj.AddComponent<SpriteRenderer>().Sprite = looks[0];
        obj.AddComponent<ToolkitSprite>().Collection = new SpriteCollection("looks", looks);
        var button = obj.AddComponent<SpriteButton>();
        button.buttonDownSound = Clip("down");
        button.buttonUpSound = Clip("up");
        button.buttonPressedSound = Clip("pressed");
        button.targetObject = target;
        button.messageName = nameof(Receiver.Take);
        button.msgNo = 7;
        configure?.Invoke(button);
        extra?.Invoke(world);
    }

    private static AudioClip Clip(string name) => new(name, 44100, 1, new byte[88200]);

    /// <summary>The target of the release message: it notes each number, whether it was started then, and the frame.</summary>
    public sealed class Receiver : Component
    {
        [NotCopied]
        public List<(int Number, bool Started, int Frame)> Received = [];

        [NotCopied]
        public Action<int>? Heard;

        [NotCopied]
        private bool _started;

        public void Take(int number)
        {
            Received.Add((number, _started, World.Time.FrameCount));
            Heard?.Invoke(number);
        }

        protected override void OnStart() => _started = true;
    }
}

using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Brimblewood.Desktop.Audio;
using Brimblewood.Desktop.Capture;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Input;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Core;
using Brimblewood.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop;

/// <summary>
/// The game's window. Each update takes the devices' events (or the replay's),
/// steps the world once, which draws the frame letterboxed into the window in
/// its drawing phase, and brings the sound device in line; the frame is shown
/// after the update. F11 and Alt+Enter switch full screen. Closing the window is an
/// ordinary quit: the world's quit handlers run before the process ends.
/// </summary>
public sealed class DesktopGame : Game
{
    private readonly World _world;
    private readonly SessionPlan _plan;
    private readonly FrameReadback _readback;
    private readonly InputRecorder? _recorder;
    private readonly GraphicsDeviceManager _graphics;
    private readonly ConcurrentQueue<DeviceEvent> _events = new();
    private readonly DeviceInput _input;
    private readonly RecordingPlayer? _player;
    private readonly int? _finalFrame;
    private readonly ScreenKeeper _screenKeeper;
    private readonly PosixSignalRegistration[] _signals;
    private readonly Task _firstScene;
    private FramePainter? _painter;
    private DesktopAudio? _audio;
    private SdlEventWatch? _watch;
    private PolledInput? _polled;
    private volatile bool _toggleFullscreen;
    private volatile bool _quitAsked;
    private Point _windowedSize;
    private bool _resizing;
    private bool _shownFirstFrame;

    public DesktopGame(World world, SessionPlan plan, FrameReadback readback, InputRecorder? recorder)
    {
        _world = world;
        _plan = plan;
        _readback = readback;
        _recorder = recorder;
        _input = new DeviceInput(_events);
        _player = plan.Replay is { } replay ? new RecordingPlayer(replay) : null;
        _finalFrame = SessionEnd.FinalFrame(plan.Options, _player);
        _screenKeeper = new ScreenKeeper(world.Log);

        var size = plan.Options.WindowOrDefault;
        _windowedSize = new Point(size.Width, size.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            // The wall, floor and backdrops are 3840 pixels wide: larger than the basic profile allows.
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = plan.Options.Fullscreen,
            HardwareModeSwitch = false,
        };

        // The engine keeps its own time; every update is one world frame.
        IsFixedTimeStep = false;

        // The frame is drawn in the world's drawing phase and shown afterwards; a capture in between draws
        // elsewhere, and the window's picture must still be there when it is shown.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        Window.Title = GameRuntime.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        Window.ClientSizeChanged += OnClientSizeChanged;

        // Ctrl+C in the terminal or the system asking the game to stop (logging out) quits like the window's close
        // button, on the game's own thread at the next frame, so the open room is saved rather than lost.
        _signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToQuit), PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToQuit)];

        // The starting scene (reading and decoding its art and sounds) is built on a worker while the window and
        // its graphics device are made, which takes about as long. Nothing else touches the world until
        // LoadContent waits for the build, so the world still only ever runs one thing at a time.
        _firstScene = Task.Run(() => _world.Scenes.LoadNow(GameScenes.SplashIndex));
    }

    /// <summary>0 after an ordinary quit.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The painter, for benchmarks that look at draw calls and atlas pages.</summary>
    internal FramePainter? Painter => _painter;

    /// <summary>Waits for the display's refresh before showing a frame (on unless a frame-rate benchmark turns it off before the run).</summary>
    internal bool VerticalSync
    {
        get => _graphics.SynchronizeWithVerticalRetrace;
        init => _graphics.SynchronizeWithVerticalRetrace = value;
    }

    /// <summary>Raised after each frame has been shown.</summary>
    internal event Action? FrameShown;

    protected override void Initialize()
    {
        base.Initialize();
        _watch = SdlEventWatch.TryStart(_events, out var failure);
        if (_watch is not null)
        {
            _watch.FullscreenToggled += () => _toggleFullscreen = true;
        }
        else
        {
            _world.Log.Warning($"The window system's event queue cannot be watched ({failure}); input is read once a frame and touches are not seen.");
            _polled = new PolledInput(_events);
        }

    }

    protected override void LoadContent()
    {
        _painter = new FramePainter(GraphicsDevice, _world, _readback);
        _painter.WarmUp();
        _audio = new DesktopAudio(_world.Log);
        _firstScene.GetAwaiter().GetResult();

        _world.Screen.Dpi = ScreenKeeper.DisplayDpi();
        _world.SetDrawing(_painter.PaintFrame);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quitAsked)
        {
            _world.Quit();
        }

        if (_world.HasQuit)
        {
            Exit();
            return;
        }

        _polled?.Poll(IsActive);
        if (_toggleFullscreen || _polled?.FullscreenToggled == true)
        {
            _toggleFullscreen = false;
            ToggleFullscreen();
        }

        var delta = _plan.FixedSteps ? SessionPlan.FixedStepSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
        FeedInput();
        _world.Step(delta);
        _audio?.Update(_world.Audio);
        _screenKeeper.Follow(_world.Screen);

        if (SessionEnd.IsOver(_finalFrame, _world.Time.FrameCount) && !_world.HasQuit)
        {
            if (_plan.Options.ScreenshotFile is { } screenshot)
            {
                Screenshot.Write(_world, screenshot);
            }

            _world.Quit();
        }

        if (_world.HasQuit)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The world drew this frame into the window in its drawing phase; it is shown when this returns.
        base.Draw(gameTime);
        if (!_shownFirstFrame && _painter is not null)
        {
            _shownFirstFrame = true;
            _world.Log.Info("The first frame is on the screen.");
        }

        FrameShown?.Invoke();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window quits like the game's own exit button: rooms are saved by their quit handlers.
        _world.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A window that never opened still lets the starting scene's build end before the world goes.
            ((IAsyncResult)_firstScene).AsyncWaitHandle.WaitOne();
            foreach (var signal in _signals)
            {
                signal.Dispose();
            }

            _world.SetDrawing(null);
            _watch?.Dispose();
            _audio?.Dispose();
            _painter?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void AskToQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitAsked = true;
    }

    private void FeedInput()
    {
        if (_player is not null)
        {
            // A replay is the only input: the real devices would make each run different.
            _events.Clear();
            _player.BeforeFrame(_world);
            return;
        }

        var bounds = Window.ClientBounds;
        var windowSize = new System.Numerics.Vector2(bounds.Width, bounds.Height);
        var letterbox = Letterbox.For(bounds.Width, bounds.Height);
        _input.Apply(_world.Input, letterbox, windowSize);
        _recorder?.RecordFrame(_world.Time.FrameCount + 1, _input.Snapshot(letterbox, windowSize));
    }

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            var bounds = Window.ClientBounds;
            _windowedSize = new Point(bounds.Width, bounds.Height);
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }

        _graphics.ToggleFullScreen();
    }

    /// <summary>A resized window gets a back buffer of its new size, so the letterboxed picture stays sharp.</summary>
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }
}

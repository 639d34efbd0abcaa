using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Brimblewood.Desktop.Audio;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Identity;
using Brimblewood.Desktop.Input;
using Brimblewood.Desktop.Packaging;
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
/// <para>
/// The window opens at once: the world is made and the starting scene built on
/// a worker while the window and its graphics device are created (its art then
/// converted for the card on workers, see <see cref="ConvertedAhead"/>), and until the
/// build is done the window shows the paper colour of the game's screens (the
/// world is not stepped, so automated runs count the same frames). The world
/// only ever runs one thing at a time: nothing here touches it before the build
/// has ended.
/// </para>
/// </summary>
public sealed class DesktopGame : Game
{
    // Before the framework's first window system call, which comes with the first game made.
    static DesktopGame() => BundledLibraries.Preload();

    /// <summary>About ten updates a second while minimised: enough to notice the window coming back.</summary>
    private const int MinimisedFrameMilliseconds = 100;

    private readonly GraphicsDeviceManager _graphics;
    private readonly ConcurrentQueue<DeviceEvent> _events = new();
    private readonly DeviceInput _input;
    private readonly PosixSignalRegistration[] _signals;
    private readonly Task<WindowSession?> _prepared;
    private readonly Task<ConvertedAhead?> _built;
    private readonly FrameTimeTrace? _trace = FrameTimeTrace.FromEnvironment();
    private WindowSession? _session;
    private World? _world;
    private RecordingPlayer? _player;
    private int? _finalFrame;
    private ScreenKeeper? _screenKeeper;
    private FramePainter? _painter;
    private DesktopAudio? _audio;
    private SdlEventWatch? _watch;
    private PolledInput? _polled;
    private volatile bool _toggleFullscreen;
    private volatile bool _quitAsked;
    private Point _windowedSize;
    /// <summary>Where the window sat while it was last windowed; null while this run has only been full screen.</summary>
    private Point? _windowedPosition;
    private bool _resizing;
    private bool _shownFirstFrame;
    private bool _shownStartingScene;
    private bool _started;
    private bool _hadFocus = true;
    private bool _wasMinimised;

    /// <param name="options">The window's size and full-screen choice.</param>
    /// <param name="prepare">Makes what the window plays, on a worker; null when the game must not start (it has said why).</param>
    public DesktopGame(LaunchOptions options, Func<WindowSession?> prepare)
    {
        _input = new DeviceInput(_events);

        var size = WindowPlacement.AtLeastMinimum(options.WindowOrDefault);
        _windowedSize = new Point(size.Width, size.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            // The wall, floor and backdrops are 3840 pixels wide: larger than the basic profile allows.
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = options.Fullscreen,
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

        _prepared = Task.Run(prepare);
        // On a worker even when the session is ready already: the window is made on this thread meanwhile.
        var plannedScale = Letterbox.For(size.Width, size.Height).Scale;
        _built = Task.Run(() => BuildStartingScene(_prepared, plannedScale));
    }

    /// <summary>The game did not start (a broken install); the window was never shown.</summary>
    public sealed class StartAbandonedException() : Exception("The game did not start.");

    /// <summary>0 after an ordinary quit.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Waits for the display's refresh before showing a frame (on unless a frame-rate benchmark turns it off before the run).</summary>
    internal bool VerticalSync
    {
        get => _graphics.SynchronizeWithVerticalRetrace;
        init => _graphics.SynchronizeWithVerticalRetrace = value;
    }

    /// <summary>Raised after each frame has been shown.</summary>
    internal event Action? FrameShown;

    /// <summary>True once the graphics device has been made and the window's start goes on to the world.</summary>
    internal bool Initialized { get; private set; }

    /// <summary>The session the worker made, once it is done; null when the game must not start or the worker failed.</summary>
    internal WindowSession? PreparedSession()
    {
        ((IAsyncResult)_prepared).AsyncWaitHandle.WaitOne();
        return _prepared.IsCompletedSuccessfully ? _prepared.Result : null;
    }

    protected override void Initialize()
    {
        Initialized = true;
        X11ErrorWatch.Stop();

        // The window exists but is not shown yet: a start that fails here never shows it.
        _session = _prepared.GetAwaiter().GetResult() ?? throw new StartAbandonedException();
        _world = _session.World;
        _player = _session.Plan.Replay is { } replay ? new RecordingPlayer(replay) : null;
        _finalFrame = SessionEnd.FinalFrame(_session.Plan.Options, _player);
        _screenKeeper = new ScreenKeeper(_world.Log);
        OpenAsLeft(WindowPlacement.Resolve(_session.Plan.Options, _world.Services.Settings, ScreenKeeper.Screens(), _world.Log));
        WindowIcon.Set(Window.Handle, _world.Services.Assets, _world.Log);
        KeepAtLeastMinimumSize(_world);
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

    protected override void Update(GameTime gameTime)
    {
        if (!_started && !StartWhenBuilt())
        {
            _events.Clear();
            base.Update(gameTime);
            return;
        }

        var world = _world!;
        if (_quitAsked)
        {
            world.Quit();
        }

        if (world.HasQuit)
        {
            Exit();
            return;
        }

        _polled?.Poll(IsActive);
        FollowFocus(world);
        var minimised = FollowMinimised(world);
        if (_toggleFullscreen || _polled?.FullscreenToggled == true)
        {
            _toggleFullscreen = false;
            world.Screen.FullScreen = !_graphics.IsFullScreen;
        }

        // F11 and the settings panel both ask through the screen; the window follows.
        if (world.Screen.FullScreen != _graphics.IsFullScreen)
        {
            ToggleFullscreen();
        }

        var delta = _session!.Plan.FixedSteps ? SessionPlan.FixedStepSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
        FeedInput(world);
        var stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(delta);
        _trace?.Stepped(System.Diagnostics.Stopwatch.GetElapsedTime(stepStart));
        _audio?.Update(world.Audio);
        _screenKeeper!.Follow(world.Screen);

        if (SessionEnd.IsOver(_finalFrame, world.Time.FrameCount) && !world.HasQuit)
        {
            if (_session.Plan.Options.ScreenshotFile is { } screenshot)
            {
                Screenshot.Write(world, screenshot);
            }

            world.Quit();
        }

        if (world.HasQuit)
        {
            Exit();
        }

        if (minimised)
        {
            // Nothing is on show: no frame is drawn or presented, and the loop rests between updates.
            SuppressDraw();
            Thread.Sleep(MinimisedFrameMilliseconds);
        }

        base.Update(gameTime);
    }

    /// <summary>
    /// Tells the world whether the window is minimised and has the focus, for the game to
    /// decide about its sound; a minimised window also stops drawing until it is restored.
    /// </summary>
    private bool FollowMinimised(World world)
    {
        var minimised = _watch?.Window.IsMinimised ?? false;
        world.Screen.IsMinimised = minimised;
        world.Screen.HasFocus = IsActive;
        if (minimised != _wasMinimised)
        {
            _wasMinimised = minimised;
            world.SetDrawing(minimised ? null : _painter!.PaintFrame);
            world.Log.Info(minimised
                ? "The window is minimised: the sound is paused and nothing is drawn."
                : "The window is back: the sound and the drawing go on.");
        }

        return minimised;
    }

    /// <summary>A window that loses the focus or is minimised tells the world, so the open room is saved now.</summary>
    private void FollowFocus(World world)
    {
        if (_hadFocus && !IsActive)
        {
            world.LoseFocus();
        }

        _hadFocus = IsActive;
    }

    protected override void Draw(GameTime gameTime)
    {
        // Once started, the world drew this frame into the window in its drawing phase; it is shown when this returns.
        if (!_started)
        {
            GraphicsDevice.Clear(FramePainter.Backdrop);
        }

        base.Draw(gameTime);
        if (!_shownFirstFrame)
        {
            _shownFirstFrame = true;
            _world!.Log.Info("The first frame is on the screen.");
        }

        if (_started && !_shownStartingScene)
        {
            _shownStartingScene = true;
            _world!.Log.Info("The starting scene is on the screen.");
        }

        _trace?.FrameShown(_started ? _world!.Time.FrameCount : -1, _started ? _world!.Scenes.Active.Name : string.Empty);
        FrameShown?.Invoke();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window quits like the game's own exit button: rooms are saved by their quit handlers.
        // A window closed while the starting scene is still being built lets the build end first.
        if (_world is not null)
        {
            ((IAsyncResult)_built).AsyncWaitHandle.WaitOne();
            _world.Quit();
            KeepPlacement(_world);
        }

        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A window that never opened still lets the starting scene's build end before the world goes.
            ((IAsyncResult)_built).AsyncWaitHandle.WaitOne();
            foreach (var signal in _signals)
            {
                signal.Dispose();
            }

            // The last frames and the painter's textures are done with before the framework takes the window down.
            var drew = _painter is not null;
            if (drew)
            {
                DrawingFinish.Wait();
            }

            _world?.SetDrawing(null);
            _watch?.Dispose();
            _trace?.Dispose();
            _audio?.Dispose();
            _painter?.Dispose();
            if (drew)
            {
                DrawingFinish.Wait();
            }
            if (_prepared.IsCompletedSuccessfully)
            {
                _prepared.Result?.Dispose();
            }
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Builds the starting scene on the worker that made the session, then starts
    /// decoding the sounds it loaded and converting its art for the card for a
    /// window of the planned size (a full screen of another size converts its
    /// large pictures again when it draws them).
    /// </summary>
    private static async Task<ConvertedAhead?> BuildStartingScene(Task<WindowSession?> prepared, float plannedWindowScale)
    {
        if (await prepared.ConfigureAwait(false) is not { } session)
        {
            return null;
        }

        session.World.Scenes.LoadNow(GameScenes.SplashIndex);
        DesktopAudio.DecodeAhead(session.World.Audio.LoadedClips());
        return ConvertedAhead.Start(session.World.Sprites.Textures, plannedWindowScale);
    }

    /// <summary>
    /// Called at each update until the world runs. The first frame shows the paper
    /// colour alone; the next makes the painter and the sound device (a frame of
    /// work, while the window already shows); the world takes over at the first
    /// update after its starting scene has been built.
    /// </summary>
    private bool StartWhenBuilt()
    {
        if (!_shownFirstFrame)
        {
            return false;
        }

        var world = _world!;
        if (_painter is null)
        {
            _painter = new FramePainter(GraphicsDevice, world, _session!.Readback);
            _painter.WarmUp();
            _audio = new DesktopAudio(world.Log);
        }

        if (!_built.IsCompleted)
        {
            return false;
        }

        if (_built.GetAwaiter().GetResult() is { } converted)
        {
            _painter.Adopt(converted);
        }

        world.Screen.Dpi = ScreenKeeper.DisplayDpi();
        world.SetDrawing(_painter.PaintFrame);
        _started = true;
        return true;
    }

    private void AskToQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitAsked = true;
    }

    private void FeedInput(World world)
    {
        if (_player is not null)
        {
            // A replay is the only input: the real devices would make each run different.
            _events.Clear();
            _player.BeforeFrame(world);
            return;
        }

        var bounds = Window.ClientBounds;
        var windowSize = new System.Numerics.Vector2(bounds.Width, bounds.Height);
        var letterbox = Letterbox.For(bounds.Width, bounds.Height);
        _input.Apply(world.Input, letterbox, windowSize);
        _session!.Recorder?.RecordFrame(world.Time.FrameCount + 1, _input.Snapshot(letterbox, windowSize));
    }

    /// <summary>Opens the window at the size, place and full-screen state it was left in (or the command line asks for).</summary>
    private void OpenAsLeft(WindowPlacement placement)
    {
        _windowedSize = new Point(placement.Size.Width, placement.Size.Height);
        if (_graphics.PreferredBackBufferWidth != placement.Size.Width || _graphics.PreferredBackBufferHeight != placement.Size.Height
            || _graphics.IsFullScreen != placement.Fullscreen)
        {
            _graphics.PreferredBackBufferWidth = placement.Size.Width;
            _graphics.PreferredBackBufferHeight = placement.Size.Height;
            _graphics.IsFullScreen = placement.Fullscreen;
            _graphics.ApplyChanges();
        }

        if (placement.Position is { } at && !placement.Fullscreen)
        {
            Window.Position = at;
        }

        _windowedPosition = placement.Fullscreen ? placement.Position : Window.ClientBounds.Location;
        _world!.Screen.FullScreen = _graphics.IsFullScreen;
    }

    /// <summary>
    /// Keeps the window's size, place and full-screen state for the next start. A replay's window
    /// is the tester's, not the player's, so a replay keeps nothing.
    /// </summary>
    private void KeepPlacement(World world)
    {
        if (_player is not null)
        {
            return;
        }

        if (!_graphics.IsFullScreen)
        {
            var bounds = Window.ClientBounds;
            _windowedSize = new Point(bounds.Width, bounds.Height);
            _windowedPosition = bounds.Location;
        }

        if (_windowedSize.X > 0 && _windowedSize.Y > 0)
        {
            new WindowPlacement(new WindowSize(_windowedSize.X, _windowedSize.Y), _windowedPosition, _graphics.IsFullScreen).Store(world.Services.Settings);
        }
    }

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            var bounds = Window.ClientBounds;
            _windowedSize = new Point(bounds.Width, bounds.Height);
            _windowedPosition = bounds.Location;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }

        _graphics.ToggleFullScreen();
    }

    /// <summary>
    /// Asks the desktop never to let the player drag the window smaller than the game's smallest window.
    /// Where the window library cannot say so, a window made smaller is still grown back when it is resized.
    /// </summary>
    private void KeepAtLeastMinimumSize(World world)
    {
        try
        {
            SdlNative.SDL_SetWindowMinimumSize(Window.Handle, WindowPlacement.MinimumSize.Width, WindowPlacement.MinimumSize.Height);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Warning($"The window's smallest size cannot be set here ({ex.Message}); a smaller window grows back to {WindowPlacement.MinimumSize}.");
        }
    }

    /// <summary>
    /// A resized window gets a back buffer of its new size, so the letterboxed picture stays sharp. A window
    /// made smaller than the minimum (a desktop without a window manager does not hold to the minimum) is
    /// grown back to it: the picture is never drawn squeezed into a smaller back buffer than the window.
    /// </summary>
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

        var size = WindowPlacement.AtLeastMinimum(new WindowSize(bounds.Width, bounds.Height));
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = size.Width;
            _graphics.PreferredBackBufferHeight = size.Height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }
}

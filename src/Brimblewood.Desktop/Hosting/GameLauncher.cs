using System.Diagnostics.CodeAnalysis;
using Brimblewood.Desktop.Capture;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Input;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// Starts the game the command line asked for: reads the replay, checks the
/// install, takes the data folder for this copy of the game, opens the log and
/// the folder, builds the world and runs it in the window or, with --headless,
/// on the engine's own frame loop without any window or graphics card.
/// </summary>
public static class GameLauncher
{
    /// <summary>Where a store link lands on a desktop: the build's store site, the page of the app given by its id.</summary>
    private static readonly string StoreWebPage = Brimblewood.Menu.BuildSettings.StoreSite.TrimEnd('/') + Brimblewood.Analytics.BannerPromotion.StorePagePath;

    /// <summary>
    /// Exit code of a game that could not start: a file of the install or a
    /// replay is missing or unreadable, another copy plays on the data folder,
    /// or there is no display or no usable graphics for the window.
    /// </summary>
    public const int StartFailedExitCode = 1;

    public static int Run(LaunchOptions options) => Run(options, Console.Error, Environment.GetEnvironmentVariable);

    public static int Run(LaunchOptions options, TextWriter errors, Func<string, string?> environment)
    {
        if (AssetLocator.Find() is not { } assetsRoot)
        {
            errors.WriteLine($"brimblewood: the game cannot start: its assets folder was not found next to the program (or set {AssetLocator.EnvironmentVariable}).");
            return StartFailedExitCode;
        }

        var assets = new DirectoryAssetSource(assetsRoot);
        InputRecording? replay = null;
        if (options.ReplayFile is { } replayFile && !InputRecording.TryLoad(replayFile, out replay, out var replayError))
        {
            errors.WriteLine($"brimblewood: the replay cannot be used: {LogText.OneLine(replayError)}");
            return StartFailedExitCode;
        }

        var dataDir = options.ResolveDataDir(environment);
        var plan = new SessionPlan(options, dataDir, options.SeedOrFromClock(TimeProvider.System), replay)
        {
            PicturesDir = options.ResolvePicturesDir(dataDir, environment),
        };
        if (options.Headless)
        {
            return RunHeadless(plan, errors, assets);
        }

        return WindowStartProblem.NoDisplay(environment, OperatingSystem.IsLinux()) is { } noDisplay
            ? RefuseWindow(plan, errors, noDisplay)
            : RunWindow(plan, errors, assets);
    }

    /// <summary>The scene list, with the starting loading screen leading to --scene or the main menu.</summary>
    public static Engine.Scenes.SceneList Scenes(LaunchOptions options) =>
        GameSetup.CreateScenes(options.SceneBuildIndex ?? GameScenes.MainMenuIndex);

    private static int RunHeadless(SessionPlan plan, TextWriter errors, IAssetSource assets)
    {
        if (!MayStart(plan, assets, out var folderLock, out var problem))
        {
            errors.WriteLine($"brimblewood: {problem}");
            return StartFailedExitCode;
        }

        var log = OpenLog(plan, errors, folderLock, out var fileLog);
        try
        {
            var services = DesktopServices.Create(plan.DataDir, log, assets, storeWebPage: StoreWebPage, picturesDir: plan.PicturesDir);
            var host = new HeadlessHost(Scenes(plan.Options), plan.Seed, services, log);
            GameRuntime.Attach(host.World);
            CopyReplayToRecording(plan, log);
            host.Start(GameScenes.SplashIndex);
            var player = plan.Replay is { } replay ? new RecordingPlayer(replay) : null;
            try
            {
                return HeadlessSession.Run(host, plan.Options, player);
            }
            finally
            {
                DesktopServices.Release(services);
            }
        }
        finally
        {
            fileLog?.Dispose();
            folderLock.Dispose();
        }
    }

    /// <summary>
    /// The install check, the data folder's lock, the log, the data folder and
    /// the world are made on a worker while the window and its graphics device
    /// are created, which takes about as long; the loading screen's picture, the
    /// longest of the starting scene's art to decode, decodes beside the install
    /// check from the start of it. A game that cannot start closes
    /// the window before it is ever shown and says why in a message box too,
    /// since a player who started it from the desktop sees no console.
    /// </summary>
    private static int RunWindow(SessionPlan plan, TextWriter errors, IAssetSource assets)
    {
        string? problem = null;
        WindowSession? Prepare()
        {
            var firstPicture = SpriteLibrary.StartDecoding(assets, GameSetup.FirstPicture);
            if (!MayStart(plan, assets, out var folderLock, out problem))
            {
                errors.WriteLine($"brimblewood: {problem}");
                return null;
            }

            var log = OpenLog(plan, errors, folderLock, out var fileLog);
            var readback = new FrameReadback();
            var services = DesktopServices.Create(plan.DataDir, log, assets, readback, StoreWebPage, picturesDir: plan.PicturesDir);
            var world = new World(Scenes(plan.Options), services, log, plan.Seed);
            world.Sprites.TakeDecoding(GameSetup.FirstPicture, firstPicture);
            GameRuntime.Attach(world);
            CopyReplayToRecording(plan, log);
            var recorder = plan.Replay is null && plan.Options.RecordFile is { } recordFile ? InputRecorder.TryCreate(recordFile, log) : null;
            return new WindowSession(plan, world, readback, recorder, fileLog, folderLock);
        }

        // A driver that cannot make a context would otherwise end the process inside the X library, before the game can say why.
        X11ErrorWatch.Start();
        using (var game = new DesktopGame(plan.Options, Prepare))
        {
            try
            {
                game.Run();
                return game.ExitCode;
            }
            catch (DesktopGame.StartAbandonedException)
            {
            }
            catch (NoSuitableGraphicsDeviceException ex) when (!game.Initialized)
            {
                // The device is made before the world is asked for; the session's log, once made, tells it in the file too.
                var libraryError = SdlNative.LastError();
                var session = game.PreparedSession();
                problem = WindowStartProblem.NoGraphics(libraryError, ex);
                if (session is not null)
                {
                    session.World.Log.Error(problem);
                }
                else
                {
                    errors.WriteLine($"error: {problem}");
                }
            }
        }

        // Shown once the window has gone, with its hold on Ctrl+C and the system's stop request; a run
        // that ends by itself may have nobody at the screen to close the box.
        if (problem is not null && !plan.Automated)
        {
            StartProblemBox.Show(problem);
        }

        return StartFailedExitCode;
    }

    /// <summary>
    /// A window that cannot be made at all is not tried: the one line goes to the console and, when
    /// the data folder is this copy's to write in, to the log file, and the game ends as failed.
    /// </summary>
    private static int RefuseWindow(SessionPlan plan, TextWriter errors, string problem)
    {
        if (!DataFolderLock.TryTake(plan.DataDir, out var folderLock))
        {
            errors.WriteLine($"error: {problem}");
            return StartFailedExitCode;
        }

        using (folderLock)
        {
            var log = DesktopServices.CreateLog(plan.DataDir, errors, out var fileLog);
            log.Error(problem);
            fileLog?.Dispose();
        }

        return StartFailedExitCode;
    }

    /// <summary>
    /// Whether the game may start, settled before anything is written into the
    /// data folder: true with the folder taken for this copy; false with one
    /// message naming the first missing or unreadable file of the install, or
    /// saying that another copy of the game plays on the folder (both would
    /// save their rooms into it, and the last to quit would win).
    /// </summary>
    private static bool MayStart(
        SessionPlan plan,
        IAssetSource assets,
        [NotNullWhen(true)] out DataFolderLock? folderLock,
        [NotNullWhen(false)] out string? problem)
    {
        folderLock = null;
        problem = StartupCheck.FindProblem(assets);
        if (problem is not null)
        {
            return false;
        }

        if (DataFolderLock.TryTake(plan.DataDir, out folderLock))
        {
            return true;
        }

        // The log file lives in the folder too: a copy turned away says so on the console alone.
        problem = $"The game cannot start: its data folder \"{plan.DataDir}\" is in use by another copy of the game. Close that copy first, or start this one with another --data-dir.";
        return false;
    }

    private static DebugLog OpenLog(SessionPlan plan, TextWriter errors, DataFolderLock folderLock, out FileLogSink? fileLog)
    {
        var log = DesktopServices.CreateLog(plan.DataDir, errors, out fileLog);
        log.Info($"Brimblewood starts with the data folder \"{plan.DataDir}\" and seed {plan.Seed}.");
        if (folderLock.Problem is { } problem)
        {
            log.Warning($"The data folder \"{plan.DataDir}\" could not be locked ({problem}); a second copy of the game started on it would not be stopped.");
        }

        return log;
    }

    /// <summary>A replayed session's input is the replay itself; --record then keeps a copy of it.</summary>
    private static void CopyReplayToRecording(SessionPlan plan, DebugLog log)
    {
        if (plan.Replay is not { } replay || plan.Options.RecordFile is not { } recordFile)
        {
            return;
        }

        try
        {
            var full = Path.GetFullPath(recordFile);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var writer = new StreamWriter(full, append: false) { NewLine = "\n" };
            replay.Write(writer);
            log.Info($"The replayed input is recorded to \"{full}\".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The input recording \"{recordFile}\" could not be written: {ex.Message}; this session is not recorded.");
        }
    }
}

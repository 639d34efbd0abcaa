using Brimblewood.Desktop.CommandLine;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Settings;
using Microsoft.Xna.Framework;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// The window as the player left it: its size, its place on the desktop and
/// whether it filled the screen, kept in the settings store and brought back
/// at the next start. The command line's --window or --fullscreen wins over
/// what was stored. A stored size smaller than <see cref="MinimumSize"/>, or a
/// place where the window's title bar would be on no screen, is told in the
/// log and left out, and a stored size larger than its screen is shrunk to
/// fit it, so the window never opens too small, too large or out of reach.
/// A --window below the minimum opens at the minimum: below it the game's
/// buttons and text would be too small to use.
/// </summary>
public sealed record WindowPlacement(WindowSize Size, Point? Position, bool Fullscreen)
{
    public static readonly WindowSize MinimumSize = new(640, 360);

    /// <summary>How much of the window's top must be on a screen for the player to reach it.</summary>
    private const int ReachablePixels = 64;

    /// <summary>The placement to open with, from the command line and the stored settings.</summary>
    public static WindowPlacement Resolve(LaunchOptions options, ISettingsStore settings, IReadOnlyList<Rectangle> screens, DebugLog log)
    {
        var fullscreen = options.Fullscreen || (options.Window is null && StoredFullscreen(settings, log));
        if (options.Window is { } asked)
        {
            var grown = AtLeastMinimum(asked);
            if (grown != asked)
            {
                log.Warning($"The window size {asked} is smaller than the game's smallest window, {MinimumSize}; the window opens at {grown}.");
            }

            return new WindowPlacement(grown, null, fullscreen);
        }

        var size = StoredSize(settings, log) ?? WindowSize.Default;
        var position = StoredPosition(settings, size, screens, log);
        return new WindowPlacement(FitOnScreen(size, position, screens, log), position, fullscreen);
    }

    /// <summary>The size, each side grown to the minimum where it is smaller.</summary>
    public static WindowSize AtLeastMinimum(WindowSize size) =>
        new(Math.Max(size.Width, MinimumSize.Width), Math.Max(size.Height, MinimumSize.Height));

    /// <summary>
    /// Keeps the window as it is now for the next start, and flushes the store: the windowed
    /// size, and its place when it is known (a run that stayed full screen never had one).
    /// </summary>
    public void Store(ISettingsStore settings)
    {
        settings.SetInt(SettingsKeys.Fullscreen, Fullscreen ? 1 : 0);
        settings.SetInt(SettingsKeys.WindowWidth, Size.Width);
        settings.SetInt(SettingsKeys.WindowHeight, Size.Height);
        if (Position is { } at)
        {
            settings.SetInt(SettingsKeys.WindowX, at.X);
            settings.SetInt(SettingsKeys.WindowY, at.Y);
        }

        settings.Flush();
    }

    private static bool StoredFullscreen(ISettingsStore settings, DebugLog log)
    {
        var value = settings.GetInt(SettingsKeys.Fullscreen);
        if (value is 0 or 1)
        {
            return value == 1;
        }

        log.Warning($"The stored \"{SettingsKeys.Fullscreen}\" is {value}, neither 1 nor 0; the game opens in a window.");
        return false;
    }

    private static WindowSize? StoredSize(ISettingsStore settings, DebugLog log)
    {
        if (!settings.HasKey(SettingsKeys.WindowWidth) || !settings.HasKey(SettingsKeys.WindowHeight))
        {
            return null;
        }

        var width = settings.GetInt(SettingsKeys.WindowWidth);
        var height = settings.GetInt(SettingsKeys.WindowHeight);
        if (width < MinimumSize.Width || height < MinimumSize.Height || width > WindowSize.MaximumSide || height > WindowSize.MaximumSide)
        {
            log.Warning($"The stored window size {width}x{height} is not between {MinimumSize} and {WindowSize.MaximumSide} a side; the window opens at {WindowSize.Default}.");
            return null;
        }

        return new WindowSize(width, height);
    }

    private static Point? StoredPosition(ISettingsStore settings, WindowSize size, IReadOnlyList<Rectangle> screens, DebugLog log)
    {
        if (!settings.HasKey(SettingsKeys.WindowX) || !settings.HasKey(SettingsKeys.WindowY))
        {
            return null;
        }

        var at = new Point(settings.GetInt(SettingsKeys.WindowX), settings.GetInt(SettingsKeys.WindowY));
        var top = new Rectangle(at.X, at.Y, size.Width, Math.Min(ReachablePixels, size.Height));
        foreach (var screen in screens)
        {
            var shared = Rectangle.Intersect(screen, top);
            if (shared.Width >= ReachablePixels && shared.Height > 0)
            {
                return at;
            }
        }

        log.Warning($"The stored window place ({at.X}, {at.Y}) is on no screen; the desktop places the window.");
        return null;
    }

    /// <summary>
    /// The size shrunk, side by side, to the screen the window opens on: the one holding most of it at its
    /// place, else the first (where the desktop puts a window it places). Never below the minimum size.
    /// </summary>
    private static WindowSize FitOnScreen(WindowSize size, Point? position, IReadOnlyList<Rectangle> screens, DebugLog log)
    {
        if (screens.Count == 0)
        {
            return size;
        }

        var screen = screens[0];
        if (position is { } at)
        {
            var window = new Rectangle(at.X, at.Y, size.Width, size.Height);
            screen = screens.MaxBy(s => Area(Rectangle.Intersect(s, window)));
        }

        var fitted = AtLeastMinimum(new WindowSize(Math.Min(size.Width, screen.Width), Math.Min(size.Height, screen.Height)));
        if (fitted != size)
        {
            log.Warning($"The stored window size {size} is larger than its screen ({screen.Width}x{screen.Height}); the window opens at {fitted}.");
        }

        return fitted;
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;
}

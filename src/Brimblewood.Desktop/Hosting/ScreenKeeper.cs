using Brimblewood.Desktop.Input;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// Keeps the desktop's screen saver and power saving off while the game asks
/// the screen never to sleep (a player decorating a room often pauses to
/// think), and hands the choice back to the system otherwise. Where the call
/// is not available the log says so once and nothing else changes.
/// </summary>
internal sealed class ScreenKeeper(DebugLog log)
{
    private SleepTimeout? _applied;
    private bool _unavailable;

    public void Follow(Screen screen)
    {
        if (_unavailable || _applied == screen.SleepTimeout)
        {
            return;
        }

        try
        {
            if (screen.SleepTimeout == SleepTimeout.NeverSleep)
            {
                SdlNative.SDL_DisableScreenSaver();
            }
            else
            {
                SdlNative.SDL_EnableScreenSaver();
            }

            _applied = screen.SleepTimeout;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            log.Warning($"The screen cannot be kept awake here ({ex.Message}).");
        }
    }

    /// <summary>Where each display sits on the desktop; none when the window system does not say.</summary>
    public static IReadOnlyList<Microsoft.Xna.Framework.Rectangle> Screens()
    {
        try
        {
            var screens = new List<Microsoft.Xna.Framework.Rectangle>();
            for (var i = 0; i < SdlNative.SDL_GetNumVideoDisplays(); i++)
            {
                if (SdlNative.SDL_GetDisplayBounds(i, out var r) == 0)
                {
                    screens.Add(new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.W, r.H));
                }
            }

            return screens;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The display's density in dots per inch, 0 when it does not say.</summary>
    public static float DisplayDpi()
    {
        try
        {
            return SdlNative.SDL_GetDisplayDPI(0, out var diagonal, out _, out _) == 0 && float.IsFinite(diagonal) ? diagonal : 0f;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0f;
        }
    }
}

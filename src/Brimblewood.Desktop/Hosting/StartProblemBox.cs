using Brimblewood.Desktop.Input;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// Tells a player why the game did not start, in a message box of its own
/// (the game's window is never shown then), for a player who started it from
/// the desktop and sees no console. The console has the same message already.
/// </summary>
internal static class StartProblemBox
{
    public static void Show(string problem)
    {
        try
        {
            SdlNative.SDL_ShowSimpleMessageBox(SdlNative.MessageBoxError, GameRuntime.Title, problem, IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the window system's library there is no box to show; the console has said it.
        }
    }
}

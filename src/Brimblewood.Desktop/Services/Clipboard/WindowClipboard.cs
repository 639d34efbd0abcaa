using Brimblewood.Desktop.Input;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>
/// The text on the clipboard through the window's own library, which speaks to
/// whatever desktop the window is on (X, Wayland, Windows, macOS) with nothing
/// installed beside the game. It works once the window exists; a headless run
/// has none, and says so.
/// </summary>
public sealed class WindowClipboard : ITextClipboard
{
    public bool TryCopy(string text, out string? failure)
    {
        try
        {
            if ((SdlNative.SDL_WasInit(SdlNative.InitVideo) & SdlNative.InitVideo) == 0)
            {
                failure = "there is no game window to copy through";
                return false;
            }

            if (SdlNative.SDL_SetClipboardText(text) != 0)
            {
                failure = SdlNative.LastError() is { Length: > 0 } why ? why : "the window library did not say why";
                return false;
            }

            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = $"the window library could not be reached ({ex.Message})";
            return false;
        }
    }
}

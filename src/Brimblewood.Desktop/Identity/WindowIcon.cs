using Brimblewood.Desktop.Input;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Identity;

/// <summary>
/// Puts the game's house on its window, where the desktop shows it in the task bar and the window switcher. The
/// window framework has no icon of its own for this platform, so the picture goes to the window system library
/// directly. An icon that cannot be read or set is only logged: the game plays the same without it.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>The size the window is given: large enough for a crisp dock, small enough for every window system.</summary>
    public const string Picture = "icon/brimblewood-128.png";

    public static void Set(IntPtr window, IAssetSource assets, DebugLog log)
    {
        if (!TryRead(assets, out var icon, out var problem))
        {
            log.Warning($"The window keeps the system's own icon: \"{Picture}\" {problem}.");
            return;
        }

        try
        {
            fixed (byte* pixels = icon.Pixels)
            {
                // The pixels are red, green, blue, alpha in memory: on a little-endian machine red is the low byte.
                var surface = SdlNative.SDL_CreateRGBSurfaceFrom(
                    pixels, icon.Width, icon.Height, 32, icon.Width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                if (surface == IntPtr.Zero)
                {
                    log.Warning("The window keeps the system's own icon: the window system could not take the picture.");
                    return;
                }

                SdlNative.SDL_SetWindowIcon(window, surface);
                SdlNative.SDL_FreeSurface(surface);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The window keeps the system's own icon: the window system library cannot set one ({ex.Message}).");
        }
    }

    /// <summary>The icon's pixels as red, green, blue, alpha; false with the reason when it cannot be had.</summary>
    internal static bool TryRead(IAssetSource assets, out Texture icon, out string problem)
    {
        icon = null!;
        if (!assets.Exists(Picture))
        {
            problem = "is missing";
            return false;
        }

        byte[] file;
        try
        {
            file = assets.ReadAllBytes(Picture);
        }
        catch (IOException ex)
        {
            problem = $"cannot be read ({ex.Message})";
            return false;
        }

        if (!PngCodec.TryDecode(file, Picture, out var decoded, out var reason))
        {
            problem = $"is not a picture: {reason}";
            return false;
        }

        if (decoded.Format != PixelFormat.Rgba32)
        {
            problem = "has no transparency, and the icon's round corners need it";
            return false;
        }

        icon = decoded;
        problem = string.Empty;
        return true;
    }
}

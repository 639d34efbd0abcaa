using System.Reflection;
using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// The few calls of the window system library that the window framework does
/// not pass on: the event watch, the screen saver switch, the display's
/// density, the message box, the clipboard, the window's icon and the graphics
/// library's own functions. The library is the one shipped with the framework,
/// found next to the program or in its native runtime folder.
/// </summary>
internal static unsafe partial class SdlNative
{
    public const string Library = "SDL2";

    public const uint WindowEvent = 0x200;
    public const uint KeyDown = 0x300;
    public const uint KeyUp = 0x301;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;

    /// <summary>The mouse id of mouse events the library makes up from touches; the real touches come as finger events.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    public const byte LeftButton = 1;
    public const byte RightButton = 3;

    /// <summary>The wheel event's direction when the system reverses the wheel ("natural" scrolling).</summary>
    public const uint WheelFlipped = 1;

    public const int ScancodeReturn = 40;
    public const int ScancodeEscape = 41;
    public const int ScancodeBackspace = 42;
    public const int ScancodeTab = 43;
    public const int ScancodeSpace = 44;
    public const int ScancodeF1 = 58;
    public const int ScancodeF11 = 68;
    public const int ScancodeHome = 74;
    public const int ScancodePageUp = 75;
    public const int ScancodeDelete = 76;
    public const int ScancodeEnd = 77;
    public const int ScancodePageDown = 78;
    public const int ScancodeRight = 79;
    public const int ScancodeLeft = 80;
    public const int ScancodeDown = 81;
    public const int ScancodeUp = 82;
    public const int ScancodeKeypadMinus = 86;
    public const int ScancodeKeypadPlus = 87;
    public const int ScancodeKeypadEnter = 88;
    public const int ScancodeApplication = 101;
    public const int ScancodeLeftControl = 224;
    public const int ScancodeLeftShift = 225;
    public const int ScancodeLeftAlt = 226;
    public const int ScancodeRightControl = 228;
    public const int ScancodeRightShift = 229;
    public const int ScancodeRightAlt = 230;

    public const ushort AltModifiers = 0x0100 | 0x0200;

    public const uint MessageBoxError = 0x10;

    static SdlNative() => NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);

    [LibraryImport(Library)]
    public static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library)]
    public static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library)]
    public static partial void SDL_DisableScreenSaver();

    [LibraryImport(Library)]
    public static partial void SDL_EnableScreenSaver();

    [LibraryImport(Library)]
    public static partial int SDL_GetDisplayDPI(int displayIndex, out float diagonal, out float horizontal, out float vertical);

    [LibraryImport(Library)]
    public static partial int SDL_GetNumVideoDisplays();

    /// <summary>A display's place and size on the desktop; 0 when it was told.</summary>
    [LibraryImport(Library)]
    public static partial int SDL_GetDisplayBounds(int displayIndex, out SdlRect rect);

    [StructLayout(LayoutKind.Sequential)]
    public struct SdlRect
    {
        public int X, Y, W, H;
    }

    /// <summary>The smallest size the window may be made, by the player or the program.</summary>
    [LibraryImport(Library)]
    public static partial void SDL_SetWindowMinimumSize(IntPtr window, int minWidth, int minHeight);

    /// <summary>The address of a graphics library function for the current context, or zero.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr SDL_GL_GetProcAddress(string proc);

    /// <summary>The window library's message for its last failure; empty when it has none.</summary>
    public static string LastError() => Marshal.PtrToStringUTF8(SDL_GetError()) ?? string.Empty;

    /// <summary>The library keeps the text: it is read, never freed here.</summary>
    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetError();

    /// <summary>Shows a message with an OK button and waits for it; 0 when it was shown.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_ShowSimpleMessageBox(uint flags, string title, string message, IntPtr window);

    public const uint InitVideo = 0x20;

    /// <summary>Which of the library's parts (the flags asked about) have been started.</summary>
    [LibraryImport(Library)]
    public static partial uint SDL_WasInit(uint flags);

    /// <summary>Puts a text on the clipboard of the window's desktop; 0 when it did.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetClipboardText(string text);

    /// <summary>A surface over pixels the caller keeps alive until it is freed; zero when it could not be made.</summary>
    [LibraryImport(Library)]
    public static partial IntPtr SDL_CreateRGBSurfaceFrom(
        void* pixels, int width, int height, int depth, int pitch, uint redMask, uint greenMask, uint blueMask, uint alphaMask);

    /// <summary>Gives the window the surface's picture as its icon; the library keeps a copy of the pixels.</summary>
    [LibraryImport(Library)]
    public static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library)]
    public static partial void SDL_FreeSurface(IntPtr surface);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        var file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")
            + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, file),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
            file,
        ];
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}

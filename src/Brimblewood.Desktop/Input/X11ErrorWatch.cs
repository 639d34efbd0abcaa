using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// While the window and its graphics device are made on an X11 display, an
/// error the display sends back (a graphics driver that cannot make a context)
/// is counted instead of ending the process on the spot, which is what the X
/// library does by default: the failure then reaches the game as a device
/// that could not be made, and is told as such. Afterwards the library's own
/// handling is put back.
/// </summary>
internal static unsafe partial class X11ErrorWatch
{
    private const string Library = "libX11.so.6";

    private static int _errors;
    private static IntPtr _previous;
    private static bool _watching;

    /// <summary>How many errors the display sent while watched.</summary>
    public static int Errors => Volatile.Read(ref _errors);

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || _watching)
        {
            return;
        }

        try
        {
            _previous = XSetErrorHandler(&OnError);
            _watching = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not an X11 desktop: nothing to watch.
        }
    }

    public static void Stop()
    {
        if (!_watching)
        {
            return;
        }

        _watching = false;
        XSetErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)_previous);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }

    [LibraryImport(Library)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}

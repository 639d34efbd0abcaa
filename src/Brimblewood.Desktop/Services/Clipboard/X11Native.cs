using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>
/// The calls of the X window system's client library that holding the
/// clipboard takes. Window ids, atoms and times are the library's unsigned
/// longs, its longs are native integers, and an event is read through the
/// layout of the one kind it is.
/// </summary>
internal static unsafe partial class X11Native
{
    public const string Library = "libX11.so.6";

    public const int PropertyNotify = 28;
    public const int SelectionClear = 29;
    public const int SelectionRequest = 30;
    public const int SelectionNotify = 31;

    public const int PropertyNewValue = 0;
    public const int PropertyDelete = 1;

    public const nint NoEventMask = 0;
    public const nint PropertyChangeMask = 1 << 22;

    public const int PropModeReplace = 0;
    public const int PropModeAppend = 2;

    public const nuint None = 0;
    public const nuint CurrentTime = 0;
    public const nuint AnyPropertyType = 0;
    public const nuint AtomAtom = 4;
    public const nuint IntegerAtom = 19;
    public const nuint StringAtom = 31;

    /// <summary>Whether the library can be loaded here at all (it is missing on Windows, macOS and a bare Wayland desktop).</summary>
    public static bool IsLoadable()
    {
        if (!NativeLibrary.TryLoad(Library, out var handle))
        {
            return false;
        }

        NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>Room for any event; the library writes one of its kinds into it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        private fixed long _pad[24];

        public int Type => Unsafe.As<XEvent, int>(ref this);
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XSelectionRequestEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Owner;
        public nuint Requestor;
        public nuint Selection;
        public nuint Target;
        public nuint Property;
        public nuint Time;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XSelectionEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Requestor;
        public nuint Selection;
        public nuint Target;
        public nuint Property;
        public nuint Time;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XSelectionClearEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Selection;
        public nuint Time;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XPropertyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Atom;
        public nuint Time;
        public int State;
    }

    /// <summary>The event as the kind its type says it is.</summary>
    public static ref T As<T>(ref XEvent e)
        where T : unmanaged => ref Unsafe.As<XEvent, T>(ref e);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    /// <summary>The largest request the server takes, in four-byte units.</summary>
    [LibraryImport(Library)]
    public static partial nint XMaxRequestSize(nint display);

    [LibraryImport(Library)]
    public static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(Library)]
    public static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(Library)]
    public static partial int XSelectInput(nint display, nuint window, nint eventMask);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XSetSelectionOwner(nint display, nuint selection, nuint owner, nuint time);

    [LibraryImport(Library)]
    public static partial nuint XGetSelectionOwner(nint display, nuint selection);

    [LibraryImport(Library)]
    public static partial int XConvertSelection(nint display, nuint selection, nuint target, nuint property, nuint requestor, nuint time);

    [LibraryImport(Library)]
    public static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int elements);

    [LibraryImport(Library)]
    public static partial int XDeleteProperty(nint display, nuint window, nuint property);

    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    [LibraryImport(Library)]
    public static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, XEvent* e);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(Library)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    private static readonly ConcurrentDictionary<nint, bool> Quiet = new();
    private static readonly Lock HandlerLock = new();
    private static nint _previousHandler;
    private static bool _handlerSet;

    /// <summary>
    /// Puts in the error handler that keeps the library's errors on the
    /// clipboard's connections from ending the game: by default it quits the
    /// process on any error, and a program that asked for the clipboard may
    /// close its window before the answer reaches it. Errors on every other
    /// connection (the window's own) still go to whoever handled them before.
    /// Called on the window's thread, where the window library swaps handlers
    /// for a moment now and then: put in between its swap and its swap back,
    /// this handler would be dropped again.
    /// </summary>
    public static void InstallErrorHandler()
    {
        lock (HandlerLock)
        {
            if (!_handlerSet)
            {
                _previousHandler = XSetErrorHandler(&OnError);
                _handlerSet = true;
            }
        }
    }

    /// <summary>Has the handler drop this connection's errors.</summary>
    public static void KeepErrorsQuiet(nint display) => Quiet[display] = true;

    /// <summary>Forgets a connection that is about to close.</summary>
    public static void ForgetConnection(nint display) => Quiet.TryRemove(display, out _);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (Quiet.ContainsKey(display) || _previousHandler == 0)
        {
            return 0;
        }

        return ((delegate* unmanaged[Cdecl]<nint, nint, int>)_previousHandler)(display, error);
    }
}

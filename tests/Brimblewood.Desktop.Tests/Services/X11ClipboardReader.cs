using System.Diagnostics;
using static Brimblewood.Desktop.Services.Clipboard.X11Native;

namespace Brimblewood.Desktop.Tests.Services;

/// <summary>
/// Pastes from the X clipboard as another program would: a connection and a
/// window of its own, asking the clipboard's holder for one form at a time and
/// reading the reply whole, in pieces when the holder sends it so.
/// </summary>
internal sealed unsafe class X11ClipboardReader : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly nint _display;
    private readonly nuint _window;
    private readonly nuint _clipboard, _incr, _into;

    public X11ClipboardReader(string display)
    {
        // A display busy with the window tests' games starting beside this one may turn a connection away for a moment.
        var waited = Stopwatch.StartNew();
        while ((_display = XOpenDisplay(display)) == 0 && waited.Elapsed < Patience)
        {
            Thread.Sleep(100);
        }

        Assert.NotEqual(0, _display);
        _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1, 1, 0, 0, 0);
        _ = XSelectInput(_display, _window, PropertyChangeMask);
        _clipboard = Atom("CLIPBOARD");
        _incr = Atom("INCR");
        _into = Atom("PASTED_HERE");
    }

    /// <summary>The server's largest request, in bytes.</summary>
    public int MaxRequestBytes => (int)XMaxRequestSize(_display) * 4;

    public nuint Atom(string name) => XInternAtom(_display, name, 0);

    public nuint Owner() => XGetSelectionOwner(_display, _clipboard);

    /// <summary>Takes the clipboard as a program copying something else would.</summary>
    public void TakeClipboard()
    {
        _ = XSetSelectionOwner(_display, _clipboard, _window, CurrentTime);
        _ = XSync(_display, 0);
    }

    /// <summary>The reply's type and bytes for one form, or null when the holder refused it.</summary>
    public (nuint Type, byte[] Bytes, bool InPieces)? Read(string target)
    {
        _ = XConvertSelection(_display, _clipboard, Atom(target), _into, _window, CurrentTime);
        _ = XFlush(_display);
        var notified = Next((ref XEvent e) => e.Type == SelectionNotify);
        if (As<XSelectionEvent>(ref notified).Property == None)
        {
            return null;
        }

        var (type, first) = TakeProperty();
        if (type != _incr)
        {
            return (type, first, false);
        }

        // Deleting the size (TakeProperty did) asks for the first piece; an empty piece ends the reply.
        var whole = new List<byte>();
        nuint pieceType = 0;
        while (true)
        {
            Next((ref XEvent e) => e.Type == PropertyNotify && As<XPropertyEvent>(ref e) is { State: PropertyNewValue } p && p.Atom == _into && p.Window == _window);
            var (t, piece) = TakeProperty();
            if (piece.Length == 0)
            {
                return (pieceType, whole.ToArray(), true);
            }

            pieceType = t;
            whole.AddRange(piece);
        }
    }

    /// <summary>Asks for a form, takes the first step of its reply and goes away, as a program closed mid-paste would.</summary>
    public void AskAndGoAway(string target)
    {
        _ = XConvertSelection(_display, _clipboard, Atom(target), _into, _window, CurrentTime);
        _ = XFlush(_display);
        Next((ref XEvent e) => e.Type == SelectionNotify);
        _ = XDeleteProperty(_display, _window, _into);
        Dispose();
    }

    /// <summary>The atoms of a reply of 32-bit values, which the library hands over as its longs.</summary>
    public nuint[] Atoms(byte[] bytes) => [.. System.Runtime.InteropServices.MemoryMarshal.Cast<byte, nuint>(bytes)];

    public void Dispose()
    {
        _ = XDestroyWindow(_display, _window);
        _ = XCloseDisplay(_display);
    }

    private (nuint Type, byte[] Bytes) TakeProperty()
    {
        Assert.Equal(0, XGetWindowProperty(_display, _window, _into, 0, int.MaxValue / 4, 1, AnyPropertyType, out var type, out var format, out var items, out _, out var data));
        try
        {
            var size = format == 32 ? sizeof(nint) : format / 8;
            return (type, new ReadOnlySpan<byte>(data, (int)items * size).ToArray());
        }
        finally
        {
            if (data != null)
            {
                _ = XFree(data);
            }
        }
    }

    private delegate bool EventTest(ref XEvent e);

    private XEvent Next(EventTest wanted)
    {
        var deadline = Stopwatch.StartNew();
        XEvent e;
        while (deadline.Elapsed < Patience)
        {
            if (XPending(_display) == 0)
            {
                Thread.Sleep(5);
                continue;
            }

            _ = XNextEvent(_display, &e);
            if (wanted(ref e))
            {
                return e;
            }
        }

        throw new TimeoutException("The clipboard's holder did not answer.");
    }
}

using System.Diagnostics;
using static Brimblewood.Desktop.Services.Clipboard.X11Native;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>
/// Holds the X desktop's clipboard for a share, on one connection used by one
/// thread only. X keeps no copy of what is copied: the holder answers each
/// program that pastes, so it keeps a hidden window of its own and replies to
/// every request for the picture or the text. A reply larger than the server
/// takes in one request goes in pieces, each sent once the pasting program has
/// read the one before.
/// </summary>
internal sealed unsafe class X11SelectionOwner
{
    /// <summary>A pasting program that stops reading a piecewise reply is given up after this long.</summary>
    private static readonly TimeSpan StalledTransfer = TimeSpan.FromSeconds(10);

    private readonly nint _display;
    private readonly nuint _window;
    private readonly int _piece;
    private readonly List<Transfer> _transfers = [];
    private readonly nuint _clipboard, _targets, _timestamp, _incr, _png, _utf8String, _textPlainUtf8, _timeProbe;
    private ClipboardContent? _content;
    private nuint _since;

    public X11SelectionOwner(nint display)
    {
        _display = display;
        _window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
        _ = XSelectInput(display, _window, PropertyChangeMask);
        _clipboard = Atom("CLIPBOARD");
        _targets = Atom("TARGETS");
        _timestamp = Atom("TIMESTAMP");
        _incr = Atom("INCR");
        _png = Atom("image/png");
        _utf8String = Atom("UTF8_STRING");
        _textPlainUtf8 = Atom("text/plain;charset=utf-8");
        _timeProbe = Atom("BRIMBLEWOOD_CLIPBOARD_TIME");

        // Room for the request's own header within the server's largest request.
        _piece = (int)Math.Clamp((long)XMaxRequestSize(display) * 4 - 256, 1024, 1 << 20);
    }

    /// <summary>The most bytes one reply holds before it goes in pieces.</summary>
    public int PieceSize => _piece;

    /// <summary>Whether a piecewise reply is still going, so the thread wakes to give up a stalled one.</summary>
    public bool HasTransfers => _transfers.Count > 0;

    /// <summary>Takes the clipboard for the content; false when the server gave it to someone else.</summary>
    public bool Take(ClipboardContent content)
    {
        // The server's time of taking it, as the clipboard's rules ask, rather than "now": a request
        // made before the picture was copied is then told apart from one made after.
        var time = ServerTime();
        _ = XSetSelectionOwner(_display, _clipboard, _window, time);
        if (XGetSelectionOwner(_display, _clipboard) != _window)
        {
            _content = null;
            return false;
        }

        _content = content;
        _since = time;
        return true;
    }

    /// <summary>Gives the clipboard back (unless another program has taken it since) and closes the window.</summary>
    public void Close()
    {
        if (_content is not null)
        {
            _ = XSetSelectionOwner(_display, _clipboard, None, _since);
            _content = null;
        }

        _transfers.Clear();
        _ = XDestroyWindow(_display, _window);
        _ = XSync(_display, 0);
    }

    public void Handle(ref XEvent e)
    {
        switch (e.Type)
        {
            case SelectionRequest:
                Answer(ref As<XSelectionRequestEvent>(ref e));
                break;
            case SelectionClear when As<XSelectionClearEvent>(ref e) is { } clear && clear.Window == _window && clear.Selection == _clipboard:
                // Another program copied something: what the share left is no longer on the clipboard.
                // Replies already going on finish from their own copy.
                _content = null;
                break;
            case PropertyNotify when As<XPropertyEvent>(ref e) is { State: PropertyDelete } deleted:
                SendNextPiece(deleted.Window, deleted.Atom);
                break;
        }
    }

    /// <summary>Gives up the piecewise replies whose program has stopped reading (it may have closed).</summary>
    public void DropStalled()
    {
        var now = Stopwatch.GetTimestamp();
        for (var i = _transfers.Count - 1; i >= 0; i--)
        {
            if (Stopwatch.GetElapsedTime(_transfers[i].LastSent, now) > StalledTransfer)
            {
                var requestor = _transfers[i].Requestor;
                _transfers.RemoveAt(i);
                StopWatching(requestor);
            }
        }
    }

    private nuint Atom(string name) => XInternAtom(_display, name, 0);

    private nuint ServerTime()
    {
        _ = XChangeProperty(_display, _window, _timeProbe, StringAtom, 8, PropModeAppend, null, 0);
        _ = XFlush(_display);
        XEvent e;
        while (true)
        {
            _ = XNextEvent(_display, &e);
            if (e.Type == PropertyNotify && As<XPropertyEvent>(ref e) is { } changed && changed.Window == _window && changed.Atom == _timeProbe)
            {
                return changed.Time;
            }

            Handle(ref e);
        }
    }

    private void Answer(ref XSelectionRequestEvent request)
    {
        // A program of the oldest kind names no property: the reply then goes in one named as the target.
        var property = request.Property == None ? request.Target : request.Property;
        var answered = request.Selection == _clipboard && _content is { } content && Reply(request.Requestor, property, request.Target, content);
        // Written into a whole event: the library may read an event's full size whatever its kind.
        XEvent e;
        As<XSelectionEvent>(ref e) = new XSelectionEvent
        {
            Type = SelectionNotify,
            SendEvent = 1,
            Display = _display,
            Requestor = request.Requestor,
            Selection = request.Selection,
            Target = request.Target,
            Property = answered ? property : None,
            Time = request.Time,
        };
        _ = XSendEvent(_display, request.Requestor, 0, NoEventMask, &e);
    }

    private bool Reply(nuint requestor, nuint property, nuint target, ClipboardContent content)
    {
        if (target == _targets)
        {
            nuint[] offered = content.Text.Length > 0
                ? [_targets, _timestamp, _png, _utf8String, _textPlainUtf8, StringAtom]
                : [_targets, _timestamp, _png];
            WriteLongs(requestor, property, AtomAtom, offered);
            return true;
        }

        if (target == _timestamp)
        {
            WriteLongs(requestor, property, IntegerAtom, [_since]);
            return true;
        }

        var bytes = target == _png ? content.Png
            : content.Text.Length == 0 ? null
            : target == _utf8String || target == _textPlainUtf8 ? content.Utf8
            : target == StringAtom ? content.Latin1
            : null;
        if (bytes is null)
        {
            return false;
        }

        if (bytes.Length <= _piece)
        {
            WriteBytes(requestor, property, target, bytes);
            return true;
        }

        // Too large for one request: the property first holds the size, and each time the pasting
        // program deletes it (having read it) the next piece goes in, until an empty one ends it.
        // Watching the program's window for those deletions starts before it can delete the first.
        _ = XSelectInput(_display, requestor, PropertyChangeMask);
        WriteLongs(requestor, property, _incr, [(nuint)bytes.Length]);
        _transfers.Add(new Transfer(requestor, property, target, bytes));
        return true;
    }

    private void SendNextPiece(nuint window, nuint property)
    {
        var index = _transfers.FindIndex(t => t.Requestor == window && t.Property == property);
        if (index < 0)
        {
            return;
        }

        var transfer = _transfers[index];
        var length = Math.Min(_piece, transfer.Bytes.Length - transfer.Sent);
        WriteBytes(window, property, transfer.Type, transfer.Bytes.AsSpan(transfer.Sent, length));
        transfer.Sent += length;
        transfer.LastSent = Stopwatch.GetTimestamp();
        if (length == 0)
        {
            _transfers.RemoveAt(index);
            StopWatching(window);
        }
    }

    private void StopWatching(nuint requestor)
    {
        if (!_transfers.Exists(t => t.Requestor == requestor))
        {
            _ = XSelectInput(_display, requestor, NoEventMask);
        }
    }

    private void WriteBytes(nuint window, nuint property, nuint type, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* data = bytes)
        {
            _ = XChangeProperty(_display, window, property, type, 8, PropModeReplace, data, bytes.Length);
        }
    }

    /// <summary>A list of 32-bit values, which the library takes as its longs whatever their size.</summary>
    private void WriteLongs(nuint window, nuint property, nuint type, nuint[] values)
    {
        fixed (nuint* data = values)
        {
            _ = XChangeProperty(_display, window, property, type, 32, PropModeReplace, (byte*)data, values.Length);
        }
    }

    private sealed class Transfer(nuint requestor, nuint property, nuint type, byte[] bytes)
    {
        public nuint Requestor { get; } = requestor;

        public nuint Property { get; } = property;

        public nuint Type { get; } = type;

        public byte[] Bytes { get; } = bytes;

        public int Sent { get; set; }

        public long LastSent { get; set; } = Stopwatch.GetTimestamp();
    }
}

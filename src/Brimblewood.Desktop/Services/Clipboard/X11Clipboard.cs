using System.Collections.Concurrent;
using static Brimblewood.Desktop.Services.Clipboard.X11Native;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>
/// The picture on an X desktop's clipboard, held by the game itself: nothing
/// outside the game is needed. Its own connection to the display and a
/// background thread answer the programs that paste, from the first share
/// until the game quits (or another program copies something); the window's
/// connection is left to the window. The connection opens at the first share,
/// so a game that never shares never holds one.
/// </summary>
public sealed unsafe class X11Clipboard : IPictureClipboard, IDisposable
{
    /// <summary>How long a share waits for the display to hand over the clipboard before it reports it could not.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private readonly string? _displayName;
    private readonly ConcurrentQueue<(ClipboardContent Content, TaskCompletionSource<bool> Taken)> _offers = new();
    private readonly Lock _startLock = new();
    private Thread? _thread;
    private string? _missing;
    private int _wakeRead = -1, _wakeWrite = -1;
    private volatile bool _stopping;

    /// <param name="displayName">The display to hold the clipboard on: the session's (DISPLAY), the one the window shows on.</param>
    public X11Clipboard(string? displayName) => _displayName = displayName;

    /// <summary>The most bytes one reply holds before it goes in pieces (0 until the first share opened the connection).</summary>
    internal int PieceSize { get; private set; }

    public bool TryCopy(byte[] png, string text, out string? failure)
    {
        if (!TryStart(out failure))
        {
            return false;
        }

        var taken = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _offers.Enqueue((new ClipboardContent(png, text), taken));
        ThreadWake.Wake(_wakeWrite);
        if (!taken.Task.Wait(Patience))
        {
            failure = "the X display did not hand over the clipboard in time";
            return false;
        }

        failure = taken.Task.Result ? null : "the X display gave the clipboard to another program";
        return taken.Task.Result;
    }

    /// <summary>Gives the clipboard back and closes the connection: what was copied is gone once the game is.</summary>
    public void Dispose()
    {
        lock (_startLock)
        {
            _stopping = true;
            if (_thread is null)
            {
                return;
            }

            ThreadWake.Wake(_wakeWrite);
            if (_thread.Join(Patience))
            {
                ThreadWake.ClosePipe(_wakeRead, _wakeWrite);
            }

            _thread = null;
        }
    }

    private bool TryStart(out string? failure)
    {
        lock (_startLock)
        {
            if (_thread is not null || _missing is not null || _stopping)
            {
                failure = _missing ?? (_stopping ? "the game is closing" : null);
                return failure is null;
            }

            _missing = Missing();
            failure = _missing ?? Open();
            return failure is null;
        }
    }

    /// <summary>What this session lacks for good: the display or the library. A display that turned the connection away is asked again at the next share.</summary>
    private string? Missing() =>
        string.IsNullOrEmpty(_displayName) ? "there is no X display (DISPLAY is not set)"
        : !IsLoadable() ? $"the X client library {Library} is missing"
        : null;

    private string? Open()
    {
        if (!ThreadWake.TryMakePipe(out _wakeRead, out _wakeWrite))
        {
            return "the clipboard's thread could not be given a way to wake";
        }

        InstallErrorHandler();
        var opened = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Run(opened)) { IsBackground = true, Name = "X clipboard" };
        thread.Start();
        if (!opened.Task.Wait(Patience))
        {
            // A display that hangs is not asked again this session. Its thread may still open the
            // connection later; told to stop, it then closes it again.
            _stopping = true;
            ThreadWake.Wake(_wakeWrite);
            return _missing = "the X display did not answer in time";
        }

        if (opened.Task.Result is { } failure)
        {
            thread.Join();
            ThreadWake.ClosePipe(_wakeRead, _wakeWrite);
            return failure;
        }

        _thread = thread;
        return null;
    }

    private void Run(TaskCompletionSource<string?> opened)
    {
        // A display busy taking many connections at once may turn one away for a moment.
        var display = XOpenDisplay(_displayName);
        for (var retry = 0; display == 0 && retry < 5 && !_stopping; retry++)
        {
            Thread.Sleep(100);
            display = XOpenDisplay(_displayName);
        }

        if (display == 0)
        {
            opened.SetResult($"the X display \"{_displayName}\" could not be opened");
            return;
        }

        KeepErrorsQuiet(display);
        var owner = new X11SelectionOwner(display);
        PieceSize = owner.PieceSize;
        opened.SetResult(null);
        try
        {
            Serve(display, owner);
        }
        finally
        {
            owner.Close();
            ForgetConnection(display);
            _ = XCloseDisplay(display);
            while (_offers.TryDequeue(out var offer))
            {
                offer.Taken.TrySetResult(false);
            }
        }
    }

    private void Serve(nint display, X11SelectionOwner owner)
    {
        var connection = XConnectionNumber(display);
        XEvent e;
        while (!_stopping)
        {
            while (_offers.TryDequeue(out var offer))
            {
                offer.Taken.TrySetResult(owner.Take(offer.Content));
            }

            while (XPending(display) > 0)
            {
                _ = XNextEvent(display, &e);
                owner.Handle(ref e);
            }

            _ = XFlush(display);
            owner.DropStalled();
            if (_offers.IsEmpty && !_stopping)
            {
                ThreadWake.WaitForEither(connection, _wakeRead, owner.HasTransfers ? 1000 : -1);
            }

            ThreadWake.DrainWakes(_wakeRead);
        }
    }
}

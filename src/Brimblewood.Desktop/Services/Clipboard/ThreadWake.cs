using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>
/// How the clipboard's thread sleeps until there is something to do: a
/// program asking for the clipboard (its connection to the display has
/// something to read) or the game sharing again or quitting (a byte written to
/// a pipe of its own). The system's calls, as the runtime does not offer them.
/// </summary>
internal static unsafe partial class ThreadWake
{
    /// <summary>Waits until the connection or the wake pipe has something to read, or the timeout (-1: none) passes.</summary>
    public static void WaitForEither(int connection, int wake, int timeoutMilliseconds)
    {
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = connection, Events = PollIn };
        fds[1] = new PollFd { Fd = wake, Events = PollIn };
        _ = Poll(fds, 2, timeoutMilliseconds);
    }

    /// <summary>A pipe whose write end wakes the clipboard's thread; false when none could be made.</summary>
    public static bool TryMakePipe(out int read, out int write)
    {
        // Closed on exec, so no program the game starts holds the clipboard's thread's pipe open.
        const int closeOnExec = 0x80000;
        var ends = stackalloc int[2];
        if (MakePipe(ends, closeOnExec) != 0)
        {
            read = write = -1;
            return false;
        }

        read = ends[0];
        write = ends[1];
        return true;
    }

    public static void Wake(int write)
    {
        byte one = 1;
        _ = WriteFile(write, &one, 1);
    }

    /// <summary>Empties the pipe after a wake: each wake wrote one byte, and a few pile up at most.</summary>
    public static void DrainWakes(int read)
    {
        var fds = stackalloc PollFd[1];
        var buffer = stackalloc byte[64];
        fds[0] = new PollFd { Fd = read, Events = PollIn };
        while (Poll(fds, 1, 0) > 0 && (fds[0].Revents & PollIn) != 0 && ReadFile(read, buffer, 64) > 0)
        {
        }
    }

    public static void ClosePipe(int read, int write)
    {
        _ = CloseFile(read);
        _ = CloseFile(write);
    }

    private const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libc", EntryPoint = "pipe2")]
    private static partial int MakePipe(int* ends, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint ReadFile(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint WriteFile(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFile(int fd);
}

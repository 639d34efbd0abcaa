using System.Collections.Concurrent;
using System.Globalization;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The benchmark's side of a window program: "frames K" on standard input asks
/// for K more frames to be shown, "done" on standard output says they were;
/// "quit" or the end of input ends the program. Between requests the program
/// waits without drawing, so two programs measured in turn never share the
/// machine's cores while one of them is being timed.
/// </summary>
internal sealed class FrameRequests
{
    private readonly BlockingCollection<string> _lines = [];
    private int _owed;

    public FrameRequests()
    {
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                _lines.Add(line);
            }

            _lines.Add("quit");
        }) { IsBackground = true };
        reader.Start();
    }

    public bool QuitAsked { get; private set; }

    public static void Ready()
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }

    /// <summary>The process's peak resident size so far, from the kernel's own count (VmHWM), in KiB; 0 where it is not kept.</summary>
    public static long PeakResidentKib()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
        {
            return 0;
        }

        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>Call after each frame has been shown; waits there for the next request once the owed frames are shown.</summary>
    public void FrameShown()
    {
        if (_owed > 0 && --_owed == 0)
        {
            Console.Out.WriteLine("done");
            Console.Out.Flush();
        }

        while (_owed == 0 && !QuitAsked)
        {
            var line = _lines.Take();
            if (line.StartsWith("frames ", StringComparison.Ordinal))
            {
                _owed = int.Parse(line[7..], CultureInfo.InvariantCulture);
            }
            else if (line == "peak")
            {
                Console.Out.WriteLine("peak " + PeakResidentKib().ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            else if (line == "quit")
            {
                QuitAsked = true;
            }
        }
    }
}

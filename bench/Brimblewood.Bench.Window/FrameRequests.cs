using System.Collections.Concurrent;
using System.Globalization;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The benchmark's side of a window program: "frames K" on standard input asks
/// for K more frames to be shown, "done" on standard output says they were;
/// "quit" or the end of input ends the program.
/// </summary>
internal sealed class FrameRequests
{
    private readonly ConcurrentQueue<string> _lines = new();
    private int _owed;

    public FrameRequests()
    {
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                _lines.Enqueue(line);
            }

            _lines.Enqueue("quit");
        }) { IsBackground = true };
        reader.Start();
    }

    public bool QuitAsked { get; private set; }

    public static void Ready()
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }

    /// <summary>Call after each frame has been shown.</summary>
    public void FrameShown()
    {
        if (_owed > 0 && --_owed == 0)
        {
            Console.Out.WriteLine("done");
            Console.Out.Flush();
        }

        while (_owed == 0 && _lines.TryDequeue(out var line))
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal))
            {
                _owed = int.Parse(line[7..], CultureInfo.InvariantCulture);
            }
            else if (line == "quit")
            {
                QuitAsked = true;
            }
        }
    }
}

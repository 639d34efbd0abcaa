using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>
/// A game left running in a child process while the test does something beside
/// it: paused and resumed, or killed as a crash would end it. Killed, if it
/// still runs, when the test ends.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private RunningGame(Process process) => _process = process;

    public int ExitCode => _process.ExitCode;

    public int Id => _process.Id;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Starts the game and returns once it has written a line holding <paramref name="line"/> to its error stream.</summary>
    public static RunningGame StartAndWaitFor(IEnumerable<string> args, string line, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var seen = new TaskCompletionSource();
        var game = new RunningGame(GameProcess.Start(args, environment));
        game._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                seen.TrySetException(new InvalidOperationException("The game ended before writing \"" + line + "\":\n" + game.Errors));
                return;
            }

            lock (game._errors)
            {
                game._errors.AppendLine(e.Data);
            }

            if (e.Data.Contains(line, StringComparison.Ordinal))
            {
                seen.TrySetResult();
            }
        };
        game._process.BeginErrorReadLine();
        game._process.BeginOutputReadLine();
        if (!seen.Task.Wait(GameProcess.Patience))
        {
            game.Dispose();
            throw new TimeoutException($"The game did not write \"{line}\" within {GameProcess.Patience}.");
        }

        return game;
    }

    /// <summary>Stops the game where it is, holding everything it holds, until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        Signal("STOP");

        // Stopped means stopped: no write of its own may land in the folder after this returns.
        var stat = $"/proc/{_process.Id}/stat";
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (File.Exists(stat) && StateOf(File.ReadAllText(stat)) != 'T' && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }
    }

    public void Resume() => Signal("CONT");

    /// <summary>Asks the game to quit as Ctrl+C in its terminal would, and waits until it has.</summary>
    public void Interrupt()
    {
        Signal("INT");
        Assert.True(_process.WaitForExit(GameProcess.Patience), "The game did not quit when interrupted.");
    }

    /// <summary>Ends the game the way a crash or kill -9 would: no handler of its own runs.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>The state letter after the program's name in brackets, which may itself hold spaces.</summary>
    private static char StateOf(string stat) => stat[(stat.LastIndexOf(')') + 2)..][0];

    private void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}

using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Starts desktop programs with <see cref="ProcessStartInfo.ArgumentList"/> and
/// no shell. Each started process is watched on the thread pool until it ends
/// and is then released, so none is left behind as a zombie and the frame loop
/// never waits for one.
/// </summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    private readonly Func<string, string?> _environment;

    public ProcessLauncher(Func<string, string?>? environment = null) =>
        _environment = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>Completes when the last process this launcher started has ended and been released (for tests).</summary>
    public Task LastExit { get; private set; } = Task.CompletedTask;

    /// <summary>The operating-system id of the last process started, or 0.</summary>
    public int LastProcessId { get; private set; }

    public bool IsAvailable(string program)
    {
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar))
        {
            return File.Exists(program);
        }

        var extensions = OperatingSystem.IsWindows()
            ? (_environment("PATHEXT") ?? ".EXE;.CMD;.BAT").Split(';', StringSplitOptions.RemoveEmptyEntries).Prepend(string.Empty)
            : [string.Empty];
        var folders = (_environment("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Any(folder => extensions.Any(ext => File.Exists(Path.Combine(folder, program + ext))));
    }

    public bool TryStart(string program, IReadOnlyList<string> arguments, string? standardInput, out string? failure)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = standardInput is not null,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (standardInput is not null)
        {
            start.StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            failure = ex.Message;
            return false;
        }

        if (process is null)
        {
            failure = "the program did not start";
            return false;
        }

        LastProcessId = process.Id;
        LastExit = Task.Run(() => WatchAsync(process, standardInput));
        failure = null;
        return true;
    }

    private static async Task WatchAsync(Process process, string? standardInput)
    {
        using (process)
        {
            if (standardInput is not null)
            {
                try
                {
                    await process.StandardInput.WriteAsync(standardInput).ConfigureAwait(false);
                    process.StandardInput.Close();
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    // The tool ended before it read everything; there is nobody to tell on this thread,
                    // and a clipboard that missed a text is no reason to disturb the game.
                }
            }

            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }
}

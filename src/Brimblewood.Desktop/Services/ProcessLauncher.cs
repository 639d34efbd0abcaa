using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Starts desktop programs, found by <see cref="SearchPath"/>, with
/// <see cref="ProcessStartInfo.ArgumentList"/> and no shell. Each started process is watched on the thread pool until it ends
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

    public bool IsAvailable(string program) => SearchPath.Find(program, _environment) is not null;

    public bool TryStart(string program, IReadOnlyList<string> arguments, string? standardInput, out string? failure) =>
        TryStart(program, arguments, standardInput is null ? null : input => WriteTextAsync(input, standardInput), out failure);

    public bool TryStartReading(string program, IReadOnlyList<string> arguments, string inputFile, out string? failure) =>
        TryStart(program, arguments, input => CopyFileAsync(input, inputFile), out failure);

    private bool TryStart(string program, IReadOnlyList<string> arguments, Func<StreamWriter, Task>? writeInput, out string? failure)
    {
        // The path found is what starts: given a bare name, the process API would look in the working folder first.
        if (SearchPath.Find(program, _environment) is not { } path)
        {
            failure = $"no program \"{program}\" was found in the absolute folders of the search path";
            return false;
        }

        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = writeInput is not null,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (writeInput is not null)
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
        LastExit = Task.Run(() => WatchAsync(process, writeInput));
        failure = null;
        return true;
    }

    private static async Task WatchAsync(Process process, Func<StreamWriter, Task>? writeInput)
    {
        using (process)
        {
            if (writeInput is not null)
            {
                try
                {
                    await writeInput(process.StandardInput).ConfigureAwait(false);
                    process.StandardInput.Close();
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // The tool ended before it read everything, or the file went; there is nobody to tell on this
                    // thread, and a clipboard that missed a text or a picture is no reason to disturb the game.
                }
            }

            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }

    private static Task WriteTextAsync(StreamWriter input, string text) => input.WriteAsync(text);

    private static async Task CopyFileAsync(StreamWriter input, string file)
    {
        await using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        await source.CopyToAsync(input.BaseStream).ConfigureAwait(false);
        await input.BaseStream.FlushAsync().ConfigureAwait(false);
    }
}

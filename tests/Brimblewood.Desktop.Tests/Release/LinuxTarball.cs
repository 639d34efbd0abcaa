using System.Diagnostics;

namespace Brimblewood.Desktop.Tests.Release;

/// <summary>
/// The release script's tarball, made once for the tests that look at it, and unpacked in a folder of the system's
/// temporary folder: far from the source tree, so nothing there can stand in for what the copy lacks. It is the
/// framework-dependent tarball, which the script makes the same way as the self-contained one, in a third of the time.
/// </summary>
public sealed class LinuxTarball : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    public LinuxTarball()
    {
        Directory.CreateDirectory(Base);
        var made = Path.Combine(Base, "made");
        ScriptOutput = Run("bash", [SourceTree.ReleaseFile("make-linux-tarball.sh"), "--needs-dotnet", "--out", made], SourceTree.Root);
        Tarball = Path.Combine(made, $"brimblewood-{SourceTree.Version}-linux-x64-needs-dotnet.tar.gz");
        var unpacked = Path.Combine(Base, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", ["-xzf", Tarball, "-C", unpacked], unpacked);
        Folder = Path.Combine(unpacked, $"brimblewood-{SourceTree.Version}-linux-x64");
    }

    public string Base { get; } = Path.Combine(Path.GetTempPath(), "brimblewood-tarball-" + Guid.NewGuid().ToString("N"));

    public string ScriptOutput { get; }

    public string Tarball { get; }

    /// <summary>The unpacked copy of the game.</summary>
    public string Folder { get; }

    public string File(string relative) => Path.Combine(Folder, relative);

    /// <summary>Runs a program to its end; its output, or an exception with everything it said when it failed.</summary>
    public static string Run(string program, IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {Patience}.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', start.ArgumentList)} exited with {process.ExitCode}:\n{errors.Result}\n{output.Result}");
        }

        return output.Result + errors.Result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Base, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's own clean-up.
        }
    }
}

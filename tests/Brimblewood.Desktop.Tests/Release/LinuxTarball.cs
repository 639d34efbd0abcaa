namespace Brimblewood.Desktop.Tests.Release;

/// <summary>
/// The release script's tarball, made once for the tests that look at it, and unpacked in a folder of the system's
/// temporary folder: far from the source tree, so nothing there can stand in for what the copy lacks. It is the
/// framework-dependent tarball, which the script makes the same way as the self-contained one, in a third of the time.
/// </summary>
public sealed class LinuxTarball : IDisposable
{
    public LinuxTarball()
    {
        Directory.CreateDirectory(Base);
        var made = Path.Combine(Base, "made");
        ScriptOutput = ProgramRun.Run("bash", [SourceTree.ReleaseFile("make-linux-tarball.sh"), "--needs-dotnet", "--out", made], SourceTree.Root);
        Tarball = Path.Combine(made, $"brimblewood-{SourceTree.Version}-linux-x64-needs-dotnet.tar.gz");
        var unpacked = Path.Combine(Base, "unpacked");
        Directory.CreateDirectory(unpacked);
        ProgramRun.Run("tar", ["-xzf", Tarball, "-C", unpacked], unpacked);
        Folder = Path.Combine(unpacked, $"brimblewood-{SourceTree.Version}-linux-x64");
    }

    public string Base { get; } = Path.Combine(Path.GetTempPath(), "brimblewood-tarball-" + Guid.NewGuid().ToString("N"));

    public string ScriptOutput { get; }

    public string Tarball { get; }

    /// <summary>The unpacked copy of the game.</summary>
    public string Folder { get; }

    public string File(string relative) => Path.Combine(Folder, relative);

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

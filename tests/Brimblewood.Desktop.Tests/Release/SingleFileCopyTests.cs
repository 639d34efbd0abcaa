using Brimblewood.Desktop.Tests.Window;

namespace Brimblewood.Desktop.Tests.Release;

public class SingleFileCopyTests
{
    /// <summary>
    /// A single-file copy carries the window system and sound libraries inside and unpacks them at its start; the
    /// window framework looks for them elsewhere, and a copy that left them unfound would stop before its window.
    /// </summary>
    [WindowFact]
    public void A_single_file_copy_opens_its_window_with_the_libraries_it_carries()
    {
        using var temp = new TempFolder();
        var copy = temp.File("single");
        ProgramRun.Run("dotnet",
            ["publish", Path.Combine(SourceTree.Root, "src", "Brimblewood.Desktop", "Brimblewood.Desktop.csproj"), "-c", "Release", "-r", "linux-x64",
             "--self-contained", "-p:PublishSingleFile=true", "--artifacts-path", temp.File("build"), "-o", copy, "-nologo", "-v", "quiet"],
            SourceTree.Root);
        Assert.DoesNotContain(Directory.GetFiles(copy), file => Path.GetFileName(file).Contains(".so", StringComparison.Ordinal));

        var unpacked = temp.File("unpacked");
        var output = ProgramRun.Run(Path.Combine(copy, "Brimblewood.Desktop"), ["--frames", "30", "--window", "640x360", "--data-dir", temp.File("data")], temp.Path,
            new Dictionary<string, string?> { ["BRIMBLEWOOD_ASSETS_DIR"] = null, ["ALSOFT_DRIVERS"] = "null", ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = unpacked });

        Assert.Contains("The first frame is on the screen.", output);
        Assert.DoesNotContain("icon", output);
        Assert.NotEmpty(Directory.GetFiles(unpacked, "libSDL2-2.0.so.0", SearchOption.AllDirectories));
    }
}

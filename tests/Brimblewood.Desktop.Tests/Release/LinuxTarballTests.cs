/*
 * Checks the tarball by running the unpacked copy and by looking through its files. xUnit makes
 * one LinuxTarball for the class and disposes of it after the last test, so the tests share its
 * folders, and a script or unpacking that fails there fails them all. ProgramRun.Run throws on a
 * non-zero exit code, so the tests that start the game need no assert for that.
 */
namespace Brimblewood.Desktop.Tests.Release;

/// <summary>What a player unpacks: a copy that plays from wherever it is put, with its identity and its notices.</summary>
public class LinuxTarballTests(LinuxTarball tarball) : IClassFixture<LinuxTarball>
{
    [Fact]
    public void The_copy_plays_from_a_folder_far_from_the_source_tree()
    {
        // Inside the fixture's base folder, so its Dispose removes what the game saves here.
        var data = Path.Combine(tarball.Base, "data");

        // No assets folder given: the copy must find its own, beside the program.
        var output = ProgramRun.Run(tarball.File("brimblewood"), ["--headless", "--frames", "30", "--data-dir", data], tarball.Base,
            new Dictionary<string, string?> { ["BRIMBLEWOOD_ASSETS_DIR"] = null, ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" });

        // A copy that could not find its assets would have stopped at the start with exit code 1.
        Assert.Contains($"Brimblewood starts with the data folder \"{data}\"", output);
    }

    [Fact]
    public void The_copy_tells_its_version()
    {
        var output = ProgramRun.Run(tarball.File("brimblewood"), ["--version"], tarball.Base);

        // Run returns standard output followed by standard error, so this equality also fails if
        // the copy writes anything at all to standard error.
        Assert.Equal($"Brimblewood {SourceTree.Version}\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_assets_hold_what_the_game_reads_and_none_of_the_arts_sources()
    {
        var assets = tarball.File("assets");
        // Relative paths, so that they can be compared with those of the source tree's assets
        // below.
        var files = Directory.GetFiles(assets, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(assets, f)).ToList();

        Assert.DoesNotContain(files, f => f.EndsWith(".svg", StringComparison.Ordinal) || f.EndsWith(".md", StringComparison.Ordinal));
        Assert.Contains("brimblewood-assets", files);
        Assert.Contains("catalogue.json", files);
        Assert.Contains(Path.Combine("fonts", "OFL.txt"), files);
        Assert.Contains(Path.Combine("icon", "brimblewood-128.png"), files);
        var source = Path.Combine(SourceTree.Root, "assets");
        var pictures = Directory.GetFiles(source, "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(source, f));
        // Except leaves the source pictures the copy lacks, and a failure names them; extra
        // pictures in the copy pass.
        Assert.Empty(pictures.Except(files));
    }

    [Fact]
    public void The_tarball_carries_the_identity_the_licence_and_the_notices()
    {
        string[] expected =
        [
            "LICENSE", "THIRD-PARTY-NOTICES.md", "INSTALL.txt",
            $"share/applications/{SourceTree.AppId}.desktop",
            $"share/metainfo/{SourceTree.AppId}.metainfo.xml",
            $"share/icons/hicolor/scalable/apps/{SourceTree.AppId}.svg",
            .. new[] { 16, 32, 48, 64, 128, 256, 512 }.Select(size => $"share/icons/hicolor/{size}x{size}/apps/{SourceTree.AppId}.png"),
        ];

        Assert.DoesNotContain(expected, file => !System.IO.File.Exists(tarball.File(file)));
        var note = System.IO.File.ReadAllText(tarball.File("INSTALL.txt"));
        // The expected name has no "-needs-dotnet" in it, unlike the tarball the fixture made.
        Assert.Contains($"brimblewood-{SourceTree.Version}-linux-x64.tar.gz", note);
        Assert.DoesNotContain("@", note);
        // The script has to print the full path of the tarball it made.
        Assert.Contains(tarball.Tarball, tarball.ScriptOutput);
    }
}

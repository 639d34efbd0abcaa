/*
 * Breaks one file in a throwaway copy of the game's assets, starts the real game on that copy, and
 * expects it to refuse. BreakInstall makes the copy and returns its folder and the spoilt file's
 * path; the game is pointed at the folder through BRIMBLEWOOD_ASSETS_DIR. AssertStoppedAtTheStart
 * then reads the exit code, the error output and the disk, so the temp folder must outlive the
 * run.
 */
namespace Brimblewood.Desktop.Tests.Window;

public class StartupCheckTests
{
    [Theory]
    [InlineData("rooms/Kitchen/items", "missing")]
    [InlineData("sounds", "not a readable ogg file")]
    public void A_broken_install_stops_at_the_start_naming_the_file(string folder, string problem)
    {
        using var temp = new TempFolder();
        var (assets, victim) = BreakInstall(temp, folder, problem);

        var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["BRIMBLEWOOD_ASSETS_DIR"] = assets, ["DISPLAY"] = null });

        AssertStoppedAtTheStart(run, temp, victim, problem);
    }

    /// <summary>The window checks the install while it is being made, and closes before it is shown.</summary>
    [WindowFact]
    public void A_broken_install_closes_the_window_before_its_first_frame()
    {
        using var temp = new TempFolder();
        var (assets, victim) = BreakInstall(temp, "rooms/Kitchen/items", "missing");

        var run = GameProcess.Run(["--frames", "30", "--window", "640x360", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["BRIMBLEWOOD_ASSETS_DIR"] = assets });

        AssertStoppedAtTheStart(run, temp, victim, "missing");
    }

    /// <summary>
    /// The problem text has two uses: "missing" deletes the file, anything else overwrites it with
    /// text, and the same words are later looked for in the error message. Ordinal order picks the
    /// same png on each machine, whatever order the disk lists them in.
    /// </summary>
    private static (string Assets, string Victim) BreakInstall(TempFolder temp, string folder, string problem)
    {
        var assets = temp.File("assets");
        CopyTree(AssetsFolder(), assets);
        var victim = Directory.GetFiles(Path.Combine(assets, folder), folder == "sounds" ? "pickup.ogg" : "*.png").Order(StringComparer.Ordinal).First();
        if (problem == "missing")
        {
            File.Delete(victim);
        }
        else
        {
            File.WriteAllText(victim, "not a sound");
        }

        return (assets, victim);
    }

    /// <summary>
    /// The error output must hold exactly one non-empty line, so a second message or a stack trace
    /// fails here too.
    /// </summary>
    private static void AssertStoppedAtTheStart(GameProcess.Result run, TempFolder temp, string victim, string problem)
    {
        Assert.Equal(1, run.ExitCode);
        var message = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(victim, message);
        Assert.Contains(problem, message);
        Assert.False(Directory.Exists(temp.File("data")), "nothing is written before the check passes");
    }

    private static string AssetsFolder() => Engine.Services.AssetLocator.Find() ?? throw new DirectoryNotFoundException("assets");

    /// <summary>
    /// Folders come first because File.Copy does not create them.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".svg", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            }
        }
    }
}

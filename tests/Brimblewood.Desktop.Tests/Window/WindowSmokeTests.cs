/*
 * Runs the built game as a separate process, in a window and headless, and judges it by its exit,
 * its error output and the files it leaves in a temp folder. Screenshots are decoded and checked
 * for size, and the recorded run also for content. The recording must be on disk before the games
 * start, as both read the same one.
 */
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Desktop.Tests.Window;

public class WindowSmokeTests
{
    /// <summary>A press and release in the middle of the picture, once the loading screen has made way for the menu.</summary>
    private const string ClickPlay =
        """
        {"frame":150,"type":"down","x":960,"y":600}
        {"frame":154,"type":"up","x":960,"y":600}
        """;

    /// <summary>
    /// Both runs share the seed, window size and recording but have their own data folder and
    /// screenshot, so neither can disturb the other and any difference comes from the game.
    /// </summary>
    private static string[] Replay(TempFolder temp, string run) =>
        ["--data-dir", temp.File(run), "--seed", "7", "--window", "800x600", "--replay", temp.File("play.jsonl"), "--screenshot", temp.File(run + ".png")];

    [WindowFact]
    public void The_window_plays_a_recording_into_the_same_screenshot_every_time()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("play.jsonl"), ClickPlay);

        var runs = GameProcess.RunSideBySide(Replay(temp, "first"), Replay(temp, "second"));

        Assert.All(runs, GameProcess.AssertExitedCleanly);
        var picture = PngCodec.Decode(File.ReadAllBytes(temp.File("first.png")), "first");

        // The design picture whatever the window's size, and not one flat colour.
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 500, "the screenshot looks blank");
        Assert.Equal(File.ReadAllBytes(temp.File("first.png")), File.ReadAllBytes(temp.File("second.png")));

        Assert.Contains("The first frame is on the screen.", runs[0].Errors);
    }

    [WindowFact]
    public void Stopping_the_game_from_outside_is_an_ordinary_quit()
    {
        using var temp = new TempFolder();

        var run = GameProcess.RunUntilFirstFrameThenStop(["--data-dir", temp.File("data"), "--window", "640x360"]);

        // The game manager keeps its depth counter when the application quits.
        GameProcess.AssertExitedCleanly(run);
        Assert.Contains("SaveLayer", File.ReadAllText(temp.File("data/settings.json")));
    }

    [Fact]
    public void A_headless_run_needs_no_display()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(
            ["--headless", "--data-dir", temp.File("data"), "--frames", "30", "--screenshot", temp.File("shot.png")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        GameProcess.AssertExitedCleanly(run);
        var picture = PngCodec.Decode(File.ReadAllBytes(temp.File("shot.png")), "shot");
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        // The windowed run reports its first frame on the screen, so the absence of those words
        // shows that no window was drawn to.
        Assert.DoesNotContain("first frame", run.Errors);
    }

    /// <summary>
    /// Looks at every seventh pixel, roughly 296,000 of a 1920 x 1080 picture, and packs its first
    /// three bytes into one number. Needs at least three bytes per pixel; a fourth is ignored.
    /// </summary>
    private static int DistinctColours(Texture picture)
    {
        var seen = new HashSet<int>();
        var bpp = picture.BytesPerPixel;
        for (var i = 0; i < picture.Pixels.Length; i += bpp * 7)
        {
            seen.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
        }

        return seen.Count;
    }
}

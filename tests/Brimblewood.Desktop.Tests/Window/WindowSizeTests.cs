using System.Globalization;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>
/// The real window never smaller than the game's smallest window, 640 × 360, however it is asked for
/// or resized, and a stored placement that cannot be right on this display (the virtual one is a single
/// 1920 × 1080 screen) left out so the window opens where the player sees it.
/// </summary>
public class WindowSizeTests
{
    private const string Started = "The starting scene is on the screen.";

    [X11ToolsFact]
    public void A_window_asked_smaller_than_the_smallest_opens_at_the_smallest()
    {
        using var data = new TempFolder();
        using var game = Start(data, "--window", "320x200");

        var (_, _, width, height) = X11Tools.Geometry(X11Tools.FindWindow(game.Id));

        Assert.Equal((640, 360), (width, height));
        Assert.Contains("The window size 320x200 is smaller than the game's smallest window, 640x360", game.Errors, StringComparison.Ordinal);
    }

    [X11ToolsFact("xdotool")]
    public void A_window_resized_smaller_than_the_smallest_stays_at_least_the_smallest()
    {
        using var data = new TempFolder();
        using var game = Start(data, "--window", "800x600");
        var window = X11Tools.FindWindow(game.Id);

        X11Tools.Run("xdotool", "windowsize", window, "300", "200");
        X11Tools.Run("xdotool", "windowsize", window, "1000", "250");

        // The resizes reach the game as events; a second lets them and the game's answer land.
        Thread.Sleep(1000);
        var (_, _, width, height) = X11Tools.Geometry(window);
        Assert.True(width >= 640 && height >= 360, $"the window is {width}x{height}");
        Assert.Equal(1000, width);
    }

    [X11ToolsFact]
    public void A_stored_place_off_every_screen_and_a_size_beyond_it_give_a_window_on_the_screen()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), """{ "WindowX": 50000, "WindowY": -40000, "WindowWidth": 2600, "WindowHeight": 1500 }""");
        using var game = Start(data);

        var (x, y, width, height) = X11Tools.Geometry(X11Tools.FindWindow(game.Id));

        Assert.True(width <= 1920 && height <= 1080, $"the window is {width}x{height}");
        Assert.True(x >= 0 && y >= 0 && x + 64 <= 1920 && y < 1080, $"the window is at ({x}, {y})");
        Assert.Contains("The stored window place (50000, -40000) is on no screen", game.Errors, StringComparison.Ordinal);
        Assert.Contains("The stored window size 2600x1500 is larger than its screen (1920x1080)", game.Errors, StringComparison.Ordinal);
    }

    private static RunningGame Start(TempFolder data, params string[] args) =>
        RunningGame.StartAndWaitFor(
            ["--frames", int.MaxValue.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, .. args],
            Started);
}

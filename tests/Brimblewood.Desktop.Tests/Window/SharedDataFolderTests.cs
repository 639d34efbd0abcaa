using System.Text.Json;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>Two copies of the game on one data folder would each save over the other's rooms: the second one stays out.</summary>
public class SharedDataFolderTests
{
    private const string TurnedAway = "is in use by another copy of the game";

    [Fact]
    public void A_second_copy_is_turned_away_untouched_until_the_first_has_gone_even_by_a_kill()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var first = StartFirstCopy(data);

        AssertTurnedAway(first, data, ["--headless", "--frames", "30", "--data-dir", data]);

        // Testers read the folder while the game plays on it.
        var inspect = GameProcess.Run(["inspect", "--data-dir", data]);
        GameProcess.AssertExitedCleanly(inspect);
        using (var json = JsonDocument.Parse(inspect.Output))
        {
            Assert.Equal(data, json.RootElement.GetProperty("dataDir").GetString());
        }

        Assert.DoesNotContain("brimblewood.lock", inspect.Output);

        // A crash leaves the lock's file but not the lock; the next copy plays, and so does the one after it.
        first.Kill();
        Assert.True(File.Exists(Path.Combine(data, "brimblewood.lock")));
        for (var copy = 2; copy <= 3; copy++)
        {
            var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, $"copy {copy}: {run}");
            Assert.DoesNotContain(TurnedAway, run.Errors);
        }
    }

    [WindowFact]
    public void A_second_copy_in_a_window_is_turned_away_before_its_first_frame()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var first = StartFirstCopy(data);

        AssertTurnedAway(first, data, ["--frames", "30", "--window", "640x360", "--data-dir", data]);
    }

    /// <summary>A headless game that plays until it is stopped, once it holds the folder.</summary>
    private static RunningGame StartFirstCopy(string data) =>
        RunningGame.StartAndWaitFor(["--headless", "--frames", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data], "Brimblewood starts with the data folder");

    /// <summary>The first copy is paused meanwhile, so every change to the folder would be the second copy's.</summary>
    private static void AssertTurnedAway(RunningGame first, string data, string[] secondArgs)
    {
        first.Pause();
        var before = FolderSnapshot.Of(data);
        var second = GameProcess.Run(secondArgs);
        var after = FolderSnapshot.Of(data);
        first.Resume();

        Assert.Equal(1, second.ExitCode);
        var message = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(TurnedAway, message);
        Assert.Contains($"\"{data}\"", message);
        Assert.Equal(before, after);
    }
}

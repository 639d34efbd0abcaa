using System.Text.Json;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Tests.Services;

public class DesktopFilesTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines_with_the_utc_time()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2025, 5, 1, 11, 30, 0, 250, TimeSpan.FromHours(2)));
        var analytics = new FileAnalytics(new DiskDataFolder(folder.Path), new DebugLog(), clock);

        analytics.ReportEvent("PlayButtonClicked");
        analytics.ReportEvent("Selected\"Bedroom");

        var lines = File.ReadAllLines(folder.File("analytics/events.jsonl"));
        Assert.Equal("{\"event\":\"PlayButtonClicked\",\"time\":\"2025-05-01T09:30:00.250Z\"}", lines[0]);
        Assert.Equal("Selected\"Bedroom", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void A_failing_disk_is_logged_and_never_reaches_the_game()
    {
        using var folder = new TempFolder();

        // A file where the analytics folder should be: the folder can never be made.
        File.WriteAllText(folder.File("analytics"), "in the way");
        var lines = new MemoryLogSink();
        var analytics = new FileAnalytics(new DiskDataFolder(folder.Path), new DebugLog(lines));

        analytics.ReportEvent("BackSelection");

        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("The analytics event \"BackSelection\" could not be stored: ", line.Text);
    }

    [Fact]
    public void The_debug_log_goes_to_the_console_and_to_the_log_file()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();

        var log = DesktopServices.CreateLog(folder.Path, console, out var file);
        log.Info("Lenght of List is= 2");
        log.Warning("two\nlines");
        file!.Dispose();

        Assert.Equal("Lenght of List is= 2\nwarning: two\n    lines\n", console.ToString().ReplaceLineEndings("\n"));
        var written = File.ReadAllLines(folder.File("logs/brimblewood.log"));
        Assert.StartsWith("--- session ", written[0]);
        Assert.Equal(["Lenght of List is= 2", "warning: two", "    lines"], written[1..]);
    }

    [Fact]
    public async Task A_started_program_gets_its_argument_whole_and_its_input_and_is_not_left_behind()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var target = folder.File("copied text; $(touch pwned).txt");
        var launcher = new ProcessLauncher();
        Assert.True(launcher.IsAvailable("cp"));
        Assert.False(launcher.IsAvailable("no-such-tool-brimblewood"));

        Assert.True(launcher.TryStart("cp", ["/dev/stdin", target], "Brimblewood – ready to share", out var failure), failure);
        await launcher.LastExit.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("Brimblewood – ready to share", File.ReadAllText(target));
        Assert.False(File.Exists(folder.File("pwned")));

        // A reaped child has no process entry left; a zombie would keep one.
        Assert.False(Directory.Exists($"/proc/{launcher.LastProcessId}"));
        Assert.False(launcher.TryStart("no-such-tool-brimblewood", [], null, out failure));
        Assert.NotNull(failure);
    }
}

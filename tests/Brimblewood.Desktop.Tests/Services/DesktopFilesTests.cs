/*
 * Checks the services that touch the disk and start programs, against real files and real
 * processes in a temporary folder. Analytics events and log lines are written by the services and
 * read back as text, also where the disk refuses or where links and pipes stand in the files'
 * places. The launcher tests run cp, so what a program received can be read from the file it
 * wrote. Tests that need Linux return early elsewhere and then pass without checking anything.
 */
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
        // The clock hands out 11:30 at an offset of two hours, so the expected 09:30 with a Z
        // shows that the writer converts the time itself.
        var clock = new FixedClock(new DateTimeOffset(2025, 5, 1, 11, 30, 0, 250, TimeSpan.FromHours(2)));
        var analytics = new FileAnalytics(new DiskDataFolder(folder.Path), new DebugLog(), clock);

        analytics.ReportEvent("PlayButtonClicked");
        // The quote in the name has to be escaped for the line to stay valid JSON; parsing it back
        // below shows that it was.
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

        // The call above returned without throwing, and the failure left exactly one line in the
        // log.
        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("The analytics event \"BackSelection\" could not be stored: ", line.Text);
    }

    public static TheoryData<string> PlantedInPlaceOfTheLog => new() { "link to a file elsewhere", "link to nowhere elsewhere", "logs folder elsewhere", "fifo" };

    [Theory]
    [MemberData(nameof(PlantedInPlaceOfTheLog))]
    public async Task The_log_and_analytics_files_are_never_appended_to_outside_the_data_folder_nor_waited_on(string planted)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        var elsewhere = folder.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        // This also creates the data folder itself; the logs folder is made in the loop below.
        Directory.CreateDirectory(Path.Combine(data, "analytics"));
        var victim = Path.Combine(elsewhere, "victim.txt");
        // Without the victim file the link dangles, and appending through it would create a file
        // elsewhere.
        if (planted != "link to nowhere elsewhere")
        {
            File.WriteAllText(victim, "untouched");
        }

        foreach (var file in new[] { FileLogSink.RelativePath, FileAnalytics.RelativePath })
        {
            var path = Path.Combine(data, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            switch (planted)
            {
                case "fifo":
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    {
                        await mkfifo.WaitForExitAsync();
                    }

                    break;
                case "logs folder elsewhere":
                    // This delete is not recursive, so it relies on the folder being empty, which
                    // it is as nothing has been written yet.
                    Directory.Delete(Path.GetDirectoryName(path)!);
                    Directory.CreateSymbolicLink(Path.GetDirectoryName(path)!, elsewhere);
                    break;
                default:
                    // Both link cases come here; they differ only in whether the victim exists.
                    File.CreateSymbolicLink(path, victim);
                    break;
            }
        }

        var console = new StringWriter();
        // Opening a pipe that nobody reads can block for good. The work runs on another thread
        // with a time limit, so a wait fails the test instead of hanging it. The sink is set by
        // the first part of the tuple before the second part reads it.
        var (log, sink) = await Task.Run(() => (DesktopServices.CreateLog(data, console, out var sink), sink)).WaitAsync(TimeSpan.FromSeconds(20));
        var lines = new MemoryLogSink();
        // Added after the log was created, so this sink holds only what the analytics call
        // reports; the warning about the log file is looked for on the console.
        log.AddSink(lines);
        await Task.Run(() => new FileAnalytics(new DiskDataFolder(data), log).ReportEvent("PlayButtonClicked")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(sink);
        Assert.StartsWith("warning: The log file \"logs/brimblewood.log\" could not be opened (\"logs/brimblewood.log\" ", console.ToString());
        Assert.StartsWith("The analytics event \"PlayButtonClicked\" could not be stored: \"analytics/events.jsonl\" ", Assert.Single(lines.Texts));
        // The listing catches new files as well: a log written through the linked folder would
        // show up beside the victim.
        Assert.Equal(planted == "link to nowhere elsewhere" ? [] : ["victim.txt"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        if (File.Exists(victim))
        {
            Assert.Equal("untouched", File.ReadAllText(victim));
        }
    }

    [Fact]
    public void The_log_and_analytics_files_may_be_links_to_files_of_the_data_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("logs"));
        Directory.CreateDirectory(folder.File("analytics"));
        File.WriteAllText(folder.File("kept.log"), "");
        File.CreateSymbolicLink(folder.File(FileLogSink.RelativePath), folder.File("kept.log"));
        // Both links lead to the same file, so its lines show the order in which the log and the
        // analytics wrote.
        File.CreateSymbolicLink(folder.File(FileAnalytics.RelativePath), folder.File("kept.log"));

        var log = DesktopServices.CreateLog(folder.Path, new StringWriter(), out var file);
        log.Info("line");
        // The log still has the file open here, so the two have to be able to append to it side by
        // side.
        new FileAnalytics(new DiskDataFolder(folder.Path), log).ReportEvent("BackSelection");
        file!.Dispose();

        var kept = File.ReadAllLines(folder.File("kept.log"));
        Assert.StartsWith("--- session ", kept[0]);
        Assert.Equal("line", kept[1]);
        Assert.StartsWith("{\"event\":\"BackSelection\"", kept[2]);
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

        // Only the first line of a message carries the level; the lines after it are indented by
        // four spaces. The session line goes to the file alone.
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
        // A shell would split this name at the spaces and the semicolon and run the part in
        // brackets. Passed on as one argument, it is just a file name.
        var target = folder.File("copied text; $(touch pwned).txt");
        var launcher = new ProcessLauncher();
        Assert.True(launcher.IsAvailable("cp"));
        Assert.False(launcher.IsAvailable("no-such-tool-brimblewood"));

        // Here cp copies its input to the target, so one file shows both that the argument arrived
        // whole and that the text did.
        Assert.True(launcher.TryStart("cp", ["/dev/stdin", target], "Brimblewood – ready to share", out var failure), failure);
        // The copy is complete only once the program has exited, so the file is read after this.
        await launcher.LastExit.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("Brimblewood – ready to share", File.ReadAllText(target));
        Assert.False(File.Exists(folder.File("pwned")));

        // A reaped child has no process entry left; a zombie would keep one.
        Assert.False(Directory.Exists($"/proc/{launcher.LastProcessId}"));
        // A program that does not exist gives false and a reason, not an exception.
        Assert.False(launcher.TryStart("no-such-tool-brimblewood", [], null, out failure));
        Assert.NotNull(failure);
    }

    [Fact]
    public async Task A_started_program_reads_a_file_on_its_input_byte_for_byte()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var picture = folder.File("Bedroom 2.png");
        // More than the 64 KiB a Linux pipe holds by default, so the input cannot pass in a single
        // fill. The fixed seed gives the same bytes on each run.
        var bytes = new byte[300_000];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(picture, bytes);
        var copy = folder.File("pasted.png");
        var launcher = new ProcessLauncher();

        Assert.True(launcher.TryStartReading("cp", ["/dev/stdin", copy], picture, out var failure), failure);
        await launcher.LastExit.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(copy)));
    }
}

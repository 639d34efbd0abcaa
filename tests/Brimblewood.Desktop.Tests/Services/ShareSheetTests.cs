using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Tests.Services;

public class ShareSheetTests
{
    private static readonly Func<string, string?> X11 = _ => null;

    [Fact]
    public void The_text_goes_to_the_clipboard_tool_on_its_input_and_the_picture_to_the_opener()
    {
        using var folder = new TempFolder();
        var picture = folder.File("Bedroom.png");
        File.WriteAllBytes(picture, [1, 2, 3]);
        var launcher = new FakeLauncher("xsel", "xclip");
        var lines = new MemoryLogSink();

        new DesktopShareSheet(launcher, new DebugLog(lines), X11, opener: "xdg-open")
            .Share(new ShareRequest("Brimblewood - Download Now !- https://store.example/apps/details?id=bw", [picture]));

        Assert.Equal(
            [
                new FakeLauncher.Started("xclip", ["-selection", "clipboard"], "Brimblewood - Download Now !- https://store.example/apps/details?id=bw"),
                new FakeLauncher.Started("xdg-open", [picture], null),
            ],
            launcher.Requests,
            (a, b) => a.Program == b.Program && a.Arguments.SequenceEqual(b.Arguments) && a.StandardInput == b.StandardInput);
        Assert.DoesNotContain(lines.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(":0", new[] { "xclip", "xsel", "wl-copy" }, "wl-copy")]
    [InlineData(null, new[] { "xclip", "xsel", "wl-copy" }, "xclip")]
    [InlineData(null, new[] { "xsel" }, "xsel")]
    [InlineData(null, new[] { "wl-copy" }, "wl-copy")]
    public void The_clipboard_tool_suits_the_session(string? waylandDisplay, string[] installed, string chosen)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var tool = ClipboardTool.Find(new FakeLauncher(installed), name => name == "WAYLAND_DISPLAY" ? waylandDisplay : null);

        Assert.Equal(chosen, tool?.Program);
    }

    [Fact]
    public void A_missing_tool_or_picture_is_logged_and_the_rest_still_happens()
    {
        using var folder = new TempFolder();
        var picture = folder.File("Kitchen.png");
        File.WriteAllBytes(picture, [1]);
        var launcher = new FakeLauncher();
        var lines = new MemoryLogSink();

        new DesktopShareSheet(launcher, new DebugLog(lines), X11, opener: "open")
            .Share(new ShareRequest("look", [folder.File("gone.png"), picture]));

        Assert.Equal([picture], launcher.Requests.Single().Arguments);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("No clipboard tool (", StringComparison.Ordinal));
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("gone.png\" does not exist"));
    }
}

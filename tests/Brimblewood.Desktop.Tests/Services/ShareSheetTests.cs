/*
 * Runs DesktopShareSheet against fakes for the launcher, both clipboards, the file browser and the
 * environment, and checks where a share ends up. The order under test is the game's own picture
 * clipboard, then a picture tool suited to the session, then the text alone through the window or
 * a text tool. Each fake records what it accepted, so a test compares the returned outcome with
 * what was really handed over. The last test asks ClipboardTool directly which program it picks.
 */
using Brimblewood.Desktop.Services;
using Brimblewood.Desktop.Services.Clipboard;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Tests.Services;

public class ShareSheetTests
{
    private const string Text = "Brimblewood - Download Now !- https://store.example/apps/details?id=bw";

    /// <summary>The game's own hold on the clipboard, working or not as the desktop would let it.</summary>
    private sealed class FakePictureClipboard(string? failure) : IPictureClipboard
    {
        public List<(byte[] Png, string Text)> Copied { get; } = [];

        /// <summary>
        /// A null failure means the copy works. A refused copy is not recorded, so Copied lists
        /// only what reached the clipboard.
        /// </summary>
        public bool TryCopy(byte[] png, string text, out string? failure1)
        {
            failure1 = failure;
            if (failure is null)
            {
                Copied.Add((png, text));
            }

            return failure is null;
        }
    }

    /// <summary>The window's clipboard, there or not (a headless run has no window).</summary>
    private sealed class FakeTextClipboard(bool works) : ITextClipboard
    {
        public List<string> Copied { get; } = [];

        public bool TryCopy(string text, out string? failure)
        {
            failure = works ? null : "there is no game window to copy through";
            if (works)
            {
                Copied.Add(text);
            }

            return works;
        }
    }

    /// <summary>
    /// The wayland session sets DISPLAY as well, so the code under test cannot tell the two
    /// sessions apart by DISPLAY alone.
    /// </summary>
    private static Func<string, string?> Session(string desktop) => name => (desktop, name) switch
    {
        ("x11", "DISPLAY") or ("wayland", "DISPLAY") => ":0",
        ("wayland", "WAYLAND_DISPLAY") => "wayland-0",
        _ => null,
    };

    /// <summary>
    /// The arguments are the session, whether the game can hold the picture, the installed tools,
    /// whether the window's clipboard works, the outcome, and the one command expected. A null
    /// command means that no program may be started.
    /// </summary>
    [Theory]
    // The game holds the picture and the text itself: nothing else is started.
    [InlineData("x11", true, new string[0], true, ShareOutcome.PictureCopied, null)]
    // The game cannot hold it: the desktop's picture tool for the session takes the picture on its input.
    [InlineData("wayland", false, new[] { "wl-copy", "xclip" }, true, ShareOutcome.PictureCopied, "wl-copy --type image/png <picture")]
    [InlineData("x11", false, new[] { "wl-copy", "xclip" }, true, ShareOutcome.PictureCopied, "xclip -selection clipboard -t image/png -i <picture")]
    // No way for a picture: the text alone, through the window, else a text tool.
    [InlineData("x11", false, new[] { "xsel" }, true, ShareOutcome.TextCopied, null)]
    [InlineData("x11", false, new[] { "xsel" }, false, ShareOutcome.TextCopied, "xsel --clipboard --input <text")]
    [InlineData("none", false, new string[0], false, ShareOutcome.NothingCopied, null)]
    public void The_outcome_says_what_reached_the_clipboard(
        string desktop, bool gameHoldsPicture, string[] installed, bool window, ShareOutcome expected, string? started)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var picture = folder.File("Bedroom.png");
        // The start of a PNG signature and a few bytes are enough, since nothing here decodes the
        // picture.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        File.WriteAllBytes(picture, png);
        var launcher = new FakeLauncher(installed);
        var held = new FakePictureClipboard(gameHoldsPicture ? null : "there is no X display (DISPLAY is not set)");
        var text = new FakeTextClipboard(window);
        var files = new RecordingFileBrowser();
        var lines = new MemoryLogSink();

        var outcome = new DesktopShareSheet(launcher, new DebugLog(lines), files, Session(desktop), text, held)
            .Share(new ShareRequest(Text, [picture]));

        Assert.Equal(expected, outcome);
        // Each request is flattened to a line such as "wl-copy --type image/png <path", where
        // "<path" is an input file and "<text" is standard input. The real path is put in here
        // because the temporary folder is not known when the cases are written.
        Assert.Equal(
            started is null ? [] : [started.Replace("<picture", "<" + picture, StringComparison.Ordinal)],
            launcher.Requests.Select(r => string.Join(' ', [r.Program, .. r.Arguments]) + (r.InputFile is { } f ? " <" + f : r.StandardInput is not null ? " <text" : "")));
        // The bytes are compared as hex because a tuple compares arrays by reference, not by
        // content.
        Assert.Equal(gameHoldsPicture ? [(Convert.ToHexString(png), Text)] : [], held.Copied.Select(c => (Convert.ToHexString(c.Png), c.Text)));
        Assert.Equal(expected == ShareOutcome.TextCopied && window ? [Text] : [], text.Copied);
        // A tool is given the text only when the window could not take it.
        Assert.Equal(launcher.Requests.Where(r => r.StandardInput is not null).Select(r => r.StandardInput), expected == ShareOutcome.TextCopied && !window ? [Text] : []);
        // The picture is shown in the file browser whatever became of the clipboard.
        Assert.Equal([picture], files.ShownFiles);
        // The warning must be absent when the picture was copied and present in all other cases,
        // so both directions are checked.
        Assert.Equal(expected == ShareOutcome.PictureCopied, !lines.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("The shared picture could not be put on the clipboard", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_picture_tool_the_log_names_what_is_missing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var picture = folder.File("Kitchen.png");
        File.WriteAllBytes(picture, [1]);
        var lines = new MemoryLogSink();

        // The launcher has no tools installed and the game's own clipboard fails, so the log has
        // to give both reasons in one line.
        new DesktopShareSheet(new FakeLauncher(), new DebugLog(lines), new RecordingFileBrowser(), Session("wayland"), new FakeTextClipboard(true), new FakePictureClipboard("the X client library libX11.so.6 is missing"))
            .Share(new ShareRequest("look", [picture]));

        Assert.Contains(
            "The shared picture could not be put on the clipboard: the X client library libX11.so.6 is missing, and no wl-copy or xclip is installed; the share text alone is copied.",
            lines.Texts);
    }

    [Fact]
    public void A_missing_picture_is_logged_and_the_rest_still_happens()
    {
        using var folder = new TempFolder();
        var picture = folder.File("Kitchen.png");
        File.WriteAllBytes(picture, [1]);
        var held = new FakePictureClipboard(null);
        var files = new RecordingFileBrowser();
        var lines = new MemoryLogSink();

        // The missing file comes first, so the share must go on to the second picture instead of
        // stopping.
        var outcome = new DesktopShareSheet(new FakeLauncher(), new DebugLog(lines), files, Session("x11"), new FakeTextClipboard(true), held)
            .Share(new ShareRequest("look", [folder.File("gone.png"), picture]));

        Assert.Equal(ShareOutcome.PictureCopied, outcome);
        Assert.Equal([1], Assert.Single(held.Copied).Png);
        Assert.Equal([picture], files.ShownFiles);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("gone.png\" does not exist"));
    }

    /// <summary>
    /// Empty text counts as nothing to copy: the outcome says so, and no empty string is put on the
    /// clipboard.
    /// </summary>
    [Theory]
    [InlineData("look", ShareOutcome.TextCopied)]
    [InlineData("", ShareOutcome.NothingCopied)]
    public void A_share_without_a_picture_copies_its_text(string shared, ShareOutcome expected)
    {
        var text = new FakeTextClipboard(true);
        var files = new RecordingFileBrowser();

        // The picture clipboard would work here, so a TextCopied outcome shows that it is not used
        // when there is no picture.
        var outcome = new DesktopShareSheet(new FakeLauncher(), new DebugLog(), files, Session("x11"), text, new FakePictureClipboard(null))
            .Share(new ShareRequest(shared, []));

        Assert.Equal(expected, outcome);
        Assert.Equal(shared.Length > 0 ? [shared] : [], text.Copied);
        Assert.Empty(files.ShownFiles);
    }

    /// <summary>
    /// With WAYLAND_DISPLAY set, wl-copy wins even when listed last. Without it xclip is chosen
    /// over the others, yet wl-copy is still used when it is the only tool there.
    /// </summary>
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
}

/*
 * Drives DesktopLinkOpener with a launcher that records requests instead of starting programs, and
 * with a log kept in memory. A test opens a link, then checks the recorded program and arguments,
 * or the log line that explains why nothing was started. Store links take an extra path: they are
 * rewritten to a web page, either the default one or one passed to the constructor.
 */
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Tests.Services;

public class LinkOpenerTests
{
    /// <summary>
    /// In the second case the spaces become %20 and the semicolon stays, so the text after it
    /// remains part of the one argument.
    /// </summary>
    [Theory]
    [InlineData("https://brimblewood.example/privacy", "https://brimblewood.example/privacy")]
    [InlineData("http://brimblewood.example/more games?x=1;rm -rf ~", "http://brimblewood.example/more%20games?x=1;rm%20-rf%20~")]
    [InlineData("mailto:help@brimblewood.example", "mailto:help@brimblewood.example")]
    [InlineData("market://details?id=com.example.brimblewood", "https://store.example/apps/details?id=com.example.brimblewood")]
    public void A_good_link_goes_to_the_desktop_opener_as_one_argument(string link, string opened)
    {
        var launcher = new FakeLauncher();
        var lines = new MemoryLogSink();

        new DesktopLinkOpener(launcher, new DebugLog(lines), opener: "xdg-open").Open(link);

        var request = Assert.Single(launcher.Requests);
        Assert.Equal(("xdg-open", null), (request.Program, request.StandardInput));
        Assert.Equal([opened], request.Arguments);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Info && e.Text.Contains($"\"{opened}\""));
    }

    /// <summary>
    /// A market link is accepted only in its details form, so the search link is refused too.
    /// "--help" stands for text that the opener program could take as an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("smb://server/share")]
    [InlineData("market://search?q=brimblewood")]
    [InlineData("privacy.html")]
    [InlineData("")]
    [InlineData("--help")]
    public void A_link_of_any_other_kind_is_refused_with_a_log_line(string link)
    {
        var launcher = new FakeLauncher();
        var lines = new MemoryLogSink();

        new DesktopLinkOpener(launcher, new DebugLog(lines)).Open(link);

        Assert.Empty(launcher.Requests);
        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"The link \"{link}\" was not opened: ", line.Text);
    }

    [Fact]
    public void Store_links_use_the_configured_store_page_and_a_failed_opener_is_logged()
    {
        var launcher = new FakeLauncher();
        var lines = new MemoryLogSink();
        // This page already has a query, so the id must be joined with "&" and not "?".
        var links = new DesktopLinkOpener(launcher, new DebugLog(lines), storeWebPage: "https://apps.example/view?lang=en", opener: "open");

        links.Open("market://details?id=bw");
        launcher.FailWith = "no such program";
        links.Open("https://brimblewood.example/");

        // Two links were opened but one request is recorded: the fake launcher keeps no request
        // for a start that fails.
        Assert.Equal(["https://apps.example/view?lang=en&id=bw"], launcher.Requests.Single().Arguments);
        Assert.Contains("could not be opened with open: no such program", lines.Entries[^1].Text);
        Assert.Equal(LogLevel.Error, lines.Entries[^1].Level);

        var fallback = new DesktopLinkOpener(launcher, new DebugLog(lines), storeWebPage: "ftp://odd");
        // The unusable store page is reported by the constructor, before a link is opened.
        Assert.Contains("is not a web link", lines.Entries[^1].Text);
        launcher.FailWith = null;
        fallback.Open("market://details?id=bw");
        Assert.Equal(["https://store.example/apps/details?id=bw"], launcher.Requests[^1].Arguments);
    }
}

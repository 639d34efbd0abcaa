/*
 * Checks which program is asked to show a file, and with which arguments, for each desktop
 * platform. FakeLauncher notes the requests and starts nothing, while its list of installed
 * programs and the WithBus lookup set up the surroundings. On Freedesktop the file is selected
 * over the session bus if there is a bus, a tool to call it and a file; otherwise its folder is
 * opened and the reason logged.
 */
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Tests.Services;

public class FileBrowserTests
{
    /// <summary>
    /// Stands in for reading the environment: it answers for the bus address alone and gives null
    /// for any other name.
    /// </summary>
    private static Func<string, string?> WithBus(bool bus) => name => bus && name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1000/bus" : null;

    /// <summary>Names a player's pictures may have, and how the file manager's address writes them.</summary>
    public static TheoryData<string, string> OddNames => new()
    {
        { "Bedroom 2.png", "Bedroom%202.png" },
        { "Mum's \"best\" room.png", "Mum%27s%20%22best%22%20room.png" },
        { "#1 at 100% cosy, really.png", "%231%20at%20100%25%20cosy%2C%20really.png" },
        { "Küche – 子供部屋.png", "K%C3%BCche%20%E2%80%93%20%E5%AD%90%E4%BE%9B%E9%83%A8%E5%B1%8B.png" },
        { "-rf ~.png", "-rf%20~.png" },
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void The_file_manager_is_asked_over_the_bus_to_select_the_file_by_its_whole_address(string name, string written)
    {
        using var folder = new TempFolder();
        var file = folder.File(name);
        // The file has to exist, or its folder would be opened instead.
        File.WriteAllBytes(file, [1]);
        var address = "file://" + folder.Path + "/" + written;

        // With both tools installed gdbus is the one used; dbus-send serves where gdbus is
        // missing.
        var withGdbus = new FakeLauncher("gdbus", "dbus-send", "xdg-open");
        new DesktopFileBrowser(withGdbus, new DebugLog(), "xdg-open", WithBus(true), DesktopPlatform.Freedesktop).ShowFile(file);
        var withDbusSend = new FakeLauncher("dbus-send", "xdg-open");
        new DesktopFileBrowser(withDbusSend, new DebugLog(), "xdg-open", WithBus(true), DesktopPlatform.Freedesktop).ShowFile(file);

        // The address sits between single quotes, so an apostrophe in a name must be written as
        // %27 or it would end the text early.
        Assert.Equal(
            new FakeLauncher.Started("gdbus", ["call", "--session", "--dest", "org.freedesktop.FileManager1", "--object-path", "/org/freedesktop/FileManager1",
                "--method", "org.freedesktop.FileManager1.ShowItems", $"['{address}']", "''"], null),
            Assert.Single(withGdbus.Requests), SameStart);
        // A comma separates the items of a dbus-send array, so one in a name has to arrive as %2C
        // to keep the address whole.
        Assert.Equal(
            new FakeLauncher.Started("dbus-send", ["--session", "--type=method_call", "--dest=org.freedesktop.FileManager1", "/org/freedesktop/FileManager1",
                "org.freedesktop.FileManager1.ShowItems", $"array:string:{address}", "string:"], null),
            Assert.Single(withDbusSend.Requests), SameStart);
        // Decoding the expected address gives the path back, which checks the table of names
        // itself.
        Assert.Equal(file, Uri.UnescapeDataString(address["file://".Length..]));
    }

    [Theory]
    [InlineData(DesktopPlatform.Windows, "explorer", "/select,")]
    [InlineData(DesktopPlatform.MacOS, "open", "-R")]
    public void Windows_and_macOS_select_the_file_through_their_own_file_browser_with_the_path_whole(DesktopPlatform platform, string program, string option)
    {
        using var folder = new TempFolder();
        var file = folder.File("Mum's \"best\" room, #1 100%.png");
        File.WriteAllBytes(file, [1]);
        // No program is listed as installed, yet the start is still asked for.
        var launcher = new FakeLauncher();

        new DesktopFileBrowser(launcher, new DebugLog(), program, WithBus(false), platform).ShowFile(file);

        Assert.Equal(new FakeLauncher.Started(program, [option, file], null), Assert.Single(launcher.Requests), SameStart);
    }

    /// <summary>
    /// Each row takes away one condition and keeps the other two: first the bus, then the tools,
    /// then the file.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "gdbus", "dbus-send" }, true, "There is no session message bus to ask the file manager to select the file.")]
    [InlineData(true, new string[0], true, "Neither gdbus nor dbus-send is installed to ask the file manager to select the file.")]
    [InlineData(true, new[] { "gdbus" }, false, "does not exist; its folder is opened instead.")]
    public void Where_the_file_cannot_be_selected_its_folder_opens(bool bus, string[] installed, bool fileExists, string told)
    {
        using var folder = new TempFolder();
        var file = folder.File("Bedroom 2.png");
        if (fileExists)
        {
            File.WriteAllBytes(file, [1]);
        }

        var launcher = new FakeLauncher(installed);
        var lines = new MemoryLogSink();

        new DesktopFileBrowser(launcher, new DebugLog(lines), "xdg-open", WithBus(bus), DesktopPlatform.Freedesktop).ShowFile(file);

        // The single request shows that no selection was tried first, and the folder is passed as
        // a plain path, not as an address.
        Assert.Equal(new FakeLauncher.Started("xdg-open", [folder.Path], null), Assert.Single(launcher.Requests), SameStart);
        Assert.Contains(lines.Texts, t => t.EndsWith(told, StringComparison.Ordinal));
    }

    /// <summary>
    /// The record's own equality would compare the argument lists by reference, so two equal lists
    /// would count as different; here they are compared item by item.
    /// </summary>
    private static bool SameStart(FakeLauncher.Started a, FakeLauncher.Started b) =>
        a.Program == b.Program && a.Arguments.SequenceEqual(b.Arguments) && a.StandardInput == b.StandardInput && a.InputFile == b.InputFile;
}

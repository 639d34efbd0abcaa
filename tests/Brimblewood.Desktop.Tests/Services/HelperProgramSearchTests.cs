/*
 * Plants small shell scripts in the working folder and in temporary folders, gives a
 * ProcessLauncher a made-up search path, and finds out which script ran. Each script appends its
 * label, its own path and its arguments to one output file, so the file's lines tell what was
 * started, and a missing file means nothing was. Both tests write into the real working folder, so
 * they remove their plants in a finally block. On anything but Linux they return early and check
 * nothing.
 */
using System.Diagnostics;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Tests.Services;

/// <summary>
/// A helper program planted where the game was started from — the working
/// folder, or a folder the search path names only relatively — is never run;
/// the same program in an absolute folder of the search path is.
/// </summary>
public class HelperProgramSearchTests
{
    [Fact]
    public async Task A_planted_opener_is_never_run_and_one_in_an_absolute_search_folder_is()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        // The random part keeps the name from matching a program installed on the machine or the
        // files of another run.
        var name = "brimblewood-test-opener-" + Guid.NewGuid().ToString("N");
        var ran = temp.File("ran.txt");
        var relative = "planted-" + Guid.NewGuid().ToString("N");
        // The first plant is reached through an empty or "." entry of the search path, the second
        // through the relative folder entry.
        string[] planted = [Path.Combine(Environment.CurrentDirectory, name), Path.Combine(Environment.CurrentDirectory, relative, name)];

        // Folders of the search path that hold the name, but no program under it.
        Directory.CreateDirectory(temp.File("a-folder/" + name));
        WriteScript(temp.File("not-executable/" + name), "not-executable", ran, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.CreateDirectory(temp.File("a-pipe"));
        // The pipe has its execute bits set, so a lookup that checks only the mode would accept
        // it.
        Run("mkfifo", "-m", "755", temp.File("a-pipe/" + name));
        // The empty first item makes the path begin with ":", and an empty entry traditionally
        // means the working folder.
        var decoys = string.Join(':', "", relative, ".", temp.File("a-folder"), temp.File("not-executable"), temp.File("a-pipe"));
        try
        {
            foreach (var file in planted)
            {
                WriteScript(file, "planted", ran, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var onlyDecoys = new ProcessLauncher(SearchPathOf(decoys));
            var log = new MemoryLogSink();
            new DesktopLinkOpener(onlyDecoys, new DebugLog(log), opener: name).Open("https://example.org/");

            Assert.False(onlyDecoys.IsAvailable(name));
            // A name with a slash would resolve against the working folder, where a runnable plant
            // does exist.
            Assert.False(onlyDecoys.IsAvailable("./" + name));
            Assert.Equal(
                $"The link \"https://example.org/\" could not be opened with {name}: no program \"{name}\" was found in the absolute folders of the search path",
                Assert.Single(log.Texts));

            WriteScript(temp.File("bin/" + name), "found", ran, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The good folder comes last, so the lookup has to pass over every decoy to reach it.
            var withTheRealOne = new ProcessLauncher(SearchPathOf(decoys + ":" + temp.File("bin")));
            Assert.True(withTheRealOne.IsAvailable(name));
            Assert.True(withTheRealOne.TryStart(name, ["https://example.org/"], null, out var failure), failure);
            // The script writes its line from another process, so the output is read only after
            // that process has exited.
            await withTheRealOne.LastExit.WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally
        {
            foreach (var file in planted)
            {
                File.Delete(file);
            }

            // This delete is not recursive: it works only because the loop above has emptied the
            // folder.
            Directory.Delete(Path.Combine(Environment.CurrentDirectory, relative));
        }

        Assert.Equal([$"found {temp.File("bin/" + name)} https://example.org/"], File.ReadAllLines(ran));
    }

    [Fact]
    public void A_clipboard_tool_left_in_the_working_folder_is_not_used()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        var ran = temp.File("ran.txt");
        var planted = Path.Combine(Environment.CurrentDirectory, "xclip");
        // The tool's name is fixed and cannot be made unique, so this makes sure the cleanup below
        // deletes only the test's own file.
        Assert.False(File.Exists(planted));
        WriteScript(planted, "planted", ran, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            var log = new MemoryLogSink();
            var environment = SearchPathOf(":.");
            new DesktopShareSheet(new ProcessLauncher(environment), new DebugLog(log), new Engine.Services.RecordingFileBrowser(), environment).Share(new Engine.Services.ShareRequest("my room", []));

            Assert.Equal(["No clipboard tool (xclip, xsel, wl-copy) was found and there is no game window to copy through; the share text was not copied."], log.Texts);
        }
        finally
        {
            File.Delete(planted);
        }

        Assert.False(File.Exists(ran));
    }

    /// <summary>
    /// Answers null for variables other than PATH, so the share sheet sees no display of either
    /// kind.
    /// </summary>
    private static Func<string, string?> SearchPathOf(string searchPath) => variable => variable == "PATH" ? searchPath : null;

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void WriteScript(string path, string who, string ran, UnixFileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $"#!/bin/sh\necho \"{who} $0 $*\" >> '{ran}'\n");
        File.SetUnixFileMode(path, mode);
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}

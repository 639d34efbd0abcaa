using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Finds the desktop's helper programs (the opener, a clipboard tool) on the
/// search path, and only there. A bare name is never looked up in the working
/// folder or the game's own folder, nor through an empty or relative entry of
/// the search path (which stand for the working folder): whoever can leave a
/// file there — a shared or downloaded folder the game was started from —
/// must not get it run by a link or a share. What is found is an absolute path
/// to an executable regular file, and that path is what gets started.
/// </summary>
internal static partial class SearchPath
{
    /// <summary>The program's absolute path, or null when no absolute folder of the search path holds it.</summary>
    public static string? Find(string program, Func<string, string?> environment)
    {
        if (Path.IsPathFullyQualified(program))
        {
            return IsProgramFile(program) ? program : null;
        }

        if (program.Length == 0 || program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar))
        {
            // A relative path names a file in the working folder, the very place not to look.
            return null;
        }

        string[] extensions = OperatingSystem.IsWindows() && !Path.HasExtension(program)
            ? (environment("PATHEXT") ?? ".EXE;.CMD;.BAT").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : [string.Empty];
        foreach (var folder in (environment("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            foreach (var extension in extensions)
            {
                var candidate = Path.Join(folder, program + extension);
                if (IsProgramFile(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>A regular file (through any links) that may be run: on Unix, one with an execute permission.</summary>
    private static bool IsProgramFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            if (OperatingSystem.IsWindows())
            {
                return true;
            }

            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0 && !IsSpecialFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// True for a device, a pipe or a socket. The file API tells those apart
    /// from regular files only by asking the system; where that question cannot
    /// be asked, the execute permission alone decides.
    /// </summary>
    private static unsafe bool IsSpecialFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        const int atWorkingFolder = -100;
        const uint typeAndMode = 0x1 | 0x2;
        const int modeOffset = 28;
        const ushort typeMask = 0xF000, regularFile = 0x8000;
        var status = stackalloc byte[256];
        try
        {
            if (FileStatus(atWorkingFolder, path, 0, typeAndMode, status) != 0)
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        return (*(ushort*)(status + modeOffset) & typeMask) != regularFile;
    }

    /// <summary>The system's file status, whose layout is the same on every processor.</summary>
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int FileStatus(int folder, string path, int flags, uint mask, byte* status);
}

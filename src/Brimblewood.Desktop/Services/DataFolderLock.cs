using System.Diagnostics.CodeAnalysis;
using System.Security;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Keeps one copy of the game at a time on a data folder, so two copies never
/// save over each other's rooms. The lock is the operating system's own lock
/// on the open file "brimblewood.lock" in the folder: it lasts as long as the
/// file is open and goes with the process, so a game that crashed or was
/// killed leaves the empty file behind but never its lock. The file's presence
/// means nothing and it is never written; it stays when the lock is let go,
/// because a file deleted while a starting copy is opening it would let two
/// copies each lock a file of their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brimblewood.lock";

    /// <summary>The errors the system gives for a file another open holds locked.</summary>
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;

    private FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>
    /// Why the folder is not locked although no other copy holds it (the folder
    /// cannot be made, or the file cannot be opened); null while the lock is held.
    /// The game still starts then, as it does on a folder it cannot use.
    /// </summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the folder for this copy of the game, making the folder when it is
    /// missing. False when another copy holds it: nothing is then created or
    /// written in the folder.
    /// </summary>
    public static bool TryTake(string dataDir, [NotNullWhen(true)] out DataFolderLock? folderLock)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var file = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            folderLock = new DataFolderLock(file, null);
            return true;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            folderLock = null;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException)
        {
            folderLock = new DataFolderLock(null, ex.Message);
            return true;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows()
            ? ex.HResult is WindowsSharingViolation or WindowsLockViolation
            : ex.HResult == (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? LinuxWouldBlock : BsdWouldBlock);
}

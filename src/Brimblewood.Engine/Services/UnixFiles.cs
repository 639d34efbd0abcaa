using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brimblewood.Engine.Services;

/// <summary>What a name in the file system is, looked at without following a link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// The few system calls of Linux that .NET does not offer: what kind of file a
/// name is (a FIFO or a device looks like any file to .NET, and opening a FIFO
/// for reading waits for a writer for ever), where a path really leads once
/// every link in it is followed, and opening a file without waiting. statx is
/// used for both kinds of look-up because its record has one layout on every
/// processor, unlike stat's.
/// </summary>
internal static class UnixFiles
{
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxRecordBytes = 256;
    private const int ModeOffset = 0x1C;
    private const int SizeOffset = 0x28;

    // The same on every Linux processor the game runs on (x86, Arm, RISC-V).
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    private const int NoSuchFile = 2;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;

    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>The kind of file a name is; a link is a link, whatever it points to.</summary>
    public static FileKind KindOf(string path)
    {
        var record = new byte[StatxRecordBytes];
        if (statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, record) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotAFolder ? FileKind.Missing : throw Failure(error, path);
        }

        return KindOfMode(BitConverter.ToUInt16(record, ModeOffset));
    }

    /// <summary>The kind and size of an open file.</summary>
    public static (FileKind Kind, long Size) Describe(SafeFileHandle handle, string path)
    {
        var record = new byte[StatxRecordBytes];
        if (statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxType | StatxSize, record) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), path);
        }

        return (KindOfMode(BitConverter.ToUInt16(record, ModeOffset)), (long)BitConverter.ToUInt64(record, SizeOffset));
    }

    /// <summary>The path with every link in it followed; null when it leads nowhere (a missing file or a dangling link).</summary>
    public static string? RealPath(string path)
    {
        var resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotAFolder ? null : throw Failure(error, path);
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    /// <summary>Where an open file really is, as the system tells for its handle.</summary>
    public static string? RealPathOf(SafeFileHandle handle) =>
        new FileInfo($"/proc/self/fd/{(int)handle.DangerousGetHandle()}").LinkTarget;

    /// <summary>Opens a file with the given flags; with <see cref="NonBlocking"/> a FIFO opens at once instead of waiting.</summary>
    public static SafeFileHandle Open(string path, int flags)
    {
        var descriptor = open(path, flags | CloseOnExec, 0b110_110_110);
        return descriptor >= 0 ? new SafeFileHandle(descriptor, ownsHandle: true) : throw Failure(Marshal.GetLastPInvokeError(), path);
    }

    private static FileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static Exception Failure(int error, string path)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'";
        return error switch
        {
            NoSuchFile => new FileNotFoundException(message, path),
            AccessDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, string path, int flags, uint mask, [Out] byte[] record);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath(string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr memory);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);
}

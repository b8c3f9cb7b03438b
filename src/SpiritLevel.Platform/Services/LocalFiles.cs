using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SpiritLevel.Platform.Services;

/// <summary>What a path names, told apart before anything opens it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: opening it can block for ever or read without end.</summary>
    Special,
}

/// <summary>
/// The two things about local files .NET does not say: whether a path is a plain file (a FIFO in its place would
/// block the open itself), and forcing a folder's entries to disk after a rename.
/// </summary>
public static class LocalFiles
{
    /// <summary>The kind of what the path names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var status = new StatxBuffer();
            if (statx(AtCurrentDirectory, path, 0, StatxType, ref status) != 0)
                return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Special : FileKind.Missing;
            return KindFromMode(status.Mode);
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>The kind of what the path itself names: a symbolic link is not followed and counts as special.</summary>
    public static FileKind KindOfLink(string path)
    {
        if (!OperatingSystem.IsLinux()) return KindOf(path);
        var status = new StatxBuffer();
        if (statx(AtCurrentDirectory, path, NoFollow, StatxType, ref status) != 0) return FileKind.Missing;
        return KindFromMode(status.Mode);
    }

    /// <summary>
    /// Opens a file for reading and writing, made when missing (mode 644), never through a symbolic link at its name
    /// and never blocking on a FIFO; the handle is invalid and <paramref name="error"/> the system's error number when
    /// that fails. Linux only.
    /// </summary>
    public static SafeFileHandle OpenOrCreateNoFollow(string path, out int error)
    {
        int fd = open(path, ReadWrite | Create | NoFollowOpen | NonBlocking | CloseOnExec, 0b110_100_100);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The kind of an open file.</summary>
    public static FileKind KindOf(SafeFileHandle file)
    {
        var status = new StatxBuffer();
        if (statx((int)file.DangerousGetHandle(), "", EmptyPath, StatxType, ref status) != 0) return FileKind.Special;
        return KindFromMode(status.Mode);
    }

    /// <summary>Takes an exclusive advisory lock (flock) without waiting; false with the error number when it is not taken.</summary>
    public static bool TryLockExclusive(SafeFileHandle file, out int error)
    {
        bool taken = flock((int)file.DangerousGetHandle(), LockExclusive | LockNoWait) == 0;
        error = taken ? 0 : Marshal.GetLastPInvokeError();
        return taken;
    }

    /// <summary>Whether this process may make and remove files in the folder (false on a read-only file system too).</summary>
    public static bool CanWriteIn(string folder) => !OperatingSystem.IsLinux() || access(folder, WriteAccess) == 0;

    /// <summary>
    /// Writes all of <paramref name="bytes"/> to a descriptor at its own offset (as the shell's other writers to it
    /// do), retrying an interrupted write; throws <see cref="IOException"/> with the system's message when it fails,
    /// a closed pipe included.
    /// </summary>
    public static void WriteAll(int descriptor, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            long n = write(descriptor, ref MemoryMarshal.GetReference(bytes), (nuint)bytes.Length);
            if (n >= 0)
            {
                bytes = bytes[(int)n..];
                continue;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error != Interrupted) throw new IOException(Marshal.GetPInvokeErrorMessage(error), error);
        }
    }

    /// <summary>Whether this process may run the file.</summary>
    public static bool CanRun(string path) => OperatingSystem.IsWindows()
        ? File.Exists(path)
        : (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0
          && (!OperatingSystem.IsLinux() || access(path, RunAccess) == 0);

    /// <summary>Error numbers of Linux that callers tell apart.</summary>
    public const int NoPermission = 13, WouldBlock = 11, ReadOnlyFileSystem = 30, IsAFolder = 21, TooManyLinks = 40, NotPermitted = 1;

    private const int Interrupted = 4;

    /// <summary>Why a path that exists cannot be read as a file, or null when it can be opened like one.</summary>
    public static string? NotAFile(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a folder, not a file",
        FileKind.Special => "it is not a regular file (a FIFO, socket or device)",
        _ => null,
    };

    /// <summary>Forces a folder's entries (a rename just made in it) to disk; where the system has no such call it does nothing.</summary>
    public static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(directory, ReadOnly | CloseOnExec);
        if (fd < 0)
            throw new IOException($"cannot open the folder {directory} to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
                throw new IOException($"cannot flush the folder {directory} (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            close(fd);
        }
    }

    private static FileKind KindFromMode(ushort mode) => (mode & TypeMask) switch
    {
        RegularType => FileKind.Regular,
        DirectoryType => FileKind.Directory,
        _ => FileKind.Special,
    };

    private const int AtCurrentDirectory = -100;
    private const int NoFollow = 0x100, EmptyPath = 0x1000;
    private const int ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, WriteAccess = 2, RunAccess = 1;
    private const int LockExclusive = 2, LockNoWait = 4;

    // O_NOFOLLOW is one of the few open flags whose value differs between Linux architectures
    private static int NoFollowOpen => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int ReadOnly = 0;
    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

    /// <summary>The kernel's statx record: the same layout on every Linux architecture; only the type bits are read.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxBuffer buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nuint count);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}

using System.Globalization;
using System.Runtime.InteropServices;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>What taking the data folder's lock found: the lock when it was taken, else why not.</summary>
public readonly record struct FolderLockResult(DataFolderLock? Lock, DataFolderAccess Access, string? Reason);

/// <summary>
/// The advisory lock one running app holds on its data folder (an exclusive lock on "spirit-level.lock" in it), so
/// that a second instance on the same folder can tell and leave the files alone. It covers every file of the folder.
/// The system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "spirit-level.lock";

    /// <summary>The files whose saves leave "NAME.PID.tmp" behind when a process dies mid-save.</summary>
    private static readonly string[] SavedFileNames =
        [StateStore.GameStateFileName.TrimStart('/'), StateStore.Game2StateFileName.TrimStart('/'), StateStore.Game3StateFileName.TrimStart('/'), PreferencesFile.FileName];

    private readonly IDisposable file;

    private DataFolderLock(IDisposable file) => this.file = file;

    /// <summary>The folder's lock, or null when it cannot be taken for any reason.</summary>
    public static DataFolderLock? TryTake(string folder) => Take(folder).Lock;

    /// <summary>
    /// Takes the folder's lock (making the folder when missing). The lock file is opened without following a
    /// symbolic link and only when it is a plain file, so nothing else is ever written through its path. Without
    /// the lock this instance must write nothing: another instance holds it, it cannot be taken, or the folder
    /// cannot be written at all. The holder clears the temp files saves of processes now gone left behind.
    /// </summary>
    public static FolderLockResult Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FolderLockResult(null, DataFolderAccess.Unwritable, e.Message);
        }
        string path = Path.Combine(folder, FileName);
        FolderLockResult result = OperatingSystem.IsLinux() ? TakeOnLinux(folder, path) : TakeWithFileStream(path);
        if (result.Lock is null) return result;
        if (!LocalFiles.CanWriteIn(folder))
        {
            result.Lock.Dispose();
            return new FolderLockResult(null, DataFolderAccess.Unwritable, "no permission to write in it");
        }
        SafeFile.RemoveLeftoverTemps(folder, SavedFileNames);
        return result;
    }

    private static FolderLockResult TakeOnLinux(string folder, string path)
    {
        FileKind kind = LocalFiles.KindOfLink(path);
        if (kind is not (FileKind.Regular or FileKind.Missing))
            return Unusable(kind == FileKind.Directory ? "it is a folder" : "it is not a regular file (a symbolic link, FIFO, socket or device)");
        var handle = LocalFiles.OpenOrCreateNoFollow(path, out int error);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            return error switch
            {
                LocalFiles.ReadOnlyFileSystem => new FolderLockResult(null, DataFolderAccess.Unwritable, Marshal.GetPInvokeErrorMessage(error)),
                LocalFiles.NoPermission or LocalFiles.NotPermitted when !LocalFiles.CanWriteIn(folder) =>
                    new FolderLockResult(null, DataFolderAccess.Unwritable, Marshal.GetPInvokeErrorMessage(error)),
                LocalFiles.TooManyLinks => Unusable("it is a symbolic link"),
                LocalFiles.IsAFolder => Unusable("it is a folder"),
                _ => Unusable(Marshal.GetPInvokeErrorMessage(error)),
            };
        }
        // the name was swapped for something else between the look and the open
        if (LocalFiles.KindOf(handle) != FileKind.Regular)
        {
            handle.Dispose();
            return Unusable("it is not a regular file");
        }
        if (!LocalFiles.TryLockExclusive(handle, out error))
        {
            handle.Dispose();
            return error == LocalFiles.WouldBlock ? new FolderLockResult(null, DataFolderAccess.InUse, null) : Unusable(Marshal.GetPInvokeErrorMessage(error));
        }
        var file = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        WritePid(file);
        return new FolderLockResult(new DataFolderLock(file), DataFolderAccess.Owned, null);
    }

    private static FolderLockResult TakeWithFileStream(string path)
    {
        FileStream file;
        try
        {
            // .NET locks the file for FileShare.None and fails at once when another process holds it
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return new FolderLockResult(null, DataFolderAccess.InUse, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable(e.Message);
        }
        WritePid(file);
        return new FolderLockResult(new DataFolderLock(file), DataFolderAccess.Owned, null);
    }

    private static FolderLockResult Unusable(string reason) => new(null, DataFolderAccess.LockUnusable, reason);

    // for a person looking at the folder; the lock holds whether or not this reaches the disk
    private static void WritePid(FileStream file)
    {
        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => file.Dispose();
}

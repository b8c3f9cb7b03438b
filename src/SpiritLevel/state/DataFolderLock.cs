using System.Globalization;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>
/// The advisory lock one running app holds on its data folder (an exclusive lock on "spirit-level.lock" in it), so
/// that a second instance on the same folder can tell and leave the files alone. It covers every file of the folder.
/// The system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    internal const string FileName = "spirit-level.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock, or returns null when another process holds it. The holder clears the temp files
    /// saves of processes now gone left behind. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the lock file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        if (LocalFiles.NotAFile(LocalFiles.KindOf(path)) is { } notAFile)
            throw new IOException($"{path} is in the way: {notAFile}");
        FileStream file;
        try
        {
            // on Unix .NET takes an exclusive flock() for FileShare.None and fails at once when another process holds one
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        file.SetLength(0);
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        file.Write(pid);
        file.Flush();
        SafeFile.RemoveLeftoverTemps(folder);
        return new DataFolderLock(file);
    }

    public void Dispose() => file.Dispose();
}

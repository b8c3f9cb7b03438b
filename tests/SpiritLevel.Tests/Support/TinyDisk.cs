namespace SpiritLevel.Tests.Support;

/// <summary>
/// A small tmpfs of a test's own, to fill up (needs root: see <see cref="RootFactAttribute"/>).
/// Room is made on it by truncating a file, never by deleting one: while other tests start child processes,
/// each child holds a copy of every open file until it has started its program, so a file deleted just after
/// it was closed can keep its pages for a while and the disk stays full.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    private const int Page = 4096;

    private TinyDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("spirit-level-tiny-").FullName;
        SystemTools.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    public static TinyDisk Mount(int kilobytes) => new(kilobytes);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk, then gives back <paramref name="pagesLeft"/> pages of room.</summary>
    public void Fill(int pagesLeft = 0)
    {
        using var filler = new FileStream(File("filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[Page];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        filler.SetLength(Math.Max(0, filler.Length - (long)pagesLeft * Page));
    }

    /// <summary>Mounts the disk again read-only: every write in it fails, for root too.</summary>
    public void MakeReadOnly() => SystemTools.Run("mount", "-o", "remount,ro", Path);

    /// <summary>Gives the room a file takes back to the disk at once.</summary>
    public void Empty(string name)
    {
        if (System.IO.File.Exists(File(name))) new FileInfo(File(name)).Open(FileMode.Truncate).Dispose();
    }

    public void Dispose()
    {
        // lazily: a child process of another test may still hold a file of it for a moment
        SystemTools.Run("umount", "--lazy", Path);
        Directory.Delete(Path, recursive: true);
    }
}

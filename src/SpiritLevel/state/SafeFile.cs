using System.Globalization;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>The two file moves every file of ours relies on: a replace that never leaves half a file, and keeping a bad file aside.</summary>
internal static class SafeFile
{
    /// <summary>Suffix of the file a save writes before it takes the place of the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// The temp file of one process's saves: two processes writing the same file never share one, so neither can
    /// rename the other's half-written file into place.
    /// </summary>
    public static string TempPathOf(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{TempSuffix}";

    /// <summary>
    /// Writes the buffer beside the old file, forces it to disk, renames it over the old one and forces the folder
    /// to disk, so that a power cut cannot bring the old file back. Throws when that fails; the temp file is gone then.
    /// The file it replaces must be a regular file (or missing): a FIFO, folder or device in its place is left alone.
    /// </summary>
    public static void Replace(string path, MemoryStream buffer)
    {
        string temp = TempPathOf(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        bool tempCreated = false;
        try
        {
            Directory.CreateDirectory(folder);
            RefuseUnlessRegular(path);
            // a temp file of this process id can only be left over from a process that died: it goes
            if (LocalFiles.KindOf(temp) == FileKind.Regular) File.Delete(temp);
            RefuseUnlessRegular(temp);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            tempCreated = false;
            LocalFiles.SyncDirectory(folder);
        }
        catch
        {
            if (tempCreated) TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temp files that saves of processes now gone left in the folder: "NAME.PID.tmp" for the names
    /// given, and nothing else (a user's "report.2024.tmp" stays). Only the holder of the folder's lock may.
    /// </summary>
    public static void RemoveLeftoverTemps(string folder, IReadOnlyCollection<string> savedNames)
    {
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (IsTempOf(Path.GetFileName(temp), savedNames) && LocalFiles.KindOfLink(temp) == FileKind.Regular) TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // leftovers are harmless; the next start tries again
        }
    }

    /// <summary>"NAME.PID.tmp" for one of the names, as <see cref="TempPathOf"/> makes them.</summary>
    private static bool IsTempOf(string name, IReadOnlyCollection<string> savedNames)
    {
        string stem = name[..^TempSuffix.Length];
        int dot = stem.LastIndexOf('.');
        return dot > 0 && dot < stem.Length - 1 && stem[(dot + 1)..].All(char.IsAsciiDigit) && savedNames.Contains(stem[..dot]);
    }

    private static void RefuseUnlessRegular(string path)
    {
        FileKind kind = LocalFiles.KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing))
            throw new IOException($"{Path.GetFileName(path)} is in the way: {LocalFiles.NotAFile(kind)}");
    }

    /// <summary>
    /// Reads a file of ours whole, or up to one byte more than <paramref name="maxBytes"/>, so an oversized file is told
    /// apart without reading it all. A file that cannot be opened (permissions, an I/O error, a folder, FIFO or device in
    /// its place) is never touched, and such a file is no damaged one: the caller leaves it as it is.
    /// </summary>
    public static FileContents ReadCapped(string path, long maxBytes)
    {
        FileKind kind = LocalFiles.KindOf(path);
        if (kind == FileKind.Missing) return new FileContents(null, null);
        // opening a FIFO would block for ever
        if (LocalFiles.NotAFile(kind) is { } notAFile) return new FileContents(null, notAFile);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while (buffer.Length <= maxBytes && (n = stream.Read(chunk, 0, chunk.Length)) > 0)
                buffer.Write(chunk, 0, n);
            return new FileContents(buffer.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileContents(null, e.Message);
        }
    }

    /// <summary>Renames a file that cannot be read to "NAME.damaged-&lt;UTC time&gt;" and returns that name; throws when it cannot.</summary>
    public static string SetAside(string path, TimeProvider clock)
    {
        string kept = DamagedName(path, clock);
        File.Move(path, kept);
        return kept;
    }

    private static string DamagedName(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{path}.damaged-{stamp}";
        for (int counter = 2; File.Exists(name) || Directory.Exists(name); counter++)
            name = $"{path}.damaged-{stamp}-{counter}";
        return name;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temp file is harmless: the next start removes it
        }
    }
}

/// <summary>What reading a file of ours found: its bytes, or why it cannot be opened, or neither when it is missing.</summary>
internal readonly record struct FileContents(byte[]? Bytes, string? CannotOpen)
{
    public bool Missing => Bytes is null && CannotOpen is null;
}

using System.Globalization;

namespace SpiritLevel.State;

/// <summary>The two file moves every file of ours relies on: a replace that never leaves half a file, and keeping a bad file aside.</summary>
internal static class SafeFile
{
    /// <summary>Suffix of the file a save writes before it takes the place of the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the buffer beside the old file, forces it to disk and only then renames it over the old one.
    /// Throws when that fails; the temp file is gone then.
    /// </summary>
    public static void Replace(string path, MemoryStream buffer)
    {
        string temp = path + TempSuffix;
        bool tempCreated = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (tempCreated) TryDelete(temp);
            throw;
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
            // a leftover temp file is harmless: the next save truncates it
        }
    }
}

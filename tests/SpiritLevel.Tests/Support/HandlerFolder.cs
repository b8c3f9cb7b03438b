namespace SpiritLevel.Tests.Support;

/// <summary>
/// A folder holding stand-ins for the address handlers (xdg-open, open), for a PATH of a test's own: the opener
/// starts only a handler it finds there, and the machine running the tests may have none.
/// </summary>
internal sealed class HandlerFolder : IDisposable
{
    public HandlerFolder()
    {
        Path = Directory.CreateTempSubdirectory("spirit-level-handlers-").FullName;
        foreach (string name in (string[])["xdg-open", "open"])
        {
            string file = System.IO.Path.Combine(Path, name);
            File.WriteAllText(file, "#!/bin/sh\nexit 0\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, (UnixFileMode)0b111_101_101);
        }
    }

    /// <summary>The folder, as a PATH of one entry.</summary>
    public string Path { get; }

    public string Handler(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

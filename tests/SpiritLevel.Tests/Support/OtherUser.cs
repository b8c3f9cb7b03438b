namespace SpiritLevel.Tests.Support;

/// <summary>
/// Running the app as another user ("nobody"), for a test of what a user without some right meets. Only root can
/// start such a process; it must reach the dotnet host and the app's files, so the app is copied to a folder anyone
/// may read (the checkout may be in a folder only its owner may enter, as a clone under /root or in a mktemp -d is).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class OtherUser
{
    public const int Id = 65534;

    /// <summary>Why this process cannot run the app as another user although it is root, or null when it can (or is not root).</summary>
    internal static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        if (Environment.UserName != "root") return null;
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (!folders.Any(f => File.Exists(Path.Combine(f, "setpriv")))) return "needs setpriv (util-linux) to run the app as another user";
        string host = Environment.ProcessPath!;
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        if (!OthersMayReach(host, UnixFileMode.OtherExecute) || !OthersMayReach(runtime, UnixFileMode.OtherRead | UnixFileMode.OtherExecute))
            return $"needs a dotnet that another user may run; {host} (runtime {runtime}) is in a folder only its owner may enter";
        return null;
    }

    /// <summary>Whether others have <paramref name="mode"/> on the path (its real place) and may enter every folder above it.</summary>
    private static bool OthersMayReach(string path, UnixFileMode mode)
    {
        string real = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
        if ((File.GetUnixFileMode(real) & mode) != mode) return false;
        for (string? folder = Path.GetDirectoryName(real); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if ((File.GetUnixFileMode(folder) & UnixFileMode.OtherExecute) == 0) return false;
        }
        return true;
    }

    /// <summary>The app's files copied once into a folder anyone may read and enter; removed with <see cref="Dispose"/> of its owner.</summary>
    public sealed class AppCopy : IDisposable
    {
        private readonly Lazy<string> folder = new(Copy);

        /// <summary>The app's main assembly in the copy.</summary>
        public string Program => Path.Combine(folder.Value, "SpiritLevel.Desktop.dll");

        private static string Copy()
        {
            string to = Directory.CreateTempSubdirectory("spirit-level-app-").FullName;
            string from = AppContext.BaseDirectory;
            foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            foreach (string dir in Directory.GetDirectories(to, "*", SearchOption.AllDirectories).Append(to))
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
            foreach (string file in Directory.GetFiles(to, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
            return to;
        }

        public void Dispose()
        {
            if (folder.IsValueCreated) Directory.Delete(folder.Value, recursive: true);
        }
    }
}

/// <summary>A test that runs the app as a user without some right: this process's user when it is not root, else "nobody" (skipped, saying why, where that cannot be done).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute() => Skip = OtherUser.WhyNot();
}

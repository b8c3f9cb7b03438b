namespace SpiritLevel.Tests.Support;

/// <summary>Runs only where a test may mount a file system (as root on Linux); skipped, saying why, elsewhere.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "needs root on Linux to mount a small tmpfs that can be filled";
    }
}

/// <summary>Runs only where the named tool is on the PATH; skipped, saying why, elsewhere.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        if (!OperatingSystem.IsLinux() || !folders.Any(f => File.Exists(Path.Combine(f, tool))))
            Skip = $"needs {tool} on Linux";
    }
}

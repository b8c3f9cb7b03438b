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

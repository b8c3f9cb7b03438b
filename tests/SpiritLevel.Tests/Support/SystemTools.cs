using System.Diagnostics;

namespace SpiritLevel.Tests.Support;

/// <summary>The system's own tools, for fixtures a test cannot make through .NET (FIFOs, mounts).</summary>
internal static class SystemTools
{
    public static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} failed: {error}");
    }

    public static void MakeFifo(string path) => Run("mkfifo", path);
}

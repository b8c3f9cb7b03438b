using System.Diagnostics;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>Runs the X command-line tools (xdotool, import) against a given display.</summary>
internal static class Tools
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args, string display)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    public static string Run(string tool, string[] args, string display)
    {
        using var p = Process.Start(StartInfo(tool, args, display)) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Finish(p, tool, args, error);
        return output.Result;
    }

    public static byte[] RunBinary(string tool, string[] args, string display)
    {
        using var p = Process.Start(StartInfo(tool, args, display)) ?? throw new InvalidOperationException($"{tool} did not start");
        var buffer = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(buffer);
        var error = p.StandardError.ReadToEndAsync();
        Finish(p, tool, args, error);
        copy.Wait();
        return buffer.ToArray();
    }

    private static void Finish(Process p, string tool, string[] args, Task<string> error)
    {
        if (!p.WaitForExit(Limit))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {Limit.TotalSeconds} s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} exited with {p.ExitCode}: {error.Result}");
    }
}

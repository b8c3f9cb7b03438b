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

    /// <summary>
    /// Runs a tool that writes exactly <paramref name="length"/> bytes, read straight into one array: a screen is
    /// megabytes, taken many times a second, and a growing buffer for each left gigabytes for the collector.
    /// </summary>
    public static byte[] RunBinary(string tool, string[] args, string display, int length)
    {
        using var p = Process.Start(StartInfo(tool, args, display)) ?? throw new InvalidOperationException($"{tool} did not start");
        var bytes = new byte[length];
        var read = ReadAll(p.StandardOutput.BaseStream, bytes);
        var error = p.StandardError.ReadToEndAsync();
        Finish(p, tool, args, error);
        long written = read.GetAwaiter().GetResult();
        if (written != length) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} wrote {written} bytes, not {length}");
        return bytes;
    }

    /// <summary>Fills <paramref name="into"/> and reads on to the end; returns how many bytes the stream held.</summary>
    private static async Task<long> ReadAll(Stream stream, byte[] into)
    {
        long total = await stream.ReadAtLeastAsync(into, into.Length, throwOnEndOfStream: false);
        var rest = new byte[4096];
        for (int n; (n = await stream.ReadAsync(rest)) > 0;) total += n;
        return total;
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

using System.Diagnostics;

namespace SpiritLevel.Tests.Support;

/// <summary>
/// A private Xvfb server on a display number it picks itself, stopped on dispose. Window tests and the
/// acceptance tests each start one, so the app's window and the clicks sent to it meet no other window.
/// A server that does not come up is an error, not a skip: the tools are there, so the tests must run.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    private readonly Process server;

    /// <param name="exitWithLastClient">
    /// the server exits when its last client goes (-terminate), so a crashed test run leaves none behind;
    /// only for a user that stays connected throughout, like the window tests' one window
    /// </param>
    public XvfbServer(bool exitWithLastClient)
    {
        string xvfb = DisplayNeeds.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not on PATH");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes a free display number and writes it once it accepts clients
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        if (exitWithLastClient) start.ArgumentList.Add("-terminate");
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        string? number = null;
        try
        {
            number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
        }
        if (!int.TryParse(number?.Trim(), out _))
        {
            Stop();
            lock (errors) throw new InvalidOperationException($"Xvfb reported no display number: {errors}");
        }
        Name = ":" + number!.Trim();
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Name { get; }

    private void Stop()
    {
        if (server.HasExited) return;
        server.Kill();
        server.WaitForExit(5000);
    }

    public void Dispose()
    {
        Stop();
        server.Dispose();
    }
}

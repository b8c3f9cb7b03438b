using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Rendering;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// The built desktop app running as a process of its own in a window on a <see cref="PrivateDisplay"/>,
/// with the simulated sensor and a temp data folder, driven only through the mouse and the keyboard.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    /// <summary>Longest wait for anything the app should show; far above what a healthy run needs.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly PrivateDisplay display;
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly string window;
    private readonly Vector2 origin;

    public DesktopApp(PrivateDisplay display, string dataDir, params string[] extraArgs)
    {
        this.display = display;
        DataDir = dataDir;
        string dll = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = Tools.StartInfo(dotnet, ["exec", dll, "--sensor", "sim", "--size", $"{WindowWidth}x{WindowHeight}", "--report-frames", "--data-dir", dataDir, .. extraArgs], display.Name);
        // an export goes into the run's own folder, never the user's documents
        DocumentsDir = Directory.CreateDirectory(Path.Combine(dataDir, "documents")).FullName;
        start.Environment["XDG_DOCUMENTS_DIR"] = DocumentsDir;
        process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        process.OutputDataReceived += (_, e) => OnOutput(e.Data);
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        window = FindWindow();
        origin = Geometry();
    }

    public string DataDir { get; }

    /// <summary>Where the app's CSV export writes (inside <see cref="DataDir"/>).</summary>
    public string DocumentsDir { get; }

    private long framesEnded;

    /// <summary>Frames the app has finished, as it reports them; other output is kept for failure messages.</summary>
    public long FramesEnded => Interlocked.Read(ref framesEnded);

    private void OnOutput(string? line)
    {
        if (line is not null && line.StartsWith("frame ", StringComparison.Ordinal)
            && long.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
        {
            Interlocked.Exchange(ref framesEnded, frame);
            return;
        }
        lock (output) output.AppendLine(line);
    }

    /// <summary>
    /// Waits until two more frames have ended (or the app has quit): the first may have read its input before what
    /// was just sent arrived, the second began after it and so has seen it.
    /// </summary>
    public void WaitTwoFrames(string after)
    {
        long target = FramesEnded + 2;
        WaitFor(() => FramesEnded >= target || process.HasExited, $"two frames after {after}");
    }

    /// <summary>The window's size, given on the command line so that no remembered or first size applies.</summary>
    public const int WindowWidth = 1280, WindowHeight = 768;

    internal CanvasScreenMapping Mapping { get; } = new(WindowWidth, WindowHeight);

    /// <summary>What the app wrote to its console so far, for failure messages.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool HasExited => process.HasExited;

    private string FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (process.HasExited) throw new InvalidOperationException($"the app exited with {process.ExitCode} before its window opened:\n{Output}");
            try
            {
                string found = display.Run("xdotool", "search", "--name", "^Spirit Level$").Trim();
                if (found.Length > 0) return found.Split('\n')[0].Trim();
            }
            catch (InvalidOperationException)
            {
                // xdotool exits with 1 while no window matches
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named \"Spirit Level\" appeared:\n{Output}");
    }

    private Vector2 Geometry()
    {
        var values = new Dictionary<string, string>();
        foreach (var line in display.Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n'))
            if (line.Split('=', 2) is [var key, var value]) values[key.Trim()] = value.Trim();
        return new Vector2(float.Parse(values["X"], CultureInfo.InvariantCulture), float.Parse(values["Y"], CultureInfo.InvariantCulture));
    }

    /// <summary>The window's picture now.</summary>
    public Screenshot Capture()
    {
        byte[] rgb = display.CaptureRgb();
        return new Screenshot(PrivateDisplay.ScreenWidth, PrivateDisplay.ScreenHeight, rgb) { WindowOrigin = origin, Mapping = Mapping };
    }

    /// <summary>
    /// A click with the left button at a point of the canvas as <c>xdotool click</c> gives it, a press and release
    /// with no hold between them (as a touchpad tap does); waits for the frames that have seen the pointer there and
    /// then the click.
    /// </summary>
    public void Click(Vector2 canvasPoint) => QuickClicks(canvasPoint, times: 1, gapMs: 0);

    /// <summary>
    /// Clicks as <c>xdotool click</c> does, a press and release with no hold between them, <paramref name="times"/>
    /// times <paramref name="gapMs"/> apart, with the pointer moved there first. Returns once the frames after the
    /// last click have ended.
    /// </summary>
    public void QuickClicks(Vector2 canvasPoint, int times, int gapMs, string button = "1")
    {
        Vector2 p = Mapping.ToScreen(canvasPoint);
        display.Run("xdotool", "mousemove", "--window", window,
            ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture));
        WaitTwoFrames("the pointer moved");
        display.Run("xdotool", "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", gapMs.ToString(CultureInfo.InvariantCulture), button);
        WaitTwoFrames("the quick clicks");
    }

    /// <summary>Presses keys as <c>xdotool key</c> does: each press and release at once, so several may fall into one frame.</summary>
    public void QuickKeys(params string[] names)
    {
        display.Run("xdotool", ["key", "--window", window, "--delay", "0", .. names]);
        WaitTwoFrames("the quick keys " + string.Join(" ", names));
    }

    /// <summary>Turns the mouse wheel over a point of the canvas; positive notches scroll a list down.</summary>
    public void Scroll(Vector2 canvasPoint, int notches)
    {
        Vector2 p = Mapping.ToScreen(canvasPoint);
        display.Run("xdotool", "mousemove", "--window", window,
            ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture));
        WaitTwoFrames("the pointer moved");
        // one notch at a time, so a test can wait for what each did
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            display.Run("xdotool", "click", notches > 0 ? "5" : "4");
            WaitTwoFrames("a notch of the wheel");
        }
    }

    /// <summary>
    /// Presses and releases a key (an X key name: Escape, F1, 2, t...), held like a click's button. Each step
    /// waits for the frames that have seen it.
    /// </summary>
    public void Key(string name)
    {
        display.Run("xdotool", "keydown", "--window", window, name);
        WaitTwoFrames($"the key {name} went down");
        try
        {
            display.Run("xdotool", "keyup", "--window", window, name);
        }
        catch (InvalidOperationException) when (process.WaitForExit(2000))
        {
            // the press itself ended the app (a second Escape), so its window is gone before the release
        }
        WaitTwoFrames($"the key {name} came up");
    }

    /// <summary>Polls the screen until <paramref name="condition"/> holds; fails with the last picture kept for a look.</summary>
    public Screenshot WaitForScreen(Func<Screenshot, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        Screenshot shot;
        do
        {
            shot = Capture();
            if (condition(shot)) return shot;
            if (process.HasExited) break;
            Thread.Sleep(50);
        } while (clock.Elapsed < Patience);
        throw new Xunit.Sdk.XunitException($"the window never showed {what} ({Kept(shot)}; exited: {process.HasExited})\n{Output}");
    }

    /// <summary>Keeps a picture in the temp folder for a look after a failure and says where.</summary>
    private static string Kept(Screenshot shot)
    {
        string path = Path.Combine(Path.GetTempPath(), $"spirit-level-acceptance-{Guid.NewGuid():N}.ppm");
        shot.SavePpm(path);
        return "last picture: " + path;
    }

    /// <summary>Polls until <paramref name="condition"/> holds (a state file, say).</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience || process.HasExited)
                throw new Xunit.Sdk.XunitException($"{what} did not happen ({Kept(Capture())}; exited: {process.HasExited})\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the process to end and returns its exit code, or null if it is still running after the wait.</summary>
    public int? WaitForExit(TimeSpan wait) => process.WaitForExit(wait) ? process.ExitCode : null;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}

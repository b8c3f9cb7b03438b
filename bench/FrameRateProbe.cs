using System.Diagnostics;
using SpiritLevel.Desktop;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Layout;
using SpiritLevel.Platform;

namespace SpiritLevel.Bench;

/// <summary>
/// Frames per second of the main screen in the app's window at 1280 x 768 with no frame cap, at each drawing
/// quality (auto, then high and fast forced). Raylib has one window per process, so each measurement runs in a child process of this program
/// that builds the window exactly as the app does (the same session, window class and options but the one changed).
/// With --compare PROGRAM (bench/ComparableScene) the main screen at its default quality and that program, a bare
/// Raylib-cs program drawing a comparable scene, run in turn (A B A B, --runs pairs) at each size of --sizes
/// (default 1280x768,3840x2160), and the ratio is taken pair by pair. --view moving swings the simulated device a
/// little every frame, so that the 3D view changes in each frame as the yardstick's does. --lighting level has the
/// yardstick light its mesh as the level is lit (three lights, per-material gloss) instead of by one light.
/// </summary>
internal static class FrameRateProbe
{
    public const string Mode = "fps";
    public const string WindowMode = "fps-window";

    public static int Run(string[] args)
    {
        int seconds = ProbeArgs.Number(args, "--seconds", 5);
        string compare = ProbeArgs.Value(args, "--compare", "");
        if (compare.Length > 0) return Compare(args, compare, seconds);
        string msaa = ProbeArgs.Value(args, "--msaa", "off");
        foreach (string quality in RenderQualityChoice.Names)
        {
            var (exit, output) = RunWindowProcess([WindowMode, "--quality", quality, "--msaa", msaa, "--seconds", seconds.ToString()]);
            Console.Write(output);
            if (exit != 0) return exit;
        }
        return 0;
    }

    private static int Compare(string[] args, string comparable, int seconds)
    {
        int runs = ProbeArgs.Number(args, "--runs", 3);
        string view = ProbeArgs.Value(args, "--view", "still");
        string lighting = ProbeArgs.Value(args, "--lighting", "one");
        string font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        foreach (string size in ProbeArgs.Value(args, "--sizes", "1280x768,3840x2160").Split(','))
        {
            var app = new List<double>();
            var yardstick = new List<double>();
            var ratios = new List<double>();
            var cpuRatios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var (exit, output) = RunWindowProcess([WindowMode, "--size", size, "--view", view, "--seconds", seconds.ToString()]);
                if (exit != 0)
                {
                    Console.Write(output);
                    return exit;
                }
                app.Add(FramesPerSecond(output));
                double appCpu = CpuPerFrame(output);
                var start = new ProcessStartInfo(comparable) { UseShellExecute = false, RedirectStandardOutput = true };
                foreach (var a in new[] { "--size", size, "--fps", "0", "--seconds", seconds.ToString(), "--font", font, "--lighting", lighting }) start.ArgumentList.Add(a);
                ProbeArgs.UseSoftwareRendering(start);
                using var child = Process.Start(start) ?? throw new InvalidOperationException($"{comparable} did not start");
                string line = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                yardstick.Add(FramesPerSecond(line));
                ratios.Add(app[^1] / yardstick[^1]);
                cpuRatios.Add(appCpu / CpuPerFrame(line));
            }
            Console.WriteLine($"{size}, view {view}, yardstick lit by {lighting}: main screen median {ProbeArgs.Median(app):0.0} fps ({app.Min():0.0}-{app.Max():0.0}), " +
                $"comparable scene median {ProbeArgs.Median(yardstick):0.0} fps ({yardstick.Min():0.0}-{yardstick.Max():0.0}); " +
                $"app / comparable, pair by pair: median {ProbeArgs.Median(ratios):0.00} ({ratios.Min():0.00}-{ratios.Max():0.00}), " +
                $"CPU a frame, app / comparable: median {ProbeArgs.Median(cpuRatios):0.00} ({cpuRatios.Min():0.00}-{cpuRatios.Max():0.00}), {runs} pairs");
        }
        return 0;
    }

    /// <summary>The frame rate a line of output ends with, "... 123.4 fps ...".</summary>
    private static double FramesPerSecond(string output)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, @"([0-9.]+) fps");
        return match.Success ? double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("no frame rate in: " + output);
    }

    /// <summary>The CPU time a frame a line of output gives, "... CPU 12.34 ms a frame ...".</summary>
    private static double CpuPerFrame(string output)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, @"CPU ([0-9.]+) ms a frame");
        return match.Success ? double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("no CPU time in: " + output);
    }

    private static (int Exit, string Output) RunWindowProcess(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        ProbeArgs.UseSoftwareRendering(start);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the window process did not start");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output);
    }

    public static int RunWindow(string[] args)
    {
        if (!RenderQualityChoice.TryParse(ProbeArgs.Value(args, "--quality", "auto"), out var quality))
            throw new ArgumentException("--quality takes " + string.Join(", ", RenderQualityChoice.Names));
        bool msaa = ProbeArgs.Value(args, "--msaa", "off") == "on";
        int seconds = ProbeArgs.Number(args, "--seconds", 5);
        var size = ProbeArgs.Value(args, "--size", $"{DesktopWindowOptions.DefaultWidth}x{DesktopWindowOptions.DefaultHeight}").Split('x');
        bool moving = ProbeArgs.Value(args, "--view", "still") == "moving";
        // the C heap as the app sets it up
        NativeHeap.BeginLoading();
        using var app = new BenchApp(new RealClock());
        using var window = new DesktopWindow(app.Engine, new DesktopWindowOptions
        {
            TargetFps = 0, Quality = quality, Msaa = msaa, Width = int.Parse(size[0]), Height = int.Parse(size[1]),
        });
        while (!SpiritLevelApp.IsOnMainScreen(app.Engine))
            if (!window.RunFrame()) return 1;
        if (moving)
        {
            // a slow sway of half a degree both ways: the camera swings and the bubble moves in every frame
            long frame = 0;
            window.BeforeTick = () =>
            {
                float step = 0.5f * (MathF.Sin((frame + 1) * 0.05f) - MathF.Sin(frame * 0.05f));
                frame++;
                app.Device.Tilt(step, step);
            };
        }
        window.MeasureFrameRate(TimeSpan.FromSeconds(1)); // warm-up: caches, JIT, first uploads
        var process = Process.GetCurrentProcess();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        FrameRate rate = window.MeasureFrameRate(TimeSpan.FromSeconds(seconds));
        process.Refresh();
        // less bent by a busy machine than the rate: the process's own time (the rasterizer's threads too) a frame
        double cpuPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, rate.Frames);
        string supersampling = window.Quality == RenderQuality.High ? "on " : "off";
        Console.WriteLine($"main screen {window.Width} x {window.Height}, quality {RenderQualityChoice.Names[(int)quality]}: " +
            $"supersampling {supersampling}, multisampling {(msaa ? "on " : "off")}: {rate}, CPU {cpuPerFrame:0.00} ms a frame [{window.RendererName ?? "renderer unknown"}]");
        return 0;
    }
}

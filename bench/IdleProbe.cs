using System.Diagnostics;
using SpiritLevel.Tests.Rendering;

namespace SpiritLevel.Bench;

/// <summary>
/// CPU time of the app's window with nothing moving (the simulated device lying still) at its 60 fps cap, side by
/// side with the minimal Raylib-cs window (bench/MinimalWindow) at the same cap: the two run in turn, A B A B, each
/// in a process of its own. Each is measured over --seconds after a warm-up past the start-up (and its blink), from
/// the process's own user and system time. --minimised minimises both windows after the warm-up, as a window
/// manager does, before measuring. --noise G gives the simulated sensor white noise of G g (standard deviation) on a
/// surface tilted by 1.3 degrees, as a real sensor lying still reads.
/// </summary>
internal static class IdleProbe
{
    public const string Mode = "idle";
    private const string AppTitle = "Spirit Level", BaselineTitle = "Minimal window";
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(6);

    public static int Run(string[] args)
    {
        int runs = ProbeArgs.Number(args, "--runs", 3);
        int seconds = ProbeArgs.Number(args, "--seconds", 10);
        bool minimised = args.Contains("--minimised");
        string noise = ProbeArgs.Value(args, "--noise", "");
        string app = ProbeArgs.Value(args, "--app", "");
        if (app.Length == 0) app = ProbeArgs.AppBesideThisProgram();
        string baseline = ProbeArgs.Value(args, "--baseline", "");
        var work = Directory.CreateTempSubdirectory("spirit-level-idle-");
        try
        {
            string[] appArgs = ["--sensor", "sim", "--fps", "60", "--data-dir", Path.Combine(work.FullName, "data")];
            if (noise.Length > 0) appArgs = [.. appArgs, "--sim-noise", noise, "--sim-surface", "1.3"];
            string[] baselineArgs = ["--seconds", "3600", "--fps", "60"];
            var appCpu = new List<double>();
            var baselineCpu = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                appCpu.Add(Measure(app, appArgs, AppTitle, seconds, minimised));
                if (baseline.Length == 0) continue;
                baselineCpu.Add(Measure(baseline, baselineArgs, BaselineTitle, seconds, minimised));
                if (baselineCpu[^1] > 0) ratios.Add(appCpu[^1] / baselineCpu[^1]);
            }
            string state = minimised ? "minimised" : noise.Length > 0 ? $"visible, sensor noise {noise} g" : "visible, nothing moving";
            Console.WriteLine($"app: {app}");
            Console.WriteLine($"CPU of the window, {state}, at 60 fps, over {seconds} s, {runs} runs: {Summary(appCpu)}");
            if (baseline.Length > 0)
            {
                Console.WriteLine($"baseline: {baseline}");
                Console.WriteLine($"CPU of the minimal window, {state}, at 60 fps, over {seconds} s, {runs} runs: {Summary(baselineCpu)}");
                Console.WriteLine(ratios.Count == 0 ? "app / baseline: none, the minimal window used no measurable CPU"
                    : $"app / baseline, pair by pair: median {ProbeArgs.Median(ratios):0.00}, best {ratios.Min():0.00}, worst {ratios.Max():0.00}");
            }
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static string Summary(List<double> percent) =>
        $"median {ProbeArgs.Median(percent):0.0} % of one core, least {percent.Min():0.0} %, most {percent.Max():0.0} %";

    /// <summary>CPU use in percent of one core over the stretch measured.</summary>
    private static double Measure(string program, string[] args, string title, int seconds, bool minimised)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        ProbeArgs.UseSoftwareRendering(start);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(WarmUp);
            if (process.HasExited) throw new InvalidOperationException($"{program} ended early; is there a display? run under xvfb-run -a");
            if (minimised)
            {
                if (!X11WindowState.SetMinimised(title, true)) throw new InvalidOperationException($"no window \"{title}\" to minimise");
                Thread.Sleep(TimeSpan.FromSeconds(1));
            }
            process.Refresh();
            TimeSpan before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            process.Refresh();
            TimeSpan used = process.TotalProcessorTime - before;
            return 100 * used.TotalSeconds / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}

using System.Diagnostics;

namespace SpiritLevel.Bench;

/// <summary>
/// Time from starting the app's process to its first drawn main-screen frame, side by side with a minimal Raylib-cs
/// program (bench/MinimalWindow) that opens a window of the same size and draws one frame: the two run in turn,
/// A B A B, and the ratio is taken pair by pair. A script tells the app to quit after that frame and each time is
/// taken when the process has ended: an upper bound for both, which also holds the closing of the window.
/// </summary>
internal static class StartupProbe
{
    public const string Mode = "startup";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int runs = ProbeArgs.Number(args, "--runs", 10);
        string app = ProbeArgs.Value(args, "--app", "");
        if (app.Length == 0) app = ProbeArgs.AppBesideThisProgram();
        string baseline = ProbeArgs.Value(args, "--baseline", "");
        var work = Directory.CreateTempSubdirectory("spirit-level-startup-");
        try
        {
            string dataDir = Path.Combine(work.FullName, "data");
            string script = Path.Combine(work.FullName, "quit.script");
            File.WriteAllLines(script, ["0 quit"]);
            // both at the 60 fps cap a user's start has
            string[] appArgs = ["--sensor", "sim", "--data-dir", dataDir, "--script", script];
            string[] baselineArgs = ["--seconds", "0", "--fps", "60"];
            // the first runs create the state files and warm the disk cache; they are not counted
            Measure(app, appArgs);
            if (baseline.Length > 0) Measure(baseline, baselineArgs);
            var times = new List<double>();
            var baselineTimes = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                times.Add(Measure(app, appArgs));
                if (baseline.Length == 0) continue;
                baselineTimes.Add(Measure(baseline, baselineArgs));
                ratios.Add(times[^1] / baselineTimes[^1]);
            }
            Console.WriteLine($"app: {app}");
            Console.WriteLine($"start to first drawn main-screen frame (process start to exit after it), {runs} runs: {Summary(times)}");
            if (baseline.Length > 0)
            {
                Console.WriteLine($"baseline: {baseline}");
                Console.WriteLine($"start to first drawn frame of the minimal window, {runs} runs: {Summary(baselineTimes)}");
                Console.WriteLine($"app / baseline, pair by pair: median {ProbeArgs.Median(ratios):0.00}, best {ratios.Min():0.00}, worst {ratios.Max():0.00}");
            }
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static string Summary(List<double> ms) => $"median {ProbeArgs.Median(ms):0} ms, best {ms.Min():0} ms, worst {ms.Max():0} ms";

    private static double Measure(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        ProbeArgs.UseSoftwareRendering(start);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not quit after its first frame");
        }
        double elapsed = clock.Elapsed.TotalMilliseconds;
        // the timed wait does not wait for the output readers; this one does
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} ended with exit code {process.ExitCode}; is there a display? run under xvfb-run -a. It said:\n" +
                string.Join("\n", said));
        return elapsed;
    }
}

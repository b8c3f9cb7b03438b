using System.Diagnostics;

namespace SpiritLevel.Bench;

/// <summary>
/// Time from starting the app's process to its first drawn main-screen frame, side by side with a minimal Raylib-cs
/// program (bench/MinimalWindow) that opens a window of the same size and draws one frame: the two run in turn,
/// A B A B, and the ratio is taken pair by pair. Each is timed to its own first drawn frame: the last update its window
/// gets from the X server (<see cref="FirstPictureWatch"/>), for each draws that one frame and ends (a script tells the
/// app to quit); and to the end of its process, an upper bound that also holds the closing of the window. The first
/// update of each window is shown too: a bare raylib window gets one before it has drawn anything, so it is not the
/// same point for both.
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
            // a client of the display for the whole probe, so it does not reset between runs
            using var pictures = FirstPictureWatch.Open();
            if (pictures is null) Console.WriteLine("no X display with the damage extension: only the times to exit are taken");
            // the first runs create the state files and warm the disk cache; they are not counted
            Measure(app, appArgs, pictures);
            if (baseline.Length > 0) Measure(baseline, baselineArgs, pictures);
            var times = new List<Timing>();
            var baselineTimes = new List<Timing>();
            for (int i = 0; i < runs; i++)
            {
                times.Add(Measure(app, appArgs, pictures));
                if (baseline.Length > 0) baselineTimes.Add(Measure(baseline, baselineArgs, pictures));
            }
            Console.WriteLine($"app: {app}");
            Report("first drawn frame (its last update)", times, baselineTimes, t => t.Picture, pictures is not null);
            Report("first update of the window", times, baselineTimes, t => t.FirstUpdate, pictures is not null);
            Report("process start to exit after it", times, baselineTimes, t => t.Exit, true);
            if (baseline.Length > 0) Console.WriteLine($"baseline: {baseline}");
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from the process's start to its first drawn frame, to its window's first update, and to its end.</summary>
    private readonly record struct Timing(double Picture, double FirstUpdate, double Exit);

    private static void Report(string what, List<Timing> app, List<Timing> baseline, Func<Timing, double> of, bool taken)
    {
        if (!taken) return;
        var times = app.Select(of).ToList();
        Console.WriteLine($"{what}, app, {times.Count} runs: {Summary(times)}");
        if (baseline.Count == 0) return;
        var yardstick = baseline.Select(of).ToList();
        var ratios = times.Zip(yardstick, (a, b) => a / b).ToList();
        Console.WriteLine($"{what}, minimal window, {yardstick.Count} runs: {Summary(yardstick)}");
        Console.WriteLine($"{what}, app / minimal window, pair by pair: median {ProbeArgs.Median(ratios):0.00}, best {ratios.Min():0.00}, worst {ratios.Max():0.00}");
    }

    private static string Summary(List<double> ms) => $"median {ProbeArgs.Median(ms):0} ms, best {ms.Min():0} ms, worst {ms.Max():0} ms";

    private static Timing Measure(string program, string[] args, FirstPictureWatch? pictures)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        ProbeArgs.UseSoftwareRendering(start);

        pictures?.Reset();
        long started = Stopwatch.GetTimestamp();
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
        double exit = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // the timed wait does not wait for the output readers; this one does
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} ended with exit code {process.ExitCode}; is there a display? run under xvfb-run -a. It said:\n" +
                string.Join("\n", said));
        double picture = double.NaN, firstUpdate = double.NaN;
        if (pictures is not null)
        {
            // the watch's thread may not have read the window's last reports yet; each is stamped as it is read
            Thread.Sleep(50);
            long at = pictures.LastUpdateAt;
            if (at == 0) throw new InvalidOperationException($"{program} ended without a picture reaching its window");
            picture = Stopwatch.GetElapsedTime(started, at).TotalMilliseconds;
            firstUpdate = Stopwatch.GetElapsedTime(started, pictures.FirstUpdateAt).TotalMilliseconds;
        }
        return new Timing(picture, firstUpdate, exit);
    }
}

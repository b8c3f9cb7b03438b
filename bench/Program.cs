using BenchmarkDotNet.Running;

namespace SpiritLevel.Bench;

/// <summary>
/// BenchmarkDotNet benchmarks by default (its filters and options pass straight through); "startup", "idle" and
/// "fps" are the window measurements, which need a display (run them under xvfb-run); "steadiness" runs headless.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 0 ? args[1..] : args;
        switch (mode)
        {
            case StartupProbe.Mode: return StartupProbe.Run(rest);
            case IdleProbe.Mode: return IdleProbe.Run(rest);
            case FrameRateProbe.Mode: return FrameRateProbe.Run(rest);
            case FrameRateProbe.WindowMode: return FrameRateProbe.RunWindow(rest);
            case SteadinessProbe.Mode: return SteadinessProbe.Run(rest);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}

/// <summary>"--name value" pairs of the probe modes.</summary>
internal static class ProbeArgs
{
    public static string Value(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    public static int Number(string[] args, string name, int fallback) =>
        int.TryParse(Value(args, name, ""), out int n) && n > 0 ? n : fallback;

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The app's own launcher beside this program (it is built with it).</summary>
    public static string AppBesideThisProgram()
    {
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SpiritLevel.Desktop.exe" : "SpiritLevel.Desktop");
        if (File.Exists(launcher)) return launcher;
        throw new FileNotFoundException("the app's launcher is not beside the benchmark program", launcher);
    }

    /// <summary>Child processes draw with the software rasterizer, whatever GPU the machine has.</summary>
    public static void UseSoftwareRendering(System.Diagnostics.ProcessStartInfo start) =>
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
}

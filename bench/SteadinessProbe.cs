using System.Globalization;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Layout;

namespace SpiritLevel.Bench;

/// <summary>
/// "steadiness": the main readout's flicker and settling time on the simulated device, at 0.002 g and 0.005 g of noise,
/// for both display steps, at a tilt on a rounding boundary and one a fifth of a step off it, over several seeds.
/// Each run's frames are also replayed through the steady rule with other settings (plain rounding, as the readout
/// showed before the rule; the hysteresis alone, as it was before the longer average), which is how they were chosen,
/// and the filtered angle's own settling is listed: no rule that shows that angle shows the step sooner. Flicker is the
/// worst over the seeds; settling the median and the worst (the filtered angle itself wanders with the noise).
/// </summary>
internal static class SteadinessProbe
{
    public const string Mode = "steadiness";

    // (hysteresis, frames of the longer average, frames standing before it starts, degrees followed at once):
    // plain rounding, the hysteresis alone, and the rule's neighbours
    private static readonly (double Band, int Average, int Settle, double FollowDegrees)[] Rules =
        [(0, 0, 0, 0), (0.3, 0, 0, 0), (0.3, 60, 30, 0.2), (0.3, 90, 30, 0.2), (0.3, 30, 20, 0.2), (0.3, 30, 40, 0.2), (0.3, 30, 30, 0.15), (0.3, 30, 30, 0.25), (0.2, 30, 30, 0.2), (0.4, 30, 30, 0.2)];

    public static int Run(string[] args)
    {
        int seeds = ProbeArgs.Number(args, "--seeds", 5);
        Console.WriteLine("| noise | step | tilt | band | average | settle | follow (°) | flicker (worst) | settling (median) | settling (worst) |");
        Console.WriteLine("|---|---|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (double noise in (double[])[0.002, 0.005])
        {
            foreach (bool fine in (bool[])[false, true])
            {
                float step = fine ? 0.05f : 0.1f;
                foreach (var (name, tilt) in (ReadOnlySpan<(string, float)>)[("on a boundary", 1f + step / 2), ("a fifth of a step off", 1f + step * 0.7f)])
                {
                    var runs = Enumerable.Range(1, seeds).Select(seed => Measure(noise, tilt, fine, (ulong)seed)).ToList();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {noise} g | {step}° | {tilt:0.###}° ({name}) | filtered angle | | | | | {ProbeArgs.Median(runs.Select(r => r.FilteredSettlingSeconds())):0.00} s | {runs.Max(r => r.FilteredSettlingSeconds()):0.00} s ({runs.Count(r => r.FilteredSettlingSeconds() > 0.6)} over 0.6 s) |"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {noise} g | {step}° | {tilt:0.###}° ({name}) | the app's rule | | | | {runs.Max(r => r.FlickerRate()) * 100:0.0} % | {ProbeArgs.Median(runs.Select(r => r.SettlingSeconds())):0.00} s | {runs.Max(r => r.SettlingSeconds()):0.00} s ({runs.Count(r => r.SettlingSeconds() > 0.6)} over 0.6 s) |"));
                    foreach (var (band, average, settle, follow) in Rules)
                    {
                        var replayed = runs.Select(r => r.Replayed(band, average, settle, follow)).ToList();
                        double flicker = replayed.Max(r => r.FlickerRate());
                        double median = ProbeArgs.Median(replayed.Select(r => r.SettlingSeconds()));
                        double settling = replayed.Max(r => r.SettlingSeconds());
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"| {noise} g | {step}° | {tilt:0.###}° ({name}) | {band} | {average} | {settle} | {follow} | {flicker * 100:0.0} % | {median:0.00} s | {settling:0.00} s |"));
                    }
                }
            }
        }
        return 0;
    }

    /// <summary>One run on the simulated device standing on its long bottom edge.</summary>
    public static ReadoutSteadiness.Run Measure(double noise, float tilt, bool fine, ulong seed)
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Default with { NoiseStdDev = (float)noise, Seed = seed }, DevicePose.LandscapeLeft);
        return ReadoutSteadiness.Measure(device, d => device.Tilt(d, 0), Path.Combine(AppContext.BaseDirectory, "assets"), noise, tilt, fine);
    }
}

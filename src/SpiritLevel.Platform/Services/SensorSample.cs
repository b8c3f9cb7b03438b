using System.Numerics;

namespace SpiritLevel.Platform.Services;

/// <summary>
/// This frame's accelerometer sample as the app sees it, always finite. A sample with a NaN or
/// infinite component (a raw value times its scale that overflows, a broken driver) is a glitch of
/// the source: it is dropped and the last good sample held in its place, so one bad sample cannot
/// poison the moving average. The first glitch is logged; later ones are only counted.
/// </summary>
public sealed class SensorSample
{
    public const string GlitchText = "sensor glitch: non-finite samples dropped, holding the last good one";

    /// <summary>The last finite sample (the zero vector until the source gives one).</summary>
    public Vector3 Current { get; private set; }

    /// <summary>What the source said of this frame's sample.</summary>
    public SensorState State { get; private set; }

    /// <summary>How many samples were dropped since start.</summary>
    public long Glitches { get; private set; }

    /// <summary>Takes the source's sample of this frame; called by the engine once at the start of every frame.</summary>
    public void Take(IAccelerometer source, ILog log)
    {
        State = source.State;
        Vector3 raw = source.Current;
        if (float.IsFinite(raw.X) && float.IsFinite(raw.Y) && float.IsFinite(raw.Z))
        {
            Current = raw;
            return;
        }
        if (Glitches++ == 0)
            log.Warning($"{GlitchText} (the first from {source.Name}: {raw.X}, {raw.Y}, {raw.Z}); further glitches are not logged");
    }
}

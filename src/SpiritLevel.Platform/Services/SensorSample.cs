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

    /// <summary>The user's fix of the source's frame, looked up by the source's name whenever the source changes.</summary>
    public Func<string, SensorFix>? FixFor { get; set; }

    /// <summary>The fix in force for the source in use.</summary>
    public SensorFix Fix { get; private set; }

    private IAccelerometer? fixedSource;

    /// <summary>Looks the fix up again (after the user changed it).</summary>
    public void RefreshFix() => fixedSource = null;

    /// <summary>What the source said of this frame's sample.</summary>
    public SensorState State { get; private set; }

    /// <summary>How many samples were dropped since start.</summary>
    public long Glitches { get; private set; }

    /// <summary>The quarter turns of the screen under the window this frame's sample was turned by (0: none).</summary>
    public int ScreenTurns { get; private set; }

    /// <summary>
    /// Takes the source's sample of this frame; called by the engine once at the start of every frame. The user's fix
    /// comes first; then a sensor built into the screen is turned into the window's axes when the desktop has turned
    /// the screen, so the device then rests upright in the window and the controls are not turned again.
    /// </summary>
    public void Take(IAccelerometer source, ILog log, IScreenRotation? rotation = null)
    {
        State = source.State;
        if (!ReferenceEquals(source, fixedSource))
        {
            fixedSource = source;
            Fix = FixFor?.Invoke(source.Name) ?? default;
        }
        Vector3 raw = Fix.IsNone ? source.Current : Fix.Apply(source.Current);
        ScreenTurns = source.TurnsWithScreen && rotation is not null ? rotation.QuarterTurns & 3 : 0;
        if (ScreenTurns != 0) raw = ScreenRotations.IntoWindowAxes(raw, ScreenTurns);
        if (float.IsFinite(raw.X) && float.IsFinite(raw.Y) && float.IsFinite(raw.Z))
        {
            Current = raw;
            return;
        }
        if (Glitches++ == 0)
            log.Warning($"{GlitchText} (the first from {source.Name}: {raw.X}, {raw.Y}, {raw.Z}); further glitches are not logged");
    }
}

using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>
/// The level tone's rate, as a parking sensor's: silent beyond <see cref="RangeDegrees"/>, pips that come faster
/// as the main angle nears zero, and a steady tone while it reads level.
/// </summary>
internal static class LevelToneRate
{
    public const float RangeDegrees = 5f;
    public const float NearestInterval = 0.1f, IntervalPerDegree = 0.18f;

    /// <summary>Seconds from one pip to the next: 0 for the steady tone, infinity for silence.</summary>
    public static float IntervalSeconds(bool level, float degrees) =>
        level ? 0f : degrees > RangeDegrees ? float.PositiveInfinity : NearestInterval + IntervalPerDegree * degrees;
}

/// <summary>The level tone's two sounds: a short pip, and a longer note played end to end for the steady tone.</summary>
internal static class LevelToneClips
{
    public const float Frequency = 880f, PipSeconds = 0.05f, SteadySeconds = 0.2f, Amplitude = 0.5f;
    private const float RampSeconds = 0.005f;

    public static AudioClip Pip() => Tone("level-pip", PipSeconds);

    public static AudioClip Steady() => Tone("level-steady", SteadySeconds);

    private static AudioClip Tone(string name, float seconds)
    {
        int count = (int)(BeepClip.SampleRate * seconds);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / BeepClip.SampleRate;
            float ramp = MathF.Min(1f, MathF.Min(t, seconds - t) / RampSeconds);
            samples[i] = Amplitude * ramp * MathF.Sin(2f * MathF.PI * Frequency * t);
        }
        return new AudioClip(name, samples, BeepClip.SampleRate);
    }
}

/// <summary>
/// Sounds the level tone for the main angle of the level in use, when the user has switched it on and beeps are
/// allowed. It keeps quiet while a window or the wizard covers the screen, while held or without a signal; minimised,
/// no frame runs, so it stops with the note it was playing.
/// </summary>
internal sealed class LevelToneScript : AppComponent
{
    public const float Volume = 0.5f;

    public required AnglePanelScript HorizontalPanel { get; init; }
    public required AnglePanelScript VerticalPanel { get; init; }
    public AudioClip? PipClip, SteadyClip;

    private AudioSource? audio;
    private float sinceLastPip = float.PositiveInfinity;

    // after the readouts, as the alert players
    protected override UpdatePhase Phase => UpdatePhase.React;

    protected override void Start() => audio = GetComponent<AudioSource>();

    protected override void Update()
    {
        var panel = PanelInUse();
        if (audio is null || !MaySound(panel))
        {
            sinceLastPip = float.PositiveInfinity;
            return;
        }
        float interval = LevelToneRate.IntervalSeconds(panel.MainIsLevel, panel.CurrentRollAngle);
        if (float.IsPositiveInfinity(interval)) return;
        sinceLastPip += DeltaTime;
        if (audio.IsPlaying || sinceLastPip < interval) return;
        var clip = interval == 0f ? SteadyClip : PipClip;
        if (clip is null) return;
        audio.PlayOneShot(clip, Volume);
        sinceLastPip = 0f;
    }

    private AnglePanelScript PanelInUse() =>
        Route.Core is { } core && LevelInUse.IsVertical(Route.OrientationType, core.BaseOrientation) ? VerticalPanel : HorizontalPanel;

    private bool MaySound(AnglePanelScript panel) =>
        Route.Preferences?.Saved.LevelTone == true
        && Route.Store is { Settings.Beep.Value: true }
        && Route.Controller is { WindowOpen: false, Calibrating: false }
        && !panel.IsHeld && !panel.ShowsNoSignal;
}

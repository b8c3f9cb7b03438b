using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>The alert beep: a short clean tone with a soft attack and release, so it starts and stops without a click.</summary>
internal static class BeepClip
{
    public const int SampleRate = 44100;
    public const float Seconds = 0.15f;
    public const float Frequency = 1320f;
    public const float AttackSeconds = 0.01f;
    public const float ReleaseSeconds = 0.05f;
    public const float Amplitude = 0.6f;

    public static AudioClip Create()
    {
        int count = (int)(SampleRate * Seconds);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            samples[i] = Amplitude * Envelope(t) * MathF.Sin(2f * MathF.PI * Frequency * t);
        }
        return new AudioClip("beep", samples, SampleRate);
    }

    /// <summary>Raised-cosine ramps at both ends, 1 in between.</summary>
    public static float Envelope(float t)
    {
        if (t < AttackSeconds) return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / AttackSeconds);
        float untilEnd = Seconds - t;
        if (untilEnd < ReleaseSeconds) return 0.5f - 0.5f * MathF.Cos(MathF.PI * MathF.Max(0f, untilEnd) / ReleaseSeconds);
        return 1f;
    }
}

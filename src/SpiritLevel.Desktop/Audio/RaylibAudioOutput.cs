using Raylib_cs;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using Rl = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Audio;

/// <summary>
/// Plays clips on the sound card through raylib. Each clip is uploaded once, on its first play. Raylib has
/// one audio device per process, so only one of these can be open at a time.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private static int openDevices;
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    private RaylibAudioOutput() { }

    /// <summary>
    /// Opens the sound device; where it cannot be opened (no sound server and no sound card, a sandbox without the
    /// sound socket, one already open) returns a silent output and logs why. Alerts behave the same either way, only
    /// without sound.
    /// </summary>
    public bool HasDevice => true;

    public static IAudioOutput Open(ILog log)
    {
        if (Interlocked.Exchange(ref openDevices, 1) == 1)
        {
            log.Warning("sound: a sound device is already open; this output is silent");
            return new NullServices.Audio { HasDevice = false };
        }
        try
        {
            // the audio library's own lines are kept for the reason, not printed: with no device they are many
            var said = Window.RaylibLog.Collect(() => AlsaMessages.Quiet(() =>
            {
                Rl.SetTraceLogLevel(TraceLogLevel.Warning);
                Rl.InitAudioDevice();
            }));
            if (Rl.IsAudioDeviceReady()) return new RaylibAudioOutput();
            log.Info($"sound: the sound device could not be opened ({SoundDiagnosis.WhyNoDevice(said, SoundDiagnosis.Machine())}); alerts are silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"sound: the audio library could not be loaded ({e.Message}); alerts are silent");
        }
        Interlocked.Exchange(ref openDevices, 0);
        return new NullServices.Audio { HasDevice = false };
    }

    public void Play(AudioClip clip, float volume)
    {
        if (disposed || clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            sounds[clip] = sound;
        }
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
    }

    /// <summary>Mono 16-bit PCM of the clip's samples (clamped to −1..1).</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        short[] pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer
            return Rl.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var sound in sounds.Values) Rl.UnloadSound(sound);
        sounds.Clear();
        Rl.CloseAudioDevice();
        Interlocked.Exchange(ref openDevices, 0);
    }
}

using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Audio;

/// <summary>
/// A sound device opened on a worker, so that the window opens meanwhile: opening one waits on the sound server, or
/// probes every card where there is none. Whatever asks for it first (a sound, whether there is a device) waits until
/// it is open, which is long done by the time the window shows its first frame.
/// </summary>
internal sealed class LateAudioOutput(Func<IAudioOutput> open) : IAudioOutput, IDisposable
{
    private readonly Task<IAudioOutput> opening = Task.Run(open);

    private IAudioOutput Output => opening.GetAwaiter().GetResult();

    public bool HasDevice => Output.HasDevice;

    public void Play(AudioClip clip, float volume) => Output.Play(clip, volume);

    public void Dispose()
    {
        if (Output is IDisposable device) device.Dispose();
    }
}

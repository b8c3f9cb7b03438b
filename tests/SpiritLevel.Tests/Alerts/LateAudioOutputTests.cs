/*
 * Checks that an output which gets its device from a factory passes clips on to that device,
 * reports its HasDevice and disposes it. A recording fake stands in for the device.
 */
using SpiritLevel.Desktop.Audio;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Alerts;

public sealed class LateAudioOutputTests
{
    private sealed class RecordingOutput(bool hasDevice) : IAudioOutput, IDisposable
    {
        public List<(AudioClip Clip, float Volume)> Played { get; } = [];
        public bool Disposed { get; private set; }
        public bool HasDevice => hasDevice;
        public void Play(AudioClip clip, float volume) => Played.Add((clip, volume));
        public void Dispose() => Disposed = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_late_output_plays_through_the_device_it_opened_and_closes_it(bool hasDevice)
    {
        RecordingOutput? device = null;
        // The lambda also stores what it builds in the local, which lets the test inspect the
        // device that the late output owns.
        var late = new LateAudioOutput(() => device = new RecordingOutput(hasDevice));
        var clip = new AudioClip("beep", [0f, 0.5f], 8000);
        late.Play(clip, 0.4f);
        Assert.Equal(hasDevice, late.HasDevice);
        Assert.NotNull(device);
        // The clip is handed on with its volume even when the device reports that it has none.
        Assert.Equal([(clip, 0.4f)], device!.Played);
        late.Dispose();
        Assert.True(device.Disposed);
    }
}

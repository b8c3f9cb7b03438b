using SpiritLevel.Alerts;
using SpiritLevel.Desktop.Audio;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Alerts;

public class AudioOutputTests
{
    [Fact]
    public void Samples_become_full_scale_16_bit_pcm_clamped_to_the_range()
    {
        Assert.Equal(new short[] { 0, 16384, short.MaxValue, -short.MaxValue, short.MaxValue, -short.MaxValue },
            RaylibAudioOutput.ToPcm16([0f, 0.5f, 1f, -1f, 1.7f, -3f]));
    }

    [Fact]
    public void The_sound_output_plays_the_beep_with_or_without_a_sound_device()
    {
        var log = new MemoryLog();
        var output = RaylibAudioOutput.Open(log);
        try
        {
            var clip = BeepClip.Create();
            output.Play(clip, 0.7f);
            output.Play(clip, 0.7f);
            Assert.True(output is RaylibAudioOutput || log.Lines.Any(l => l.Contains("silent")), string.Join("\n", log.Lines));
        }
        finally
        {
            (output as IDisposable)?.Dispose();
        }
    }
}

/// <summary>Why the sound device would not open, from what the audio library said and what the machine offers.</summary>
public class SoundDiagnosisTests
{
    private const string Failed = "WARNING: AUDIO: Failed to initialize playback device";

    [Theory]
    [InlineData(null, null, "no sound server (PulseAudio or PipeWire) in this session, no sound card the kernel shows")]
    [InlineData("/run/user/1000/pulse/native", null, "no sound card the kernel shows")]
    [InlineData(null, " 0 [PCH            ]: HDA-Intel", "no sound server (PulseAudio or PipeWire) in this session")]
    [InlineData("/run/user/1000/pulse/native", " 0 [PCH            ]: HDA-Intel", "a sound server and a sound card are there, but neither took the connection")]
    public void The_reason_names_what_the_machine_lacks_and_what_the_library_said(string? socket, string? cards, string lacks)
    {
        string why = SoundDiagnosis.WhyNoDevice(["INFO: ignored", Failed], new SoundMachine(socket, cards));
        Assert.Equal($"{lacks}; the audio library said \"{Failed}\"", why);
    }

    [Fact]
    public void Without_a_word_from_the_library_the_reason_is_the_machines_alone() =>
        Assert.Equal("no sound card the kernel shows", SoundDiagnosis.WhyNoDevice([], new SoundMachine("/run/user/1000/pulse/native", null)));
}

namespace SpiritLevel.Desktop.Audio;

/// <summary>What the machine offers for sound, looked at only to say why the sound device would not open.</summary>
/// <param name="SoundServerSocket">the sound server's socket the audio library looks for (PulseAudio or PipeWire's), null when there is none</param>
/// <param name="SoundCards">what the kernel lists as sound cards, null when it lists none</param>
internal sealed record SoundMachine(string? SoundServerSocket, string? SoundCards);

internal static class SoundDiagnosis
{
    public static SoundMachine Machine()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string? socket = string.IsNullOrEmpty(runtime) ? null : Path.Combine(runtime, "pulse", "native");
        string? cards = null;
        try
        {
            cards = File.ReadAllText("/proc/asound/cards").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no ALSA in the kernel, or none visible here (a sandbox, a container)
        }
        return new SoundMachine(socket is not null && File.Exists(socket) ? socket : null,
            cards is { Length: > 0 } && !cards.Contains("no soundcards", StringComparison.Ordinal) ? cards : null);
    }

    /// <summary>One phrase: what the audio library said on failing, and what the machine lacks.</summary>
    public static string WhyNoDevice(IReadOnlyList<string> libraryLines, SoundMachine machine)
    {
        var reasons = new List<string>();
        if (machine.SoundServerSocket is null) reasons.Add("no sound server (PulseAudio or PipeWire) in this session");
        if (machine.SoundCards is null) reasons.Add("no sound card the kernel shows");
        if (reasons.Count == 0) reasons.Add("a sound server and a sound card are there, but neither took the connection");
        string? said = libraryLines.LastOrDefault(l => l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal));
        return said is null ? string.Join(", ", reasons) : $"{string.Join(", ", reasons)}; the audio library said \"{said}\"";
    }
}

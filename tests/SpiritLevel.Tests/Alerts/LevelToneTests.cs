using SpiritLevel.Alerts;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Alerts;

/// <summary>The level tone: pips that come faster towards level, a steady tone at level, and silence when it may not sound.</summary>
public class LevelToneTests
{
    private const string Toggle = ControlPaths.SettingsContent + "/" + SpiritLevel.Display.LevelToneSettingsScript.ObjectName;

    [Theory]
    // the main angle in degrees and whether it reads level, and the seconds between pips (0 steady, ∞ silent)
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.07f, 0f)]
    [InlineData(false, 0.1f, 0.118f)]
    [InlineData(false, 1f, 0.28f)]
    [InlineData(false, 2.5f, 0.55f)]
    [InlineData(false, 5f, 1f)]
    [InlineData(false, 5.01f, float.PositiveInfinity)]
    [InlineData(false, 30f, float.PositiveInfinity)]
    public void The_rate_rises_towards_level_and_turns_steady_there(bool level, float degrees, float interval)
    {
        Assert.Equal(interval, LevelToneRate.IntervalSeconds(level, degrees), 5);
    }

    /// <summary>An output that keeps the name of every clip it is given.</summary>
    private sealed class CountingAudio : IAudioOutput
    {
        public List<string> Clips { get; } = new();
        public bool HasDevice => true;
        public void Play(AudioClip clip, float volume) => Clips.Add(clip.Name);
    }

    private static TestApp Boot(float degrees) =>
        new TestApp(SampleFor(SpiritLevel.Tests.Display.Oracle.Tilted(SpiritLevel.Tests.Display.Oracle.Up, degrees, 0f)), audio: new CountingAudio()).Boot(40);

    private static TestApp BootWithTone(float degrees)
    {
        var app = Boot(degrees);
        PreferencesStore.Of(app.Engine)!.SetLevelTone(true);
        return app;
    }

    /// <summary>The level tone's clips started over a number of frames, by name.</summary>
    private static List<string> Played(TestApp app, int frames)
    {
        var audio = (CountingAudio)app.Services.Audio;
        int before = audio.Clips.Count;
        app.Step(frames);
        return audio.Clips.Skip(before).Where(c => c.StartsWith("level-", StringComparison.Ordinal)).ToList();
    }

    [Theory]
    // over 6 s: 1° pips every 0.28 s, 3° every 0.64 s
    [InlineData(1f, 20, 23)]
    [InlineData(3f, 9, 10)]
    public void Tilted_it_pips_at_the_rate_of_its_angle(float degrees, int least, int most)
    {
        using var app = BootWithTone(degrees);
        var played = Played(app, 360);
        Assert.All(played, name => Assert.Equal("level-pip", name));
        Assert.InRange(played.Count, least, most);
    }

    [Fact]
    public void Level_it_sounds_a_steady_tone_end_to_end()
    {
        using var app = BootWithTone(0f);
        var played = Played(app, 120);
        Assert.All(played, name => Assert.Equal("level-steady", name));
        // 2 s of 0.2 s notes, each started in the frame after the last one ended
        Assert.InRange(played.Count, 9, 10);
    }

    [Fact]
    public void It_is_off_by_default_and_quiet_without_beeps_and_while_a_window_is_open()
    {
        using (var app = Boot(0f))
        {
            Assert.NotEqual(true, PreferencesStore.Of(app.Engine)!.Saved.LevelTone);
            Assert.Empty(Played(app, 60));
        }
        using (var app = BootWithTone(0f))
        {
            app.Followed().Beep.Set(false);
            Assert.Empty(Played(app, 60));
        }
        using (var app = BootWithTone(1f))
        {
            app.Press(ControlPaths.SettingsButton);
            app.Step(20);
            Assert.Empty(Played(app, 60));
            // the settings window's toggle switches it off and keeps the choice
            app.Press(Toggle);
            Assert.False(PreferencesStore.Of(app.Engine)!.Saved.LevelTone);
            app.Press(ControlPaths.SettingsClose);
            Assert.Empty(Played(app, 60));
        }
    }
}

using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

/// <summary>Every reading of the time, dates and frame times alike, comes from the engine's one clock.</summary>
public class EngineClockTests
{
    private const string DefaultStamp = "20260314T150926Z";

    [Theory]
    [InlineData(PreferencesFile.FileName, "{ not json")]
    [InlineData("orvx10.gd", "not a state file")]
    [InlineData("orvx3v1.gd", "not a state file")]
    public void A_damaged_file_is_set_aside_under_the_engine_clocks_time(string fileName, string content)
    {
        var dir = Directory.CreateTempSubdirectory("engine-clock-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, fileName), content);
            using (new TestApp(new Vector3(0, -1, 0), dataDir: dir.FullName).Boot(5)) { }
            string kept = Path.Combine(dir.FullName, fileName + ".damaged-" + DefaultStamp);
            Assert.True(File.Exists(kept), $"expected {Path.GetFileName(kept)} among {string.Join(", ", dir.GetFiles().Select(f => f.Name))}");
            Assert.Equal(content, File.ReadAllText(kept));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Measured_frames_last_as_long_as_the_clocks_timestamps_say_capped_at_a_quarter_second()
    {
        var time = new FixedWallClock(FixedWallClock.Default);
        var frames = new RealClock();
        // the first frame has nothing to measure from
        Assert.Equal(1f / 60, frames.NextFrameDelta(time));
        foreach (var (advance, expected) in new[] { (0.1, 0.1f), (0.02, 0.02f), (0.0, 0f), (3.0, 0.25f) })
        {
            time.Advance(TimeSpan.FromSeconds(advance));
            Assert.Equal(expected, frames.NextFrameDelta(time), 5);
        }
    }

    [Fact]
    public void One_clock_drives_the_frame_time_and_the_date()
    {
        var time = new FixedWallClock(FixedWallClock.Default);
        var services = TestServices.Create(new StoragePaths(Path.GetTempPath(), TestApp.AssetsDir), clock: new RealClock(), wallClock: time);
        var engine = new Engine(services);
        engine.Tick();
        double start = engine.Time.TimeAsDouble;
        for (int i = 0; i < 10; i++)
        {
            time.Advance(TimeSpan.FromSeconds(0.2));
            engine.Tick();
        }
        Assert.Equal(2.0, engine.Time.TimeAsDouble - start, 5);
        Assert.Equal(FixedWallClock.Default.AddSeconds(2), engine.Services.WallClock.GetUtcNow());
    }
}

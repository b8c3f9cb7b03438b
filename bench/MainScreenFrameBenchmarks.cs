using System.Numerics;
using BenchmarkDotNet.Attributes;
using SpiritLevel.App;
using SpiritLevel.Layout;
using SpiritLevel.Platform;

namespace SpiritLevel.Bench;

/// <summary>
/// One frame of the whole main screen, headless: sensor, filter, readouts, bubbles, layout, every component.
/// Steady: the device rests still on its edge, the state a level spends most of its time in. Tilting: the device
/// moves a little every frame, so the readouts change their texts. Each with the trend hidden and shown.
/// </summary>
[MemoryDiagnoser]
public class MainScreenFrameBenchmarks
{
    private const int SettleFrames = 240;
    private BenchApp app = null!;
    private int frame;

    [Params(false, true)]
    public bool Trend { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp(new FixedStepClock(1f / 60));
        app.Session.RunStartup();
        if (Trend) State.PreferencesStore.Of(app.Engine)?.SetShowTrend(true);
        app.Session.Step(SettleFrames);
        if (app.Session.Quit || !SpiritLevelApp.IsOnMainScreen(app.Engine))
            throw new InvalidOperationException("the main screen is not running");
        if (LocalizationManager.Of(app.Engine) is not { localizedText.Count: > 0 })
            throw new InvalidOperationException("the language files were not found beside the benchmark");
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark(Description = "main screen frame, device still")]
    public void SteadyFrame() => app.Engine.Tick();

    [Benchmark(Description = "main screen frame, device tilting")]
    public void TiltingFrame()
    {
        // standing on the landscape-left edge, swaying up to a degree either way every two seconds
        float angle = MathF.Sin(frame++ * (MathF.Tau / 120)) * (MathF.PI / 180);
        app.Device.SetRawOverride(new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0.01f));
        app.Engine.Tick();
    }
}

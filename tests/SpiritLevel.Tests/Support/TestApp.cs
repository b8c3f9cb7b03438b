using System.Numerics;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Support;

/// <summary>An accelerometer whose sample a test sets.</summary>
public sealed class SettableAccelerometer : IAccelerometer
{
    public SettableAccelerometer(Vector3 sample) => Current = sample;
    public string Name => "test";
    public string Status => "ok";
    public bool TurnsWithScreen { get; set; } = true;
    public Vector3 Current { get; set; }
    public void BeginFrame(double timeSinceStart) { }
}

/// <summary>
/// The whole app headless in a temp data folder, for tests: a settable sensor, a fixed 1/60 s step, a wall clock
/// standing at <see cref="FixedWallClock.Default"/>, an in-memory log, the shipped language files (or those of another folder).
/// A test swaps what it is about: the camera feed, the sound output, the system's services, the clock, the language,
/// the folders. The services come from <see cref="TestServices"/>.
/// </summary>
public class TestApp : IDisposable
{
    private readonly bool ownsDataDir;
    private readonly IDisposable? ownedFeed;

    /// <param name="camera">makes the camera feed from the app's log; a feed it makes that can be disposed goes with the app</param>
    public TestApp(Vector3? sample = null, string? dataDir = null, SystemLanguage language = SystemLanguage.English,
        float step = 1f / 60, IAddressOpener? opener = null, IScreenSleep? screenSleep = null, string? assetsDir = null,
        (int Width, int Height)? windowSize = null, string? sensorTurnKey = null, TimeProvider? wallClock = null, IAudioOutput? audio = null,
        Func<string>? findDocuments = null, Func<ILog, ICameraFeed>? camera = null, ITorch? torch = null)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("spirit-level-test-").FullName;
        Sensor = new SettableAccelerometer(sample ?? new Vector3(0, 0, -1));
        Log = new MemoryLog();
        Clock = new FixedStepClock(step);
        var feed = camera?.Invoke(Log);
        ownedFeed = feed as IDisposable;
        // exports go beside the state files, never into a real documents folder
        var storage = new StoragePaths(DataDir, assetsDir ?? AssetsDir, findDocuments is null ? Path.Combine(DataDir, "Documents") : null)
        {
            FindDocuments = findDocuments,
        };
        Services = TestServices.Create(storage, Log, Clock, wallClock ?? new FixedWallClock(FixedWallClock.Default), Sensor, language,
            audio, feed, torch, opener, screenSleep, sensorTurnKey);
        Session = new AppSession(Services, windowSize);
    }

    /// <summary>The language files shipped next to the test binaries.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public string DataDir { get; }
    public SettableAccelerometer Sensor { get; }
    public MemoryLog Log { get; }
    public FixedStepClock Clock { get; }
    public EngineServices Services { get; }
    internal AppSession Session { get; }
    public Engine Engine => Session.Engine;

    /// <summary>Runs the start-up screen and the given number of main-screen frames.</summary>
    public TestApp Boot(int frames = 1)
    {
        Session.RunStartup();
        Session.Step(frames);
        return this;
    }

    public void Step(int frames = 1) => Session.Step(frames);
    public void Press(string path) => Session.Press(path);
    public void Back() => Session.Back();

    public SceneObject Obj(string path) => Session.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{path}'");
    public string Text(string path) => Get<TextLabel>(path).Text;

    public void SetSample(float x, float y, float z) => Sensor.Current = new Vector3(x, y, z);

    /// <summary>Sets the sample and runs enough frames for the 30-sample average to settle on it.</summary>
    public void Settle(float x, float y, float z, int frames = 40)
    {
        SetSample(x, y, z);
        Step(frames);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        ownedFeed?.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The main screen's controller object as tests reach it: the measurement core, the app controller, the live settings record.</summary>
internal static class TestAppParts
{
    public static SpiritLevel.Core.Accel3D Core(this TestApp app) => app.Get<SpiritLevel.Core.Accel3D>(ControlPaths.InitGame);
    public static SpiritLevel.App.InitGame Controller(this TestApp app) => app.Get<SpiritLevel.App.InitGame>(ControlPaths.InitGame);
    public static SpiritLevel.State.GameState Settings(this TestApp app) => SpiritLevel.State.GameStateManager.Of(app.Engine)!.SavedGame;
}

using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Core;

/// <summary>Only the state store and the measurement core on an engine, for tests of the core alone.</summary>
internal sealed class CoreHarness : IDisposable
{
    public CoreHarness(Vector3 sample, string orientationType = "AutomaticToggle")
    {
        DataDir = Directory.CreateTempSubdirectory("spirit-level-core-").FullName;
        Sensor = new SettableAccelerometer(sample);
        Engine = new Engine(TestServices.Create(new StoragePaths(DataDir, DataDir), accelerometer: Sensor));
        Engine.RegisterScene("core", _ =>
        {
            var scene = new Scene("core");
            var store = new SceneObject("GameStateManager");
            store.AddComponent<GameStateManager>();
            scene.Add(store);
            var init = new SceneObject(ControlPaths.InitGame);
            Core = init.AddComponent<Accel3D>();
            scene.Add(init);
            return scene;
        });
        Engine.LoadScene("core");
        GameStateManager.Of(Engine)!.Settings.OrientationType.SetStored(orientationType);
    }

    public string DataDir { get; }
    public SettableAccelerometer Sensor { get; }
    public Engine Engine { get; }
    public Accel3D Core { get; private set; } = null!;
    public SpiritLevel.State.GameState Settings => GameStateManager.Of(Engine)!.SavedGame;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick();
    }

    public void Feed(Vector3 sample, int frames = 1)
    {
        Sensor.Current = sample;
        Step(frames);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

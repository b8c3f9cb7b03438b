using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;

namespace SpiritLevel.Layout;

/// <summary>Puts the app together on an engine: its two screens, starting with the start-up screen.</summary>
public static class SpiritLevelApp
{
    internal const string StartupScene = "Startup";
    internal const string MainScene = "Main";

    public static Engine Create(EngineServices services)
    {
        var engine = new Engine(services);
        var preferences = new PreferencesStore(
            new PreferencesFile(services.Storage.PersistentDataPath, services.Log, services.WallClock) { FolderInUse = services.Storage.DataFolderReadOnly },
            new WindowStateFile(services.Storage.StatePath, services.Log, services.WallClock) { FolderInUse = services.Storage.DataFolderReadOnly }, services);
        engine.TryRegisterSingleton(preferences);
        // a sensor whose frame the user fixed is read fixed from the first frame on
        engine.Sensor.FixFor = preferences.FixFor;
        engine.RegisterScene(StartupScene, _ => StartupScreenLayout.Build());
        engine.RegisterScene(MainScene, MainScreenLayout.Build);
        engine.LoadScene(StartupScene);
        return engine;
    }

    /// <summary>
    /// Starts building the main screen's 3D models on a worker, for the first main screen to take: a window calls it
    /// before it opens, so the models are ready by the time the start-up screen hands over.
    /// </summary>
    public static void PrepareMainScreen() => Layout.Models.LevelMeshes.Prepare();

    /// <summary>Whether the main screen is the one showing.</summary>
    public static bool IsOnMainScreen(Engine engine) => engine.ActiveScene?.Name == MainScene;

    /// <summary>Whether the main screen shows, or will from the next frame on.</summary>
    public static bool MainScreenReached(Engine engine) => IsOnMainScreen(engine) || engine.PendingSceneName == MainScene;
}

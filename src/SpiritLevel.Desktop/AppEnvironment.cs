using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Desktop.CameraFeeds;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;

namespace SpiritLevel.Desktop;

/// <summary>The services of one run, made from the command line: sensor, folders, language, clock.</summary>
internal sealed class AppEnvironment : IDisposable
{
    private readonly List<IDisposable> owned = new();
    private readonly bool? turnControls;

    private AppEnvironment(EngineServices services, bool? turnControls)
    {
        Services = services;
        this.turnControls = turnControls;
    }

    public EngineServices Services { get; }

    /// <summary>The run's output files; their failures make the exit code 1.</summary>
    public OutputFiles Outputs => outputs ??= new OutputFiles(Services.Log);

    /// <summary>An output (a dump, a screenshot, the trace) could not be written while the app ran.</summary>
    public bool OutputFailed => outputs is { Failures: > 0 } || Sensor is TraceRecorder { Failed: true };

    private OutputFiles? outputs;

    /// <summary>The clipboard the app copies to (the window's once it is open).</summary>
    public Window.DesktopClipboard Clipboard { get; private init; } = null!;

    /// <summary>The sensor the app reads now (a recorder around the source when --record is given); the settings may switch it.</summary>
    public IAccelerometer Sensor => Services.Accelerometer;

    /// <summary>The simulated device behind the sensor, when it is one.</summary>
    public SimulatedDevice? Simulator => SimulatorBehind(Sensor);

    private static SimulatedDevice? SimulatorBehind(IAccelerometer sensor) => (sensor is TraceRecorder r ? r.Source : sensor) as SimulatedDevice;

    /// <summary>Default folder of the state files: the per-user application data folder plus "spirit-level".</summary>
    public static string DefaultDataDir()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
        string root = Path.IsPathFullyQualified(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "spirit-level");
    }

    /// <summary>
    /// Default folder of what the app remembers of its own running (the window's place): the XDG state folder plus
    /// "spirit-level". A run given its own data folder keeps it there too, so that it touches nothing else.
    /// </summary>
    public static string DefaultStateDir() => StateDirOf(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), HomeDir());

    /// <summary>The state folder for that value of XDG_STATE_HOME, which counts only as an absolute path.</summary>
    public static string StateDirOf(string? xdgStateHome, string home) =>
        Path.Combine(Path.IsPathFullyQualified(xdgStateHome ?? "") ? xdgStateHome! : Path.Combine(home, ".local", "state"), "spirit-level");

    public static string HomeDir() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The read-only data folder next to the executable.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public static SystemLanguage LanguageOf(string? code, CultureInfo culture) => (code ?? culture.TwoLetterISOLanguageName) switch
    {
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "en" => SystemLanguage.English,
        _ => SystemLanguage.Other,
    };

    /// <summary>Builds the services; bad sensor options throw <see cref="SensorException"/>.</summary>
    public static AppEnvironment Create(Options options, IClock clock, ILog log, IAudioOutput? audio = null)
    {
        var simOptions = SimulatedDeviceOptions.Parse(options.SimSurface, options.SimMisalign, options.SimNoise, options.SimBias, options.Seed);
        string dataDir = options.DataDir ?? DefaultDataDir();
        var (sensor, sensorId) = ChosenSensor(options, dataDir, simOptions, log);
        if (options.Record is not null) sensor = new TraceRecorder(sensor, options.Record, overwrite: options.Force, log);
        FolderLockResult folderLock = DataFolderLock.Take(dataDir);
        if (folderLock.Reason is { } reason) log.Warning($"Could not take the lock of the data folder {dataDir} ({folderLock.Access}: {reason}); saving nothing");
        var cameras = DesktopCameraFeed.ForOption(options.Camera, log);
        var clipboard = new Window.DesktopClipboard(log);
        var services = new EngineServices
        {
            Clock = clock,
            Accelerometer = sensor,
            Log = log,
            Audio = audio ?? new NullServices.Audio(),
            Storage = new StoragePaths(dataDir, AssetsDir)
            {
                DataFolderAccess = folderLock.Access,
                // read when an export needs it, not at every start
                FindDocuments = () => DocumentsFolder.Find(Environment.GetEnvironmentVariable, HomeDir()),
                State = options.DataDir is null ? DefaultStateDir() : dataDir,
            },
            SystemLanguage = new FixedLanguage(LanguageOf(options.Lang, CultureInfo.CurrentUICulture)),
            AppIdentity = BuildSettings.Identity,
            CameraFeed = cameras,
            Torch = new DesktopTorch(),
            AddressOpener = new SystemAddressOpener(log),
            Clipboard = clipboard,
            ScreenSleep = options.Headless ? new NullServices.ScreenSleep() : ScreenSleepInhibitor.ForSessionBus(log),
            SensorTurnKey = SimulatorBehind(sensor) is null ? null : SimulatorKeys.TurnKeyName,
        };
        var sources = new DesktopSensorSources(services, sensorId, chosenOnCommandLine: options.Sensor is not null, simOptions, log);
        services.SensorSources = sources;
        var env = new AppEnvironment(services, options.TurnControls) { Clipboard = clipboard };
        if (folderLock.Lock is { } held) env.owned.Add(held);
        env.owned.Add(cameras);
        if (services.ScreenSleep is IDisposable inhibitor) env.owned.Add(inhibitor);
        // the source in use at the end, whichever the settings switched to
        env.owned.Add(sources);
        log.Info($"sensor: {sensor.Name} ({sensor.Status})");
        return env;
    }

    /// <summary>
    /// The source --sensor names, else the one the user chose in the settings window, else the automatic choice; a
    /// saved choice that cannot be opened now (a controller unplugged) gives way to the automatic one.
    /// </summary>
    private static (IAccelerometer Sensor, string Id) ChosenSensor(Options options, string dataDir, SimulatedDeviceOptions simOptions, ILog log)
    {
        if (options.Sensor is { } asked) return (SensorFactory.Create(asked, simOptions, log), asked);
        if (SavedPreferences.Peek(dataDir).Sensor is { Length: > 0 } saved)
        {
            try
            {
                return (SensorFactory.Create(saved, simOptions, log), saved);
            }
            catch (SensorException e)
            {
                log.Warning($"sensor: the one chosen in the settings ({saved}) cannot be used now ({e.Message}); choosing automatically");
            }
        }
        return (SensorFactory.Create(null, simOptions, log), ISensorSources.AutomaticId);
    }

    /// <summary>The app on these services, with the command line's choices for this run applied.</summary>
    /// <param name="windowSize">the window size the canvas is laid out for; default the design size</param>
    public AppSession NewSession((int Width, int Height)? windowSize = null)
    {
        var session = new AppSession(Services, windowSize);
        if (turnControls is { } turn && PreferencesStore.Of(session.Engine) is { } preferences) preferences.TurnControlsThisRun = turn;
        return session;
    }

    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        owned.Clear();
    }
}

using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>
/// The app's live preferences, one per engine, loaded from <see cref="PreferencesFile"/> when the app is made.
/// Whether the controls turn with the device: the command line's choice for this run, else the saved one,
/// else on for a sensor that is part of the screen and off for one that moves on its own.
/// </summary>
public sealed class PreferencesStore
{
    private readonly PreferencesFile file;
    private readonly EngineServices services;

    internal PreferencesStore(PreferencesFile file, EngineServices services)
    {
        this.file = file;
        this.services = services;
        Saved = file.Load();
    }

    public static PreferencesStore? Of(Engine engine) => engine.GetSingleton<PreferencesStore>();

    public Preferences Saved { get; }

    /// <summary>The file could not be opened at the start and is left as it is.</summary>
    internal bool FileLeftAlone => file.LeftAlone;

    /// <summary>The command line's choice; never written to the file.</summary>
    public bool? TurnControlsThisRun { get; set; }

    internal bool TurnControlsWithDevice => TurnControlsThisRun ?? Saved.TurnControlsWithDevice ?? services.Accelerometer.TurnsWithScreen;

    /// <summary>The user's choice in the settings window: applies from now on, this run included, and is saved.</summary>
    internal void SetTurnControlsWithDevice(bool on)
    {
        TurnControlsThisRun = null;
        Saved.TurnControlsWithDevice = on;
        Save();
    }

    /// <summary>The user's choice of sensor in the settings window: saved, and used now unless the command line chose.</summary>
    internal void SetSensor(string id)
    {
        Saved.Sensor = id == ISensorSources.AutomaticId ? null : id;
        Save();
    }

    /// <summary>The user's fix of the named sensor's frame; none when there is none or the file's text is not one.</summary>
    public SensorFix FixFor(string sensor) =>
        Saved.SensorFixes is { } fixes && fixes.TryGetValue(sensor, out var text) && SensorFix.TryParse(text, out var fix) ? fix : default;

    /// <summary>Keeps the user's fix of the named sensor's frame (none removes it) and saves it.</summary>
    internal void SetSensorFix(string sensor, SensorFix fix)
    {
        if (fix.IsNone) Saved.SensorFixes?.Remove(sensor);
        else (Saved.SensorFixes ??= new Dictionary<string, string>(StringComparer.Ordinal))[sensor] = fix.Format();
        if (Saved.SensorFixes is { Count: 0 }) Saved.SensorFixes = null;
        Save();
    }

    public void Save() => file.Save(Saved);
}

using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>What the user is told about the data folder: a language key, and the key of the reason when there is one.</summary>
internal readonly record struct StorageNotice(string Key, string? ReasonKey);

/// <summary>
/// The state store as a component of the start-up screen: loads the three state files when it
/// starts and lives on into the main screen. There is one per app (the first one created wins).
/// A save that fails, and a folder or file the store leaves alone, become a notice for the user.
/// </summary>
internal sealed class GameStateManager : Component, ICoreSettings
{
    public const string MeasurementNotSaved = "save_failed_record";
    public const string SettingNotSaved = "save_failed_setting";
    public const string FolderInUseNotice = "storage_folder_in_use";
    public const string FolderReadOnlyNotice = "storage_folder_read_only";
    public const string LockUnusableNotice = "storage_lock_unusable";
    public const string FileLeftAloneNotice = "storage_file_left_alone";

    private StateStore? store;

    /// <summary>The app's store, or null before one was created.</summary>
    public static GameStateManager? Of(Engine engine) => engine.GetSingleton<GameStateManager>();

    private StateStore Store => store ??= new StateStore(Engine.Services.Storage.PersistentDataPath, Engine.Services.Log,
        Engine.Services.WallClock, Engine.Services.Storage.DataFolderAccess);

    public GameState SavedGame => Store.SavedGame;

    /// <summary>The settings the screen follows; they write through to <see cref="SavedGame"/>.</summary>
    public LiveSettings Settings => settings ??= new LiveSettings(() => Store.SavedGame);

    private LiveSettings? settings;
    public Game2State Saved2Game => Store.Saved2Game;
    public Game3State Saved3Game => Store.Saved3Game;

    // the measurement core's view of the settings record
    OrientationType? ICoreSettings.OrientationType => Settings.OrientationType.Value;
    void ICoreSettings.SaveCalibration(OrientationTable<Vector3> calibration) => StoredVectors.SaveCalibration(calibration, SavedGame);

    /// <summary>How many notices there have been; the newest is <see cref="LastNotice"/>.</summary>
    public int NoticeCount { get; private set; }

    public StorageNotice LastNotice { get; private set; }

    public bool GetIsReady() => Store.GetIsReady();

    protected override void Awake()
    {
        if (!Engine.TryRegisterSingleton(this))
        {
            Engine.Destroy(GameObject);
            return;
        }
        Engine.TryRegisterSingleton<ICoreSettings>(this);
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Of(Engine), this)) return;
        Store.LoadAll();
        Settings.Load(Store.SavedGame);
        if (FolderNotice(Store.Access) is { } folder) Notify(new StorageNotice(folder, null));
        else if (Store.LeftAlone.Count > 0 || PreferencesStore.Of(Engine) is { FileLeftAlone: true }) Notify(new StorageNotice(FileLeftAloneNotice, null));
    }

    private static string? FolderNotice(DataFolderAccess access) => access switch
    {
        DataFolderAccess.InUse => FolderInUseNotice,
        DataFolderAccess.LockUnusable => LockUnusableNotice,
        DataFolderAccess.Unwritable => FolderReadOnlyNotice,
        _ => null,
    };

    public SaveFault SaveGameState() => Told(Store.SaveGameState(), SettingNotSaved);

    public SaveFault SaveGame2State() => Told(Store.SaveGame2State(), SettingNotSaved);

    /// <summary>Saves the second file after a measurement was added to it.</summary>
    public SaveFault SaveMeasurement() => Told(Store.SaveGame2State(), MeasurementNotSaved);

    /// <summary>The rating counters are saved on the way; nobody is told when that fails.</summary>
    public SaveFault SaveGame3State() => Store.SaveGame3State();

    /// <summary>The language key of a fault's reason.</summary>
    public static string ReasonKey(SaveFault fault) => fault switch
    {
        SaveFault.DiskFull => "save_reason_disk_full",
        SaveFault.Denied => "save_reason_denied",
        SaveFault.FolderInUse => "save_reason_folder_in_use",
        SaveFault.LockUnusable => "save_reason_lock_unusable",
        SaveFault.FileLeftAlone => "save_reason_file_left_alone",
        _ => "save_reason_failed",
    };

    private SaveFault Told(SaveFault fault, string key)
    {
        if (fault != SaveFault.None) Notify(new StorageNotice(key, ReasonKey(fault)));
        return fault;
    }

    private void Notify(StorageNotice notice)
    {
        LastNotice = notice;
        NoticeCount++;
    }
}

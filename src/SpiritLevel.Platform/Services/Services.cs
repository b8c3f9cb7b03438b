using System.Numerics;

namespace SpiritLevel.Platform.Services;

/// <summary>Plays sounds on the sound device (or nowhere).</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);

    /// <summary>False when there is no sound device, so nothing can be heard.</summary>
    bool HasDevice { get; }
}

/// <summary>One camera of the device.</summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing);

/// <summary>A live picture from one camera.</summary>
public interface ICameraPictureSource
{
    void Start();
    void Stop();
    bool IsPlaying { get; }

    /// <summary>Picture size in pixels (small, such as 16, until the first picture arrives).</summary>
    int Width { get; }
    int Height { get; }
    bool VideoVerticallyMirrored { get; }

    /// <summary>The latest picture; its version grows with every new frame.</summary>
    PixelTexture? Texture { get; }
}

/// <summary>The device's cameras.</summary>
public interface ICameraFeed
{
    IReadOnlyList<CameraDevice> Devices { get; }
    ICameraPictureSource Create(string deviceName, int requestedWidth, int requestedHeight, int requestedFps);

    /// <summary>Called once per frame by the host so sources can take in new pictures.</summary>
    void Poll();
}

/// <summary>Whether the screen may dim and sleep while the app runs.</summary>
public interface IScreenSleep
{
    /// <summary>True: never sleep. False: the system's own setting applies.</summary>
    void SetKeepScreenOn(bool keepOn);

    /// <summary>False when the request cannot reach the system (no session bus), so the system's own setting applies.</summary>
    bool CanKeepScreenOn { get; }
}

/// <summary>Opens an address with the system (store app, browser). Never throws; the opening tells how it went.</summary>
public interface IAddressOpener
{
    AddressOpening Open(string address);
}

/// <summary>One address handed to the system; whether it opened may be known only a moment later (set from any thread).</summary>
public sealed class AddressOpening
{
    private const int Opened = 1, Failed = 2;
    private volatile int state; // 0 while pending

    public AddressOpening(string address) => Address = address;

    public string Address { get; }

    /// <summary>True once opened, false once it could not be, null while that is not known yet.</summary>
    public bool? Succeeded => state switch { Opened => true, Failed => false, _ => null };

    public AddressOpening Finish(bool opened)
    {
        state = opened ? Opened : Failed;
        return this;
    }
}

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The text on the clipboard now, for a paste; null when there is none.</summary>
    string? GetText();
}

/// <summary>Build settings that identify the app.</summary>
public interface IAppIdentity
{
    /// <summary>The app's identifier (package name).</summary>
    string Identifier { get; }

    /// <summary>Address of the privacy-policy document.</summary>
    string PrivacyPolicyAddress { get; }

    /// <summary>The app's version, as the build sets it.</summary>
    string Version { get; }
}

/// <summary>The light beside the camera, where the machine has one.</summary>
public interface ITorch
{
    /// <summary>Whether there is a torch that can be switched; looked for afresh each time it is asked. May throw.</summary>
    bool Available { get; }

    /// <summary>Whether the torch is lit: the last switch that went through was <see cref="On"/>.</summary>
    bool IsOn { get; }

    /// <summary>Lights the torch. Throws when there is none or it cannot be written.</summary>
    void On();

    /// <summary>Darkens the torch. Throws when there is none or it cannot be written.</summary>
    void Off();
}

/// <summary>Where the app's files live.</summary>
public interface IStoragePaths
{
    /// <summary>The app's private, persistent data directory.</summary>
    string PersistentDataPath { get; }

    /// <summary>The app's read-only data folder (language files).</summary>
    string StreamingAssetsPath { get; }

    /// <summary>The user's documents folder, where files the user takes away (exports) are written.</summary>
    string DocumentsPath { get; }

    /// <summary>Whether this instance may write the data folder, and if not, why.</summary>
    DataFolderAccess DataFolderAccess => DataFolderAccess.Owned;

    /// <summary>True when this instance may not write the data folder: it reads the files but writes nothing.</summary>
    bool DataFolderReadOnly => DataFolderAccess != DataFolderAccess.Owned;

    /// <summary>Where the app keeps what it remembers of its own running (the window's place), apart from the user's data.</summary>
    string StatePath => PersistentDataPath;
}

/// <summary>What an instance may do in its data folder, as taking the folder's lock found it.</summary>
public enum DataFolderAccess
{
    /// <summary>This instance holds the lock and saves.</summary>
    Owned,

    /// <summary>Another instance holds the lock.</summary>
    InUse,

    /// <summary>The lock cannot be taken (something else at its path, a lock file that is not ours to open).</summary>
    LockUnusable,

    /// <summary>The folder cannot be written at all (read-only, no permission).</summary>
    Unwritable,
}

public enum SystemLanguage { English, Spanish, Italian, Other }

/// <summary>The language the user's system is set to.</summary>
public interface ISystemLanguage
{
    SystemLanguage Language { get; }
}

/// <summary>Stand-ins for a machine without the real thing.</summary>
public static class NullServices
{
    public sealed class Accelerometer : IAccelerometer
    {
        public string Name => "none";
        public string Status => "no sensor";
        public bool TurnsWithScreen => true;
        public Vector3 Current => new(0, 0, -1);
        public void BeginFrame(double timeSinceStart) { }
    }

    /// <summary>A silent output: a stand-in that counts as a device (tests, headless runs) unless told there is none.</summary>
    public sealed class Audio : IAudioOutput
    {
        public void Play(AudioClip clip, float volume) { }
        public bool HasDevice { get; init; } = true;
    }

    public sealed class CameraFeed : ICameraFeed
    {
        public IReadOnlyList<CameraDevice> Devices => Array.Empty<CameraDevice>();
        public ICameraPictureSource Create(string deviceName, int requestedWidth, int requestedHeight, int requestedFps) =>
            throw new InvalidOperationException("There is no camera.");
        public void Poll() { }
    }

    public sealed class ScreenSleep : IScreenSleep
    {
        public bool KeepScreenOn { get; private set; }
        public void SetKeepScreenOn(bool keepOn) => KeepScreenOn = keepOn;
        public bool CanKeepScreenOn { get; init; } = true;
    }

    public sealed class AddressOpener : IAddressOpener
    {
        public List<string> Opened { get; } = new();

        /// <summary>Every address fails to open, as on a desktop with no handler for it.</summary>
        public bool Fails { get; init; }

        public AddressOpening Open(string address)
        {
            Opened.Add(address);
            return new AddressOpening(address).Finish(!Fails);
        }
    }

    /// <summary>A clipboard of its own (no window, tests): keeps the last text.</summary>
    public sealed class Clipboard : IClipboard
    {
        public string? Text { get; set; }
        public void SetText(string text) => Text = text;
        public string? GetText() => Text;
    }

    /// <summary>No torch: the torch button stays hidden.</summary>
    public sealed class Torch : ITorch
    {
        public bool Available => false;
        public bool IsOn => false;
        public void On() => throw new InvalidOperationException("There is no torch.");
        public void Off() => throw new InvalidOperationException("There is no torch.");
    }
}

/// <summary>A fixed system language (tests, the --lang option).</summary>
public sealed record FixedLanguage(SystemLanguage Language) : ISystemLanguage;

/// <summary>App identity from build settings.</summary>
public sealed record AppIdentity(string Identifier, string PrivacyPolicyAddress, string Version) : IAppIdentity;

/// <summary>Storage folders given by the host.</summary>
public sealed record StoragePaths(string PersistentDataPath, string StreamingAssetsPath, string? Documents = null) : IStoragePaths
{
    private string? found;

    /// <summary>Finds the documents folder when it is first asked for (it means reading a file of the user's).</summary>
    public Func<string>? FindDocuments { get; init; }

    /// <summary>The documents folder the host gave or finds; the data folder when it gave none.</summary>
    public string DocumentsPath => Documents ?? (FindDocuments is null ? PersistentDataPath : found ??= FindDocuments());

    public DataFolderAccess DataFolderAccess { get; init; }

    /// <summary>The state folder the host gave; the data folder when it gave none.</summary>
    public string? State { get; init; }

    public string StatePath => State ?? PersistentDataPath;
}

/// <summary>Every service the components may call, one per kind.</summary>
public sealed class EngineServices
{
    public IClock Clock { get; init; } = new FixedStepClock(1f / 60);

    /// <summary>
    /// The engine's one clock: the date and time of day for what is stamped with them (records, exports, copied
    /// readings, damaged files set aside), and the timestamps a measuring <see cref="Clock"/> times frames by.
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;
    public IAccelerometer Accelerometer { get; set; } = new NullServices.Accelerometer();

    /// <summary>The desktop's turn of the screen under the window; null where the host cannot tell (taken as none).</summary>
    public IScreenRotation? ScreenRotation { get; set; }

    /// <summary>The sources the user may choose among; null where the host offers no choice.</summary>
    public ISensorSources? SensorSources { get; set; }
    public ILog Log { get; init; } = new ConsoleLog();
    public IAudioOutput Audio { get; init; } = new NullServices.Audio();
    public ICameraFeed CameraFeed { get; init; } = new NullServices.CameraFeed();
    public IScreenSleep ScreenSleep { get; init; } = new NullServices.ScreenSleep();
    public IAddressOpener AddressOpener { get; init; } = new NullServices.AddressOpener();
    public IClipboard Clipboard { get; init; } = new NullServices.Clipboard();
    public IAppIdentity AppIdentity { get; init; } = new AppIdentity("com.example.spiritlevel", "https://example.com/privacy", "0.0.0");
    public ITorch Torch { get; init; } = new NullServices.Torch();
    public required IStoragePaths Storage { get; init; }
    public ISystemLanguage SystemLanguage { get; init; } = new FixedLanguage(Services.SystemLanguage.English);

    /// <summary>The key that turns the sensor through 180° on its surface (the simulated device's), or null for a sensor turned by hand.</summary>
    public string? SensorTurnKey { get; init; }
}

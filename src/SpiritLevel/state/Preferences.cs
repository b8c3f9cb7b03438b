using System.Text.Json;
using System.Text.Json.Serialization;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>
/// What the desktop app remembers beyond the three state files, which other programs read and so never
/// gain members. A member left out of the file (null) takes its documented default.
/// </summary>
public sealed class Preferences
{
    /// <summary>Whether windows, buttons and texts turn with the device; null: the sensor decides (see <see cref="PreferencesStore"/>).</summary>
    public bool? TurnControlsWithDevice { get; set; }

    /// <summary>The sensor the user chose in the settings window, as a --sensor form ("iio:iio:device1", "sim"); null: automatic.</summary>
    public string? Sensor { get; set; }

    /// <summary>The user's fix of a sensor whose frame reads mirrored, by sensor name ("x", "xz", "swap", ...).</summary>
    public Dictionary<string, string>? SensorFixes { get; set; }

    /// <summary>Where the desktop window was when the app last closed; null: a first size that fits the screen.</summary>
    public SavedWindow? Window { get; set; }
}

/// <summary>What the host reads of the preferences before the app is made: the file as it is, never changed.</summary>
public static class SavedPreferences
{
    /// <summary>The preferences in the folder's file; defaults when it is missing, too large or does not decode.</summary>
    public static Preferences Peek(string dataDir)
    {
        try
        {
            FileContents contents = SafeFile.ReadCapped(System.IO.Path.Combine(dataDir, PreferencesFile.FileName), PreferencesFile.MaxFileBytes);
            if (contents.Bytes is not { } bytes || bytes.Length > PreferencesFile.MaxFileBytes) return new Preferences();
            return JsonSerializer.Deserialize(bytes, PreferencesJson.Default.Preferences) ?? new Preferences();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return new Preferences();
        }
    }
}

/// <summary>The window's last place on the desktop, in screen pixels: its inside's top-left corner and size, and whether it filled the screen.</summary>
public sealed class SavedWindow
{
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Full screen at close; the position and size are then those it had before.</summary>
    public bool FullScreen { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Preferences))]
internal sealed partial class PreferencesJson : JsonSerializerContext;

/// <summary>
/// The preferences file ("preferences.json" beside the state files): read once, written whole and atomically
/// on every change, by the state files' rules: a file that was read and does not decode is kept aside as
/// "preferences.json.damaged-&lt;UTC time&gt;"; one that cannot be opened is left as it is and never saved over.
/// Either way the defaults apply. A save that fails is logged and the app goes on with the values it has.
/// </summary>
internal sealed class PreferencesFile
{
    public const string FileName = "preferences.json";

    /// <summary>The file is a few hundred bytes; a larger one is not ours.</summary>
    internal const long MaxFileBytes = 64 * 1024;

    private readonly ILog log;
    private readonly TimeProvider clock;

    /// <summary>The clock stamps the name under which a damaged file is kept.</summary>
    public PreferencesFile(string dataDir, ILog log, TimeProvider clock)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.log = log;
        this.clock = clock;
    }

    public string Path { get; }

    /// <summary>Another instance holds the data folder: the file is read, never set aside or written.</summary>
    public bool FolderInUse { get; init; }

    /// <summary>
    /// The file could not be opened at the start (permissions, an I/O error, not a regular file): this session uses
    /// defaults, leaves it as it is and never saves over it.
    /// </summary>
    public bool LeftAlone { get; private set; }

    /// <summary>The stored preferences; fresh ones when there is no usable file.</summary>
    public Preferences Load()
    {
        FileContents contents = SafeFile.ReadCapped(Path, MaxFileBytes);
        if (contents.Missing) return new Preferences();
        if (contents.CannotOpen is { } reason)
        {
            LeftAlone = true;
            log.Error($"Preferences file {Path} cannot be opened ({reason}); this session uses defaults for it and will not save over it");
            return new Preferences();
        }
        try
        {
            byte[] bytes = contents.Bytes!;
            if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"the file is more than {MaxFileBytes} bytes, more than a preferences file can be");
            return JsonSerializer.Deserialize(bytes, PreferencesJson.Default.Preferences)
                ?? throw new InvalidDataException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            if (FolderInUse) log.Warning($"Preferences file {Path} could not be read ({e.Message}); using defaults");
            else SetAside(e);
            return new Preferences();
        }
    }

    public void Save(Preferences preferences)
    {
        if (FolderInUse || LeftAlone) return;
        try
        {
            var buffer = new MemoryStream();
            JsonSerializer.Serialize(buffer, preferences, PreferencesJson.Default.Preferences);
            SafeFile.Replace(Path, buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the preferences file {Path}: {e.Message}");
        }
    }

    private void SetAside(Exception reason)
    {
        try
        {
            string kept = SafeFile.SetAside(Path, clock);
            log.Warning($"Preferences file {Path} could not be read ({reason.Message}); kept it as {System.IO.Path.GetFileName(kept)} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {Path} could not be read ({reason.Message}) nor set aside ({e.Message}); using defaults");
        }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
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

    /// <summary>The readouts' display step, "0.1" (the standard one) or "0.05" (half of it in every unit); null or anything else: the standard.</summary>
    public string? DisplayStep { get; set; }

    /// <summary>Whether the level tone sounds; null: off.</summary>
    public bool? LevelTone { get; set; }

    /// <summary>Whether the trend shows under the readouts; null: hidden.</summary>
    public bool? ShowTrend { get; set; }

    /// <summary>
    /// Where the window's place was kept before it moved to <see cref="WindowStateFile"/>: read once, to move it there,
    /// and never written again.
    /// </summary>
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
[JsonSerializable(typeof(SavedWindow))]
internal sealed partial class PreferencesJson : JsonSerializerContext;

/// <summary>
/// A small JSON file of the desktop's own (<typeparamref name="T"/>): read once, written whole and atomically on every
/// change, by the state files' rules: a file that was read and does not decode is kept aside as
/// "NAME.damaged-&lt;UTC time&gt;"; one that cannot be opened is left as it is and never saved over. Either way the
/// defaults apply. A save that fails is logged and the app goes on with the values it has.
/// </summary>
internal abstract class SmallJsonFile<T> where T : class
{
    /// <summary>The file is a few hundred bytes; a larger one is not ours.</summary>
    internal const long MaxFileBytes = 64 * 1024;

    private readonly string what;
    private readonly JsonTypeInfo<T> type;
    private readonly ILog log;
    private readonly TimeProvider clock;

    /// <param name="what">the file's name in messages ("Preferences file")</param>
    /// <param name="clock">stamps the name under which a damaged file is kept</param>
    protected SmallJsonFile(string path, string what, JsonTypeInfo<T> type, ILog log, TimeProvider clock)
    {
        Path = path;
        this.what = what;
        this.type = type;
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

    /// <summary>The stored value; null when there is no usable file.</summary>
    protected T? Read()
    {
        FileContents contents = SafeFile.ReadCapped(Path, MaxFileBytes);
        if (contents.Missing) return null;
        if (contents.CannotOpen is { } reason)
        {
            LeftAlone = true;
            log.Error($"{what} {Path} cannot be opened ({reason}); this session uses defaults for it and will not save over it");
            return null;
        }
        try
        {
            byte[] bytes = contents.Bytes!;
            if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"the file is more than {MaxFileBytes} bytes, more than a {what.ToLowerInvariant()} can be");
            return JsonSerializer.Deserialize(bytes, type) ?? throw new InvalidDataException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            if (FolderInUse) log.Warning($"{what} {Path} could not be read ({e.Message}); using defaults");
            else SetAside(e);
            return null;
        }
    }

    /// <summary>Writes the file; false when it is not written (another instance, a file left alone, a failure, logged).</summary>
    public bool Save(T value)
    {
        if (FolderInUse || LeftAlone) return false;
        try
        {
            var buffer = new MemoryStream();
            JsonSerializer.Serialize(buffer, value, type);
            SafeFile.Replace(Path, buffer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the {what.ToLowerInvariant()} {Path}: {e.Message}");
            return false;
        }
    }

    private void SetAside(Exception reason)
    {
        try
        {
            string kept = SafeFile.SetAside(Path, clock);
            log.Warning($"{what} {Path} could not be read ({reason.Message}); kept it as {System.IO.Path.GetFileName(kept)} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {Path} could not be read ({reason.Message}) nor set aside ({e.Message}); using defaults");
        }
    }
}

/// <summary>The preferences file ("preferences.json" beside the state files).</summary>
internal sealed class PreferencesFile(string dataDir, ILog log, TimeProvider clock)
    : SmallJsonFile<Preferences>(System.IO.Path.Combine(dataDir, FileName), "Preferences file", PreferencesJson.Default.Preferences, log, clock)
{
    public const string FileName = "preferences.json";

    /// <summary>The stored preferences; fresh ones when there is no usable file.</summary>
    public Preferences Load() => Read() ?? new Preferences();
}

/// <summary>
/// The window's place at the last close ("window.json" in the state folder): what the app remembers of its own
/// running, apart from the user's settings.
/// </summary>
internal sealed class WindowStateFile(string stateDir, ILog log, TimeProvider clock)
    : SmallJsonFile<SavedWindow>(System.IO.Path.Combine(stateDir, FileName), "Window state file", PreferencesJson.Default.SavedWindow, log, clock)
{
    public const string FileName = "window.json";

    /// <summary>The stored place; null when there is no usable file.</summary>
    public SavedWindow? Load() => Read();
}

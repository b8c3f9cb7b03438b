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

    /// <summary>Where the desktop window was when the app last closed; null: a first size that fits the screen.</summary>
    public SavedWindow? Window { get; set; }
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
/// on every change. A file that cannot be read is kept aside as "preferences.json.damaged-&lt;UTC time&gt;" and
/// the defaults apply; a save that fails is logged and the app goes on with the values it has.
/// </summary>
public sealed class PreferencesFile
{
    public const string FileName = "preferences.json";

    /// <summary>The file is a few hundred bytes; a larger one is not ours.</summary>
    internal const long MaxFileBytes = 64 * 1024;

    private readonly ILog log;
    private readonly TimeProvider clock;

    public PreferencesFile(string dataDir, ILog log) : this(dataDir, log, TimeProvider.System) { }

    public PreferencesFile(string dataDir, ILog log, TimeProvider clock)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.log = log;
        this.clock = clock;
    }

    public string Path { get; }

    /// <summary>Another instance holds the data folder: the file is read, never set aside or written.</summary>
    public bool FolderInUse { get; init; }

    /// <summary>The stored preferences; fresh ones when there is no usable file.</summary>
    public Preferences Load()
    {
        FileKind kind = LocalFiles.KindOf(Path);
        if (kind == FileKind.Missing) return new Preferences();
        if (LocalFiles.NotAFile(kind) is { } notAFile)
        {
            // opening a FIFO would block for ever: left alone, and the save refuses to replace it
            log.Error($"Preferences file {Path} cannot be opened ({notAFile}); using defaults");
            return new Preferences();
        }
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) throw new InvalidDataException($"the file is {stream.Length} bytes, more than a preferences file can be");
            return JsonSerializer.Deserialize(stream, PreferencesJson.Default.Preferences)
                ?? throw new InvalidDataException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            if (FolderInUse) log.Warning($"Preferences file {Path} could not be read ({e.Message}); using defaults");
            else SetAside(e);
            return new Preferences();
        }
    }

    public void Save(Preferences preferences)
    {
        if (FolderInUse) return;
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

using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>
/// Owns the three live state records, loads them from their files and writes each file when asked. Saving replaces a
/// file atomically; a file that cannot be read is kept aside under a "damaged" name, never overwritten.
/// </summary>
public sealed class StateStore
{
    public const string GameStateFileName = "/orvx10.gd";
    public const string Game2StateFileName = "/orvx2v1.gd";
    public const string Game3StateFileName = "/orvx3v1.gd";

    /// <summary>Suffix of the file a save writes before it takes the place of the real one.</summary>
    internal const string TempSuffix = SafeFile.TempSuffix;

    private const int MaxNotesPerLine = 6;

    /// <summary>A full state file is a few kilobytes; a larger one is damaged, and decoding it would stall the start.</summary>
    internal const long MaxFileBytes = 1024 * 1024;

    private readonly string persistentDataPath;
    private readonly ILog log;
    private readonly TimeProvider clock;

    public StateStore(string persistentDataPath, ILog log)
        : this(persistentDataPath, log, TimeProvider.System)
    {
    }

    /// <summary>The clock stamps the names under which damaged files are kept.</summary>
    public StateStore(string persistentDataPath, ILog log, TimeProvider clock)
    {
        this.persistentDataPath = persistentDataPath;
        this.log = log;
        this.clock = clock;
    }

    public GameState SavedGame { get; private set; } = new();
    public Game2State Saved2Game { get; private set; } = new();
    public Game3State Saved3Game { get; private set; } = new();

    public bool IsReady { get; private set; }
    public bool IsReady2 { get; private set; }
    public bool IsReady3 { get; private set; }

    public bool GetIsReady() => IsReady && IsReady2 && IsReady3;

    public void LoadAll()
    {
        LoadGameState();
        LoadGame2State();
        LoadGame3State();
    }

    public void LoadGameState()
    {
        SavedGame = Load(GameStateFileName, SavedGame, StateFileReader.ReadGameState, StateRepair.Repair, SaveGameState);
        IsReady = true;
    }

    public void LoadGame2State()
    {
        Saved2Game = Load(Game2StateFileName, Saved2Game, StateFileReader.ReadGame2State, StateRepair.Repair, SaveGame2State);
        IsReady2 = true;
    }

    public void LoadGame3State()
    {
        Saved3Game = Load(Game3StateFileName, Saved3Game, StateFileReader.ReadGame3State, StateRepair.Repair, SaveGame3State);
        IsReady3 = true;
    }

    public void SaveGameState() => Save(GameStateFileName, stream => StateFileWriter.Write(stream, SavedGame));

    public void SaveGame2State() => Save(Game2StateFileName, stream => StateFileWriter.Write(stream, Saved2Game));

    public void SaveGame3State() => Save(Game3StateFileName, stream => StateFileWriter.Write(stream, Saved3Game));

    private string PathOf(string fileName) => persistentDataPath + fileName;

    /// <summary>
    /// The saved measurements and zero references read without writing or moving anything (for an export by
    /// another process): the defaults when the file is missing, null with the reason when it cannot be read.
    /// </summary>
    public static Game2State? PeekGame2State(string persistentDataPath, out string? problem)
    {
        string path = persistentDataPath + Game2StateFileName;
        problem = null;
        if (!File.Exists(path)) return new Game2State();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes) throw new StateFileException($"the file is {stream.Length} bytes, more than a state file can be");
            var notes = new List<string>();
            var state = StateFileReader.ReadGame2State(stream, notes);
            StateRepair.Repair(state, notes);
            return state;
        }
        catch (Exception e)
        {
            problem = $"{path} could not be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// The stored record, repaired where needed; the current one when there is no usable file. A missing file is
    /// created; an unreadable one is set aside first, and left in place (unwritten) if that fails.
    /// </summary>
    private T Load<T>(string fileName, T current, Func<Stream, List<string>, T> read, Action<T, List<string>> repair, Action save)
    {
        string path = PathOf(fileName);
        if (!File.Exists(path))
        {
            save();
            return current;
        }

        T loaded;
        var notes = new List<string>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
                throw new StateFileException($"the file is {stream.Length} bytes, more than a state file can be");
            loaded = read(stream, notes);
        }
        catch (Exception e)
        {
            if (SetAside(path, e))
                save();
            return current;
        }

        repair(loaded, notes);
        if (notes.Count > 0)
            log.Warning($"Repaired state file {path}: {Summary(notes)}");
        return loaded;
    }

    private bool SetAside(string path, Exception reason)
    {
        string problem = $"{reason.GetType().Name}: {reason.Message}";
        try
        {
            string kept = SafeFile.SetAside(path, clock);
            log.Warning($"State file {path} could not be read ({problem}); kept it as {Path.GetFileName(kept)} and started from defaults");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"State file {path} could not be read ({problem}) nor set aside ({e.Message}); leaving it untouched and using defaults");
            return false;
        }
    }

    /// <summary>Writes the whole file beside the old one, forces it to disk and only then renames it over the old one.</summary>
    private void Save(string fileName, Action<Stream> write)
    {
        string path = PathOf(fileName);
        try
        {
            var buffer = new MemoryStream();
            write(buffer);
            SafeFile.Replace(path, buffer);
        }
        catch (Exception e)
        {
            log.Error($"Could not save state file {path}: {e.Message}");
        }
    }

    private static string Summary(List<string> notes) =>
        notes.Count <= MaxNotesPerLine
            ? string.Join("; ", notes)
            : string.Join("; ", notes.Take(MaxNotesPerLine)) + $"; and {notes.Count - MaxNotesPerLine} more";
}

using SpiritLevel.Platform.Services;

namespace SpiritLevel.State;

/// <summary>Why a save did not reach the disk; <see cref="None"/> when it did.</summary>
internal enum SaveFault
{
    None,
    DiskFull,
    Denied,

    /// <summary>Another instance holds the data folder: this one saves nothing.</summary>
    FolderInUse,

    /// <summary>The data folder's lock cannot be taken: this instance saves nothing.</summary>
    LockUnusable,

    /// <summary>The file could not be opened at the start and is left as it is.</summary>
    FileLeftAlone,
    Failed,
}

/// <summary>
/// Owns the three live state records, loads them from their files and writes each file when asked. Saving replaces a
/// file atomically; a file that was read and could not be decoded is kept aside under a "damaged" name, never
/// overwritten. A file that cannot be opened at all (permissions, I/O error, not a regular file) is left where it is
/// and never saved over: the session runs on defaults for it.
/// </summary>
public sealed class StateStore
{
    public const string GameStateFileName = "/orvx10.gd";
    internal const string Game2StateFileName = "/orvx2v1.gd";
    internal const string Game3StateFileName = "/orvx3v1.gd";

    private const int MaxNotesPerLine = 6;

    /// <summary>A full state file is a few kilobytes; a larger one is damaged, and decoding it would stall the start.</summary>
    internal const long MaxFileBytes = 1024 * 1024;

    private readonly string persistentDataPath;
    private readonly ILog log;
    private readonly TimeProvider clock;
    private readonly DataFolderAccess access;
    private readonly List<string> leftAlone = new();

    /// <summary>
    /// The clock stamps the names under which damaged files are kept. Without <see cref="DataFolderAccess.Owned"/>
    /// access files are read but never created, set aside or saved.
    /// </summary>
    internal StateStore(string persistentDataPath, ILog log, TimeProvider clock, DataFolderAccess access = DataFolderAccess.Owned)
    {
        this.persistentDataPath = persistentDataPath;
        this.log = log;
        this.clock = clock;
        this.access = access;
    }

    private bool FolderReadOnly => access != DataFolderAccess.Owned;

    /// <summary>The files that could not be opened at the start, which this session leaves as they are.</summary>
    internal IReadOnlyList<string> LeftAlone => leftAlone;

    internal DataFolderAccess Access => access;

    internal GameState SavedGame { get; private set; } = new();
    internal Game2State Saved2Game { get; private set; } = new();
    internal Game3State Saved3Game { get; private set; } = new();

    internal bool IsReady { get; private set; }
    internal bool IsReady2 { get; private set; }
    internal bool IsReady3 { get; private set; }

    internal bool GetIsReady() => IsReady && IsReady2 && IsReady3;

    internal void LoadAll()
    {
        LoadGameState();
        LoadGame2State();
        LoadGame3State();
    }

    internal void LoadGameState()
    {
        SavedGame = Load(GameStateFileName, SavedGame, StateFileReader.ReadGameState, StateRepair.Repair, SaveGameState);
        IsReady = true;
    }

    internal void LoadGame2State()
    {
        Saved2Game = Load(Game2StateFileName, Saved2Game, StateFileReader.ReadGame2State, StateRepair.Repair, SaveGame2State);
        IsReady2 = true;
    }

    internal void LoadGame3State()
    {
        Saved3Game = Load(Game3StateFileName, Saved3Game, StateFileReader.ReadGame3State, StateRepair.Repair, SaveGame3State);
        IsReady3 = true;
    }

    internal SaveFault SaveGameState() => Save(GameStateFileName, stream => StateFileWriter.Write(stream, SavedGame));

    internal SaveFault SaveGame2State() => Save(Game2StateFileName, stream => StateFileWriter.Write(stream, Saved2Game));

    internal SaveFault SaveGame3State() => Save(Game3StateFileName, stream => StateFileWriter.Write(stream, Saved3Game));

    private string PathOf(string fileName) => persistentDataPath + fileName;

    /// <summary>
    /// The saved measurements and zero references read without writing or moving anything (for an export by
    /// another process): the defaults when the file is missing, null with the reason when it cannot be read.
    /// </summary>
    public static Game2State? PeekGame2State(string persistentDataPath, out string? problem)
    {
        string path = persistentDataPath + Game2StateFileName;
        problem = null;
        FileContents contents = SafeFile.ReadCapped(path, MaxFileBytes);
        if (contents.Missing) return new Game2State();
        if (contents.CannotOpen is { } reason)
        {
            problem = $"{path} could not be read ({reason})";
            return null;
        }
        try
        {
            byte[] bytes = contents.Bytes!;
            if (bytes.Length > MaxFileBytes) throw new StateFileException($"the file is more than {MaxFileBytes} bytes, more than a state file can be");
            var notes = new List<string>();
            var state = StateFileReader.ReadGame2State(new MemoryStream(bytes, writable: false), notes);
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
    /// created; one that cannot be opened is left alone; one that does not decode is set aside first, and left in
    /// place (unwritten) if that fails.
    /// </summary>
    private T Load<T>(string fileName, T current, Func<Stream, List<string>, T> read, Action<T, List<string>> repair, Func<SaveFault> save)
    {
        string path = PathOf(fileName);
        FileContents contents = SafeFile.ReadCapped(path, MaxFileBytes);
        if (contents.Missing)
        {
            if (!FolderReadOnly)
                save();
            return current;
        }
        if (contents.CannotOpen is { } reason)
        {
            LeaveAlone(fileName, path, reason);
            return current;
        }
        byte[] bytes = contents.Bytes!;

        T loaded;
        var notes = new List<string>();
        try
        {
            if (bytes.Length > MaxFileBytes)
                throw new StateFileException($"the file is more than {MaxFileBytes} bytes, more than a state file can be");
            loaded = read(new MemoryStream(bytes, writable: false), notes);
        }
        catch (Exception e)
        {
            if (FolderReadOnly)
                log.Warning($"State file {path} could not be read ({e.GetType().Name}: {e.Message}); using defaults and leaving it as it is, as this session saves nothing");
            else if (SetAside(path, e))
                save();
            return current;
        }

        repair(loaded, notes);
        if (notes.Count > 0)
            log.Warning($"Repaired state file {path}: {Summary(notes)}");
        return loaded;
    }

    private void LeaveAlone(string fileName, string path, string reason)
    {
        leftAlone.Add(fileName.TrimStart('/'));
        log.Error($"State file {path} cannot be opened ({reason}); this session uses defaults for it and will not save over it");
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
    private SaveFault Save(string fileName, Action<Stream> write)
    {
        if (access != DataFolderAccess.Owned)
            return access switch
            {
                DataFolderAccess.InUse => SaveFault.FolderInUse,
                DataFolderAccess.LockUnusable => SaveFault.LockUnusable,
                _ => SaveFault.Denied,
            };
        if (leftAlone.Contains(fileName.TrimStart('/')))
            return SaveFault.FileLeftAlone;
        string path = PathOf(fileName);
        try
        {
            var buffer = new MemoryStream();
            write(buffer);
            SafeFile.Replace(path, buffer);
            return SaveFault.None;
        }
        catch (Exception e)
        {
            log.Error($"Could not save state file {path}: {e.Message}");
            return FaultOf(e);
        }
    }

    /// <summary>What the user is told about a failed save.</summary>
    internal static SaveFault FaultOf(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveFault.Denied,
        IOException io when IsDiskFull(io) => SaveFault.DiskFull,
        _ => SaveFault.Failed,
    };

    // ENOSPC and EDQUOT as .NET reports them on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows
    private static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 39 or 112 : e.HResult is 28 or 122;

    private static string Summary(List<string> notes) =>
        notes.Count <= MaxNotesPerLine
            ? string.Join("; ", notes)
            : string.Join("; ", notes.Take(MaxNotesPerLine)) + $"; and {notes.Count - MaxNotesPerLine} more";
}

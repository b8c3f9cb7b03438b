/*
 * Seeds real temp folders with preferences text, builds a PreferencesStore over them through Open,
 * then checks both the place the store reports and what is left on disk. The move has to be
 * finished by the time Window has been read, because the files are inspected straight after. The
 * last two tests leave the move aside and check how the state folder is chosen, from environment
 * values and from the command line.
 */
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Sensors;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.State;

/// <summary>
/// The window's place lives in the state folder; a place the preferences file kept from before moves there once, and
/// the user's settings in that file are never lost on the way.
/// </summary>
public sealed class WindowStateMoveTests
{
    /// <summary>
    /// Holds the window beside an unrelated setting, so a test can see one leave the file and the
    /// other stay. It is also compared with the file as whole text, so spacing counts.
    /// </summary>
    private const string OldPreferences = """{ "turnControlsWithDevice": false, "window": { "x": 150, "y": 120, "width": 700, "height": 500, "fullScreen": true } }""";

    /// <summary>
    /// Both files share one clock and log, and inUse marks both folders at once. The state folder
    /// need not exist beforehand, and a second call over the same folders acts as a restart.
    /// </summary>
    private static PreferencesStore Open(string dataDir, string stateDir, MemoryLog log, bool inUse = false)
    {
        var services = TestServices.Create(new StoragePaths(dataDir, dataDir) { State = stateDir }, log);
        var clock = FixedWallClock.AtDefault();
        return new PreferencesStore(new PreferencesFile(dataDir, log, clock) { FolderInUse = inUse },
            new WindowStateFile(stateDir, log, clock) { FolderInUse = inUse }, services);
    }

    [Fact]
    public void The_old_place_moves_to_the_state_folder_and_the_preferences_keep_the_rest()
    {
        using var data = new TempFolder();
        using var state = new TempFolder();
        File.WriteAllText(data.File(PreferencesFile.FileName), OldPreferences);

        var store = Open(data.Path, Path.Combine(state.Path, "spirit-level"), new MemoryLog());

        Assert.Equal((150, 120, 700, 500, true), (store.Window!.X, store.Window.Y, store.Window.Width, store.Window.Height, store.Window.FullScreen));
        // The state file keeps the values at its root, with no enclosing "window" object as the
        // preferences have.
        using var moved = JsonDocument.Parse(File.ReadAllText(Path.Combine(state.Path, "spirit-level", WindowStateFile.FileName)));
        Assert.Equal(700, moved.RootElement.GetProperty("width").GetInt32());
        using var kept = JsonDocument.Parse(File.ReadAllText(data.File(PreferencesFile.FileName)));
        Assert.False(kept.RootElement.GetProperty("turnControlsWithDevice").GetBoolean());
        Assert.False(kept.RootElement.TryGetProperty("window", out _));

        // the next start finds it in its new place
        var again = Open(data.Path, Path.Combine(state.Path, "spirit-level"), new MemoryLog());
        // The preferences have lost their window by now, so 150 has to come from the state file.
        Assert.Equal(150, again.Window!.X);
        Assert.False(again.Saved.TurnControlsWithDevice);
    }

    [Fact]
    public void A_place_already_in_the_state_folder_wins_over_the_old_one()
    {
        using var data = new TempFolder();
        using var state = new TempFolder();
        File.WriteAllText(data.File(PreferencesFile.FileName), OldPreferences);
        // Every value differs from the old place, so x = 10 rather than 150 shows which file was
        // read.
        string current = """{ "x": 10, "y": 20, "width": 640, "height": 400, "fullScreen": false }""";
        File.WriteAllText(state.File(WindowStateFile.FileName), current);

        var store = Open(data.Path, state.Path, new MemoryLog());

        Assert.Equal((10, 640), (store.Window!.X, store.Window.Width));
        // Comparing text also catches a rewrite that keeps the same values.
        Assert.Equal(current, File.ReadAllText(state.File(WindowStateFile.FileName)));
        Assert.DoesNotContain("window", File.ReadAllText(data.File(PreferencesFile.FileName)));
    }

    [Theory]
    [InlineData("state folder is a file")]
    [InlineData("data folder in use")]
    public void Where_the_place_cannot_be_written_in_its_new_home_the_preferences_file_is_left_as_it_was(string obstacle)
    {
        using var data = new TempFolder();
        using var state = new TempFolder();
        File.WriteAllText(data.File(PreferencesFile.FileName), OldPreferences);
        string stateDir = state.File("spirit-level");
        // A plain file at this path stops a directory of that name from being created; the other
        // case leaves the path empty and relies on FolderInUse.
        if (obstacle == "state folder is a file") File.WriteAllText(stateDir, "in the way");
        var log = new MemoryLog();

        var store = Open(data.Path, stateDir, log, inUse: obstacle == "data folder in use");

        // The old place still serves this run even though it could not be moved.
        Assert.Equal(150, store.Window!.X);
        Assert.Equal(OldPreferences, File.ReadAllText(data.File(PreferencesFile.FileName)));
        // Directory.Exists is false for a plain file too, so this holds for both obstacles.
        Assert.False(Directory.Exists(stateDir));
    }

    [LinuxTheory]
    [InlineData("/xdg/state", "/home/u", "/xdg/state/spirit-level")]
    [InlineData(null, "/home/u", "/home/u/.local/state/spirit-level")]
    [InlineData("", "/home/u", "/home/u/.local/state/spirit-level")]
    [InlineData("relative/state", "/home/u", "/home/u/.local/state/spirit-level")]
    public void The_state_folder_is_under_XDG_STATE_HOME_when_it_is_an_absolute_path(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, AppEnvironment.StateDirOf(xdg, home));
    }

    [Fact]
    public void A_run_given_its_data_folder_keeps_the_window_place_there_and_touches_no_other_folder()
    {
        using var data = new TempFolder();
        var options = Options.Parse(["--headless", "--frames", "1", "--data-dir", data.Path]);
        using var env = AppEnvironment.Create(options, new FixedStepClock(1f / 60), new MemoryLog());
        Assert.Equal(data.Path, env.Services.Storage.StatePath);
    }
}

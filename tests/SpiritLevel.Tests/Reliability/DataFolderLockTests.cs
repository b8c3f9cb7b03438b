using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

/// <summary>
/// The data folder's lock when it cannot be taken the usual way: something else at its path, a folder that cannot
/// be written. The app then never writes through the lock's path, saves nothing (so two instances never both save)
/// and says what is true; and the holder of the lock clears only the temp files of our own saves.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockTests : IDisposable
{
    private const string MessageText = ControlPaths.MessageText;

    private readonly string dir = Directory.CreateTempSubdirectory("spirit-level-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string LockPath => Path.Combine(dir, DataFolderLock.FileName);

    /// <summary>Runs the app headless on <paramref name="data"/>, taking a record; returns stderr and the message panel's text.</summary>
    private static (int Code, string Err, string? Message) RunTakingARecord(string data)
    {
        string script = Path.Combine(Path.GetTempPath(), $"spirit-level-lock-{Guid.NewGuid():N}.txt");
        string dump = Path.Combine(Path.GetTempPath(), $"spirit-level-lock-{Guid.NewGuid():N}.json");
        File.WriteAllLines(script, ["2 dump " + dump, "45 press " + RecordsFixture.RecordButton]);
        try
        {
            var error = new StringWriter();
            int code = Cli.Run(["--headless", "--frames", "60", "--sensor", "const:0,-1,0", "--data-dir", data, "--script", script, "--lang", "en"],
                new StringWriter(), error);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            string? message = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString() == MessageText && o.GetProperty("active").GetBoolean())
                .Select(o => o.GetProperty("text").GetString()).SingleOrDefault();
            return (code, error.ToString(), message);
        }
        finally
        {
            File.Delete(script);
            File.Delete(dump);
        }
    }

    public static TheoryData<string> ThingsInTheWay() => ["symlink", "dangling-symlink", "folder", "fifo"];

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public void Something_else_at_the_locks_path_is_never_written_through_and_the_app_saves_nothing(string kind)
    {
        string target = Path.Combine(Path.GetTempPath(), $"spirit-level-lock-target-{Guid.NewGuid():N}");
        const string precious = "a file the lock must never truncate\n";
        try
        {
            switch (kind)
            {
                case "symlink": File.WriteAllText(target, precious); File.CreateSymbolicLink(LockPath, target); break;
                case "dangling-symlink": File.CreateSymbolicLink(LockPath, target); break;
                case "folder": Directory.CreateDirectory(LockPath); break;
                case "fifo": SystemTools.MakeFifo(LockPath); break;
            }

            var (code, err, message) = RunTakingARecord(dir);

            Assert.True(code == Cli.Ok, err);
            if (kind == "symlink") Assert.Equal(precious, File.ReadAllText(target));
            if (kind == "dangling-symlink") Assert.False(File.Exists(target));
            Assert.Contains($"{DataFolderLock.FileName} cannot be used", err);
            Assert.Contains("this one runs without saving anything", err);
            Assert.DoesNotContain("in use by another", err);
            // read only, as a second instance: not one state file made, the record kept in memory only
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
            Assert.Equal("The data folder's lock file cannot be used. This window will not save anything.", message);
        }
        finally
        {
            File.Delete(target);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_so_not_taken_for_another_instance()
    {
        var saved = State.StateSamples.WithMeasurements(3);
        using var disk = Environment.UserName == "root" ? TinyDisk.Mount(kilobytes: 256) : null;
        string data = disk?.Path ?? Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var f = File.Create(data + StateStore.Game2StateFileName)) StateFileWriter.Write(f, saved);
        // an earlier run's lock file, as a folder that was writable once holds
        File.WriteAllText(Path.Combine(data, DataFolderLock.FileName), "");
        byte[] before = File.ReadAllBytes(data + StateStore.Game2StateFileName);
        // root writes wherever permissions say no: a file system mounted read-only stops it too
        if (disk is not null) disk.MakeReadOnly();
        else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, err, message) = RunTakingARecord(data);

            Assert.True(code == Cli.Ok, err);
            Assert.Contains($"the data folder {data} cannot be written", err);
            Assert.Contains("nothing will be saved", err);
            Assert.DoesNotContain("in use by another", err);
            Assert.Equal("The data folder cannot be written. Nothing will be saved.", message);
            Assert.Equal(before, File.ReadAllBytes(data + StateStore.Game2StateFileName));
        }
        finally
        {
            if (disk is null) File.SetUnixFileMode(data, (UnixFileMode)0b111_000_000);
        }
    }

    [Fact]
    public void The_holder_of_the_lock_clears_the_temp_files_of_our_saves_and_no_other()
    {
        string[] ours = [.. new[] { "orvx10.gd", "orvx2v1.gd", "orvx3v1.gd", PreferencesFile.FileName }.Select(n => n + ".999999999.tmp")];
        string[] theirs = ["report.2024.tmp", "photo.001.tmp", "orvx10.gd.tmp", "orvx10.gd.12a.tmp", "notes.orvx10.gd.5.tmp"];
        foreach (string name in ours.Concat(theirs)) File.WriteAllText(Path.Combine(dir, name), name);

        using (AppEnvironment.Create(Options.Parse(["--headless", "--frames", "1", "--data-dir", dir]), new FixedStepClock(1f / 60), new MemoryLog())) { }

        foreach (string name in ours) Assert.False(File.Exists(Path.Combine(dir, name)), name);
        foreach (string name in theirs) Assert.Equal(name, File.ReadAllText(Path.Combine(dir, name)));
    }
}

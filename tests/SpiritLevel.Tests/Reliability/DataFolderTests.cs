using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>
/// The data folder under hostile use: a second instance on it, files that cannot be opened (a folder, a FIFO, a
/// device, no permission), saves that fail. Nothing there may be lost, hang the start or be reported as saved.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests(OtherUser.AppCopy app) : IDisposable, IClassFixture<OtherUser.AppCopy>
{
    private const string Message = ControlPaths.MessagePanel;
    private const string MessageText = Message + "/DescriptionText";

    private readonly string dir = Directory.CreateTempSubdirectory("spirit-level-folder-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string PathOf(string fileName) => dir + fileName;

    /// <summary>
    /// Runs the action; should it block in opening the FIFO, a writer opens the FIFO's other end after a generous
    /// wait so the test ends, and fails it. A run that never blocks never depends on that wait.
    /// </summary>
    private static void WithoutHanging(string fifo, Action action)
    {
        var done = new ManualResetEventSlim();
        bool released = false;
        var watchdog = new Thread(() =>
        {
            if (done.Wait(TimeSpan.FromSeconds(30))) return;
            released = true;
            using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }) { IsBackground = true };
        watchdog.Start();
        try
        {
            action();
        }
        finally
        {
            done.Set();
            watchdog.Join();
        }
        Assert.False(released, "the start-up blocked opening the FIFO");
    }

    private static string Lookup(TestApp app, string key) => new SpiritLevel.App.AppRoute(app.Engine).Text(key);

    public static TheoryData<string> UnopenableKinds() => ["folder", "fifo", "device"];

    private static void MakeUnopenable(string file, string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "fifo": SystemTools.MakeFifo(file); break;
            case "device": File.CreateSymbolicLink(file, "/dev/null"); break;
        }
    }

    [Theory]
    [MemberData(nameof(UnopenableKinds))]
    public void A_state_file_that_cannot_be_opened_is_left_alone_never_saved_over_and_said_once(string kind)
    {
        string file = PathOf(StateStore.Game2StateFileName);
        MakeUnopenable(file, kind);
        var app = new TestApp(new Vector3(0, -1, 0), dataDir: dir);
        try
        {
            WithoutHanging(file, () => app.Boot(40));

            Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, LocalFiles.KindOf(file));
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.damaged-*"));
            Assert.True(app.Obj(Message).ActiveSelf);
            Assert.Equal(Lookup(app, "storage_file_left_alone"), app.Text(MessageText));
            Assert.Single(app.Log.Lines, l => l.Contains("orvx2v1.gd cannot be opened", StringComparison.Ordinal));

            app.Roll(2f);
            app.Press(RecordsFixture.RecordButton);
            Assert.False(app.Obj(RecordsFixture.EffectPanel).ActiveSelf);
            Assert.Equal(Lookup(app, "save_failed_record") + " " + Lookup(app, "save_reason_file_left_alone"), app.Text(MessageText));
            Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, LocalFiles.KindOf(file));
            Assert.Single(app.Log.Lines, l => l.Contains("orvx2v1.gd", StringComparison.Ordinal));
            // the other two files are the session's as usual
            Assert.True(File.Exists(PathOf(StateStore.GameStateFileName)));
        }
        finally
        {
            app.Dispose();
        }
    }

    [OtherUserFact]
    public void A_file_the_user_may_not_read_stays_as_it_is()
    {
        var saved = State.StateSamples.WithMeasurements(3);
        string file = PathOf(StateStore.Game2StateFileName);
        using (var f = File.Create(file)) StateFileWriter.Write(f, saved);

        string err = RunWithUnreadable(file, ["45 press " + RecordsFixture.RecordButton]);

        Assert.Contains("orvx2v1.gd cannot be opened", err);
    }

    private const string Settings = ControlPaths.SettingsWindow;
    private const string TurnControlsToggle = Settings + "/ScrollView/Viewport/Content/TurnControlsToggle";

    /// <summary>Script lines that change "Turn the controls with the device", which saves the preferences file.</summary>
    private static readonly string[] ChangePreferences =
        ["45 press OptionCanvas/SettingsButtonPanel", "46 press " + TurnControlsToggle, "47 press " + Settings + "/CloseButton"];

    [Theory]
    [MemberData(nameof(UnopenableKinds))]
    public void A_preferences_file_that_cannot_be_opened_is_left_alone_never_saved_over_and_said_once(string kind)
    {
        string file = Path.Combine(dir, PreferencesFile.FileName);
        MakeUnopenable(file, kind);
        var app = new TestApp(new Vector3(0, -1, 0), dataDir: dir);
        try
        {
            WithoutHanging(file, () => app.Boot(40));
            Assert.True(app.Obj(Message).ActiveSelf);
            Assert.Equal(Lookup(app, "storage_file_left_alone"), app.Text(MessageText));

            app.Press(ControlPaths.SettingsButton);
            app.Press(TurnControlsToggle);
            app.Press(Settings + "/CloseButton");
            app.Step(2);

            Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, LocalFiles.KindOf(file));
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.damaged-*"));
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.tmp"));
            Assert.Single(app.Log.Lines, l => l.Contains(PreferencesFile.FileName, StringComparison.Ordinal));
            Assert.Contains(app.Log.Lines, l => l.Contains(PreferencesFile.FileName + " cannot be opened", StringComparison.Ordinal));
        }
        finally
        {
            app.Dispose();
        }
    }

    [OtherUserFact]
    public void A_preferences_file_the_user_may_not_read_stays_as_it_is()
    {
        string file = Path.Combine(dir, PreferencesFile.FileName);
        File.WriteAllText(file, "{ \"turnControlsWithDevice\": false }");

        string err = RunWithUnreadable(file, ChangePreferences);

        Assert.Single(err.Split('\n'), l => l.Contains(PreferencesFile.FileName, StringComparison.Ordinal) && l.Contains("cannot be opened", StringComparison.Ordinal));
        Assert.DoesNotContain("Could not save the preferences", err);
    }

    [OtherUserFact]
    public void A_lock_file_this_user_may_not_open_is_not_taken_for_another_instance_and_nothing_is_saved()
    {
        // as one left by a run under sudo in the user's own folder: the user may not write it
        string lockFile = Path.Combine(dir, DataFolderLock.FileName);
        File.WriteAllText(lockFile, "");
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string script = Path.Combine(Path.GetTempPath(), $"spirit-level-lock-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, ["45 press " + RecordsFixture.RecordButton]);
        try
        {
            string err = RunAsNormalUser("--headless", "--frames", "60", "--sensor", "const:0,-1,0", "--data-dir", dir, "--script", script);

            Assert.Contains($"{DataFolderLock.FileName} cannot be used; this one runs without saving anything", err);
            Assert.DoesNotContain("in use by another", err);
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Makes <paramref name="file"/> unreadable, runs the script on the folder as a user it stops, and checks the
    /// file kept its bytes and its permissions and nothing was set aside. Returns the run's stderr.
    /// </summary>
    private string RunWithUnreadable(string file, string[] scriptLines)
    {
        byte[] bytes = File.ReadAllBytes(file);
        File.SetUnixFileMode(file, UnixFileMode.None);
        string script = Path.Combine(Path.GetTempPath(), $"spirit-level-denied-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, scriptLines);
        try
        {
            string err = RunAsNormalUser("--headless", "--frames", "60", "--sensor", "const:0,-1,0", "--data-dir", dir, "--script", script);

            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.damaged-*"));
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file));
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(bytes, File.ReadAllBytes(file));
            return err;
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// The app headless in a process of a user without the right to read what its owner made unreadable: this
    /// process's user unless it is root, whom no permission stops; then "nobody", running a copy of the app that
    /// user may read. Returns stderr.
    /// </summary>
    private string RunAsNormalUser(params string[] args)
    {
        ProcessStartInfo info;
        if (Environment.UserName != "root")
        {
            // a process of its own: the app's log goes to the standard error of the process
            info = new ProcessStartInfo(Environment.ProcessPath!, [Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll"), .. args]);
        }
        else
        {
            // the folder must be the child's to write in, the file stays root's and unreadable
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            info = new ProcessStartInfo("setpriv", [$"--reuid={OtherUser.Id}", $"--regid={OtherUser.Id}", "--clear-groups", "env", "HOME=" + dir,
                "DOTNET_CLI_HOME=" + dir, Environment.ProcessPath!, app.Program, .. args]);
        }
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stderr.Result);
        return stderr.Result;
    }

    [Fact]
    public void A_second_instance_on_the_folder_says_so_and_saves_nothing()
    {
        var saved = State.StateSamples.WithMeasurements(3);
        using (var f = File.Create(PathOf(StateStore.Game2StateFileName))) StateFileWriter.Write(f, saved);
        byte[] before = File.ReadAllBytes(PathOf(StateStore.Game2StateFileName));
        string script = Path.Combine(Path.GetTempPath(), $"spirit-level-second-{Guid.NewGuid():N}.txt");
        string dump = Path.Combine(Path.GetTempPath(), $"spirit-level-second-{Guid.NewGuid():N}.json");
        File.WriteAllLines(script, ["2 dump " + dump, "45 press " + RecordsFixture.RecordButton]);
        try
        {
            using var first = DataFolderLock.TryTake(dir);
            Assert.NotNull(first);
            var output = new StringWriter();
            var error = new StringWriter();

            int code = Cli.Run(["--headless", "--frames", "60", "--sensor", "const:0,-1,0", "--data-dir", dir, "--script", script, "--lang", "en"], output, error);

            Assert.True(code == 0, error.ToString());
            Assert.Contains("is in use by another Spirit Level; this one runs without saving anything", error.ToString());
            Assert.Equal(before, File.ReadAllBytes(PathOf(StateStore.Game2StateFileName)));
            Assert.Equal(["orvx2v1.gd", DataFolderLock.FileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var texts = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString() == MessageText)
                .Select(o => (o.GetProperty("active").GetBoolean(), o.GetProperty("text").GetString()));
            Assert.Equal([(true, "Another Spirit Level window is using the data folder. This window will not save anything.")], texts);
        }
        finally
        {
            File.Delete(script);
            File.Delete(dump);
        }
    }

    [Fact]
    public void The_folder_lock_is_held_while_the_app_runs_and_released_after()
    {
        bool heldDuringRun;
        var log = new MemoryLog();
        using (var env = AppEnvironment.Create(Options.Parse(["--headless", "--frames", "1", "--data-dir", dir]), new FixedStepClock(1f / 60), log))
        {
            using var second = DataFolderLock.TryTake(dir);
            heldDuringRun = second is null;
        }
        using var afterwards = DataFolderLock.TryTake(dir);
        Assert.True(heldDuringRun);
        Assert.NotNull(afterwards);
    }

    [Fact]
    public void Saves_of_two_processes_never_share_a_temp_file_and_leftovers_go_with_the_next_lock()
    {
        string path = PathOf(StateStore.GameStateFileName);
        string mine = SafeFile.TempPathOf(path);
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.GetFileName(mine));
        string leftover = path + ".999999999" + SafeFile.TempSuffix;
        File.WriteAllText(leftover, "half a file");
        string foreign = PathOf("/notes.tmp");
        File.WriteAllText(foreign, "not ours");

        using (DataFolderLock.TryTake(dir)) { }

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(foreign));
    }

    [ToolFact("strace")]
    public void Each_rename_of_a_save_is_followed_by_a_flush_of_its_folder()
    {
        string trace = Path.Combine(dir, "calls.txt");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string launcher = Path.Combine(AppContext.BaseDirectory, "StateSaveLoop.dll");

        // one file per thread (-ff): with one file for all, a call another thread interrupts is split over two lines
        SystemTools.Run("strace", "-ff", "-qq", "-e", "trace=openat,rename,renameat,renameat2,fsync,close", "-o", trace,
            Environment.ProcessPath!, launcher, data, "0.2");

        // every rename into the folder is followed, before the next one, by an open of the folder and an fsync of that descriptor
        int renames = 0, flushed = 0;
        foreach (string threadTrace in Directory.GetFiles(dir, Path.GetFileName(trace) + ".*"))
        {
            string? folderFd = null;
            bool pending = false;
            foreach (string call in File.ReadLines(threadTrace))
            {
                Assert.DoesNotContain("<unfinished ...>", call);
                if (call.Contains("rename(", StringComparison.Ordinal) && call.Contains($"\"{data}/orvx", StringComparison.Ordinal) && call.EndsWith("= 0", StringComparison.Ordinal))
                {
                    renames++;
                    pending = true;
                    folderFd = null;
                }
                else if (pending && call.Contains($"openat(AT_FDCWD, \"{data}\", O_RDONLY", StringComparison.Ordinal))
                {
                    folderFd = call[(call.LastIndexOf('=') + 1)..].Trim();
                }
                else if (pending && folderFd is not null && call.Contains($"fsync({folderFd})", StringComparison.Ordinal) && call.EndsWith("= 0", StringComparison.Ordinal))
                {
                    flushed++;
                    pending = false;
                }
            }
        }
        Assert.True(renames >= 3, $"only {renames} saves in the trace");
        Assert.Equal(renames, flushed);
    }

    [Fact]
    public void A_fifo_in_place_of_the_temp_file_fails_the_save_without_blocking()
    {
        var store = new StateStore(dir, new MemoryLog(), FixedWallClock.AtDefault());
        store.LoadAll();
        string temp = SafeFile.TempPathOf(PathOf(StateStore.GameStateFileName));
        SystemTools.MakeFifo(temp);
        SaveFault fault = SaveFault.None;

        WithoutHanging(temp, () => fault = store.SaveGameState());

        Assert.Equal(SaveFault.Failed, fault);
        Assert.Equal(FileKind.Special, LocalFiles.KindOf(temp));
    }

    [Fact]
    public void The_error_of_a_full_disk_is_told_as_a_full_disk()
    {
        var full = Assert.ThrowsAny<IOException>(() =>
        {
            using var f = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            f.Write(new byte[1]);
            f.Flush();
        });
        Assert.Equal(SaveFault.DiskFull, StateStore.FaultOf(full));
        Assert.Equal(SaveFault.Denied, StateStore.FaultOf(new UnauthorizedAccessException()));
    }

    [RootFact]
    public void A_full_disk_is_told_instead_of_the_new_record_panel()
    {
        using var tiny = TinyDisk.Mount(kilobytes: 256);
        using var app = new TestApp(new Vector3(0, -1, 0), dataDir: tiny.Path).Boot(40);
        tiny.Fill();
        app.Roll(2f);

        app.Press(RecordsFixture.RecordButton);

        Assert.False(app.Obj(RecordsFixture.EffectPanel).ActiveSelf);
        Assert.True(app.Obj(Message).ActiveSelf);
        Assert.Equal(Lookup(app, "save_failed_record") + " " + Lookup(app, "save_reason_disk_full"), app.Text(MessageText));
        app.Step((int)(MessagePanelSeconds * 60) + 2);
        Assert.False(app.Obj(Message).ActiveSelf);
    }

    private const float MessagePanelSeconds = SpiritLevel.Ui.MessagePanelScript.ShowSeconds;

    [Fact]
    public void A_failed_settings_save_is_told_in_the_users_language()
    {
        using var app = new TestApp(new Vector3(0, -1, 0), language: SystemLanguage.Spanish).Boot(40);
        Directory.CreateDirectory(SafeFile.TempPathOf(app.DataDir + StateStore.GameStateFileName));

        app.Press(ControlPaths.ModeButton);
        app.Press(ControlPaths.PercentageToggle);
        app.Press(ControlPaths.UnitMenuClose);

        Assert.True(app.Obj(Message).ActiveSelf);
        Assert.Equal("No se pudo guardar el cambio: el disco informó de un error.", app.Text(MessageText));
    }
}

using System.Diagnostics;
using System.Numerics;
using System.Text;
using SpiritLevel.Core;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Records;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>
/// Each protocol's fake device, on loopback or a pseudo-terminal, read by the whole app: a sequence shown, recorded,
/// traced and exported; then stalls, drops, garbage and oversized answers said on the status line and survived.
/// </summary>
public class RemoteSourceTests
{
    // long enough that a stalled phone is seen silent for 3 s before its request gives up
    private static readonly RemoteTiming Timing = new(TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.4), TimeSpan.FromMilliseconds(10));
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames, letting real time pass between them, until the condition holds.</summary>
    private static void FramesUntil(TestApp app, RemoteAccelerometer remote, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
                throw new Xunit.Sdk.XunitException($"{what}: not within {Patience.TotalSeconds} s; status \"{remote.Status}\"; log:\n{string.Join("\n", app.Log.Lines)}");
            app.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The main screen's status line as shown now; "" while hidden.</summary>
    internal static string StatusLine(TestApp app) =>
        app.Obj(StatusLinePath + "/" + SensorStatusLineScript.PlateName).ActiveInHierarchy ? app.Get<SensorStatusLineScript>(StatusLinePath).Shown : "";

    private const string StatusLinePath = ControlPaths.OnCanvas + SensorStatusLineScript.ObjectName;

    private static Accel3D Core(TestApp app) => app.Get<Accel3D>(ControlPaths.InitGame);

    /// <summary>Connected, the frame's sample is the pose's, and the readout shows <paramref name="main"/> (any, when null).</summary>
    private static bool ConnectedAndShowing(TestApp app, RemoteAccelerometer remote, Vector3 pose, string? main) =>
        remote.Status.StartsWith($"{remote.Name}: connected", StringComparison.Ordinal) && Vector3.Distance(remote.Current, -pose) < 2e-3f
        && !Core(app).NoSignal && (main == null || app.Readout().Main == main);

    [LinuxTheory]
    [InlineData(FakeDevice.Phyphox)]
    [InlineData(FakeDevice.SensorServer)]
    [InlineData(FakeDevice.SerialText)]
    [InlineData(FakeDevice.SerialWitMotion)]
    public void A_fake_device_is_shown_recorded_traced_and_exported_and_its_faults_are_said_and_survived(string protocol)
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var folder = new TempFolder();
        using var device = FakeDevice.Start(protocol, folder);
        var log = new MemoryLog();
        var remote = new RemoteAccelerometer(device.Link(Timing), log, Timing);
        string trace = folder.File("trace.csv");
        var recorder = new TraceRecorder(remote, trace);
        using var app = new TestApp(dataDir: folder.File("data"));
        app.Services.Accelerometer = recorder;
        Assert.False(remote.TurnsWithScreen);
        app.Boot();
        string where = protocol is FakeDevice.Phyphox or FakeDevice.SensorServer ? "Phone at 127.0.0.1" : "serial " + folder.File("ttyUSB-fake");

        var shown = new List<(string Main, string Second, string Unit)>();
        var orientations = new List<string>();
        void Record()
        {
            // a record keeps the edge the device last stood on
            orientations.Add(Core(app).BaseOrientation.ToStoredName());
            shown.Add(app.TakeRecord());
            app.Step();
        }

        // the recorded sequence: upright, a tilt of 4°, face up
        device.Reading = Poses.Upright;
        FramesUntil(app, remote, () => ConnectedAndShowing(app, remote, Poses.Upright, "0.0") && Core(app).Orientation == Orientation.LandscapeLeft, "upright");
        Record();
        device.Reading = Poses.Tilted;
        FramesUntil(app, remote, () => ConnectedAndShowing(app, remote, Poses.Tilted, "4.0"), "tilted");
        Record();
        device.Reading = Poses.FaceUp;
        FramesUntil(app, remote, () => Core(app).Orientation == Orientation.FaceUp && ConnectedAndShowing(app, remote, Poses.FaceUp, null), "face up");
        Record();
        Assert.Equal(where + ": connected", StatusLine(app));
        if (protocol == FakeDevice.Phyphox) Assert.Contains(log.Lines, l => l.Contains("started the measurement on the phone"));

        // the faults, each said on the status line, each followed by a recovery and a record
        device.Reading = Poses.Tilted;
        FramesUntil(app, remote, () => ConnectedAndShowing(app, remote, Poses.Tilted, "4.0"), "tilted again");
        bool board = protocol is FakeDevice.SerialText or FakeDevice.SerialWitMotion;
        var faults = new (FakeMode Mode, string Said)[]
        {
            (FakeMode.Stall, board ? ": no frames" : ": no data for 3 s"),
            (FakeMode.Drop, "; trying again"),
            (FakeMode.Garbage, "bad inputs dropped"),
            (FakeMode.Oversized, "bad inputs dropped"),
        };
        foreach (var (mode, said) in faults)
        {
            device.Mode = mode;
            string[] kinds = DroppedKinds(protocol, mode);
            FramesUntil(app, remote, () => remote.Status.Contains(said, StringComparison.Ordinal) && kinds.All(k => remote.Feed.DroppedOf(k) > 0), $"{mode} said");
            if (mode is FakeMode.Stall or FakeMode.Drop)
                FramesUntil(app, remote, () => Core(app).NoSignal && app.Readout().Main == "—", $"{mode}: no signal shown");
            if (mode == FakeMode.Stall)
                FramesUntil(app, remote, () => StatusLine(app) == where + (board ? ": no frames" : ": no data for 3 s"), "stall on the status line");
            // garbage is never shown: the readout holds the last good reading, or, once that is over a second old (a
            // slow machine may take that long to be told of the bad answer), the no-signal dash
            if (mode is FakeMode.Garbage or FakeMode.Oversized) Assert.Contains(app.Readout().Main, new[] { "4.0", "—" });
            device.Mode = FakeMode.Normal;
            FramesUntil(app, remote, () => ConnectedAndShowing(app, remote, Poses.Tilted, "4.0"), $"recovered from {mode}");
            Record();
        }
        // nothing else was dropped: every good reading was taken
        Assert.Equal(DroppedKinds(protocol, FakeMode.Garbage).Concat(DroppedKinds(protocol, FakeMode.Oversized)).Order(), remote.Feed.DroppedKinds().Order());
        recorder.Dispose();

        // every record kept, as shown
        var stored = app.StoredRecords();
        Assert.Equal(shown.Count, stored.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.Equal(shown[i], (stored[i].Main, stored[i].Second, stored[i].Unit));
            Assert.Equal(orientations[i], stored[i].Orientation);
        }
        Assert.Equal(["0.0", "4.0"], shown.Take(2).Select(s => s.Main));
        Assert.All(orientations, o => Assert.Equal("LandscapeLeft", o));
        Assert.All(shown.Skip(3), s => Assert.Equal("4.0", s.Main));

        // and exported as kept
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SpiritLevel.Desktop.Cli.Run(["--export-records", "-", "--data-dir", app.DataDir], output, error));
        var rows = ExportTests.ReadCsv(output.ToString());
        Assert.Equal(RecordExport.Columns, rows[0]);
        Assert.Equal(shown.Select(s => s.Main), rows.Skip(1).Select(r => r[2]));
        Assert.Equal(orientations, rows.Skip(1).Select(r => r[1]));

        // the trace holds the sequence as the frames read it
        var samples = File.ReadLines(trace).Skip(1).Select(l => l.Split(',')[1..].Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            .Select(v => new Vector3(v[0], v[1], v[2])).ToList();
        foreach (var pose in new[] { Poses.Upright, Poses.Tilted, Poses.FaceUp })
            Assert.True(samples.Any(s => Vector3.Distance(s, -pose) < 2e-3f), $"{-pose} not in the trace: {string.Join(" ", samples.Distinct().Take(20))}");
        // only readings of the poses (and their means, while one pose gave way to the next): no garbage got through
        Assert.DoesNotContain(samples, s => s.Length() > 1.001f);
    }

    /// <summary>What each fault drops, by kind.</summary>
    private static string[] DroppedKinds(string protocol, FakeMode mode) => (protocol, mode) switch
    {
        (FakeDevice.Phyphox, FakeMode.Garbage) => ["unreadable answers"],
        (FakeDevice.Phyphox, FakeMode.Oversized) => ["answers over 1 MiB"],
        (FakeDevice.SensorServer, FakeMode.Garbage) => ["unreadable messages"],
        (FakeDevice.SensorServer, FakeMode.Oversized) => ["messages over 4 KiB"],
        (_, FakeMode.Garbage) => ["frames with a wrong checksum", "unreadable lines", "readings that are not numbers"],
        (_, FakeMode.Oversized) => ["lines too long"],
        _ => [],
    };
}

public class RemoteStatusLineTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "Phone at 127.0.0.1: connected")]
    [InlineData(SystemLanguage.Spanish, "Teléfono en 127.0.0.1: conectado")]
    [InlineData(SystemLanguage.Italian, "Telefono su 127.0.0.1: connesso")]
    public void A_connected_phone_is_named_on_the_main_screen_in_the_users_language(SystemLanguage language, string text)
    {
        using var phone = new FakeSensorServer();
        var timing = new RemoteTiming(TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.4), TimeSpan.FromMilliseconds(10));
        using var remote = new RemoteAccelerometer(new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), timing), new MemoryLog(), timing);
        using var app = new TestApp(language: language);
        app.Services.Accelerometer = remote;
        app.Boot();
        var clock = Stopwatch.StartNew();
        while (RemoteSourceTests.StatusLine(app) != text)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the line says \"{RemoteSourceTests.StatusLine(app)}\"; status {remote.Status}");
            app.Step();
            Thread.Sleep(2);
        }
    }

    [Theory]
    [InlineData(false, "waiting")]
    [InlineData(false, "connected")]
    [InlineData(false, "silent")]
    [InlineData(false, "retrying")]
    [InlineData(false, "far")]
    [InlineData(true, "waiting")]
    [InlineData(true, "connected")]
    [InlineData(true, "silent")]
    [InlineData(true, "retrying")]
    public void Every_line_a_phone_or_board_shows_is_in_all_three_languages(bool board, string state)
    {
        string key = RemoteAccelerometer.NoticeKey(board, state);
        foreach (string lang in new[] { "en", "es", "it" })
        {
            string json = File.ReadAllText(Path.Combine(TestApp.AssetsDir, $"localizedText_{lang}.json"));
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var values = doc.RootElement.GetProperty("items").EnumerateArray().Where(i => i.GetProperty("key").GetString() == key).ToList();
            Assert.True(values.Count == 1, $"{key} in {lang}");
            Assert.Contains("{0}", values[0].GetProperty("value").GetString());
        }
    }
}

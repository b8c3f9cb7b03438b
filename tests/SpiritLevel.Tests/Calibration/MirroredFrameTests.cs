/*
 * Checks how the app handles a sensor whose axes are mirrored or swapped against the device.
 * FrameCheck.Suggest compares the pose shown with the reading and offers a SensorFix; the wizard
 * shows that offer in a panel, the fix button applies and saves it, and the settings can undo it.
 * The first tests work on the fixes as plain values, the later ones run the app from offer to undo
 * and from a saved preferences file.
 */
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Settings;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Calibration;

public class MirroredFrameTests
{
    private const string Panel = Wizard + "/" + MirroredFrameScript.PanelName;
    private const string FixButton = Panel + "/" + MirroredFrameScript.FixButtonName;
    private const string UndoButton = Content + "/" + SensorSettingsScript.ObjectName + "/" + SensorSettingsScript.UndoFixName;

    // the raw sample of each resting position the wizard shows
    private static readonly Dictionary<Orientation, Vector3> Raw = new()
    {
        [Orientation.FaceUp] = new(0, 0, -1),
        [Orientation.LandscapeLeft] = new(0, -1, 0),
        [Orientation.LandscapeRight] = new(0, 1, 0),
        [Orientation.PortraitUp] = new(1, 0, 0),
        [Orientation.PortraitDown] = new(-1, 0, 0),
    };

    /// <summary>
    /// The first three reverse one axis, the fourth swaps x and y, and the last two swap them with
    /// one sign reversed, a quarter turn. For LandscapeLeft, (0, -1, 0), the second gives (0, 1,
    /// 0), which is LandscapeRight, and the fourth gives (-1, 0, 0), which is PortraitDown.
    /// </summary>
    private static readonly Func<Vector3, Vector3>[] Mirrors =
    [
        v => new(-v.X, v.Y, v.Z), v => new(v.X, -v.Y, v.Z), v => new(v.X, v.Y, -v.Z),
        v => new(v.Y, v.X, v.Z), v => new(-v.Y, v.X, v.Z), v => new(v.Y, -v.X, v.Z),
    ];

    /// <summary>
    /// Pairs the five poses with the six mirrors, 30 rows. The mirror goes in as an index, which
    /// the test uses to look the function up again.
    /// </summary>
    public static TheoryData<Orientation, int> Cases()
    {
        var data = new TheoryData<Orientation, int>();
        foreach (Orientation pose in Raw.Keys)
            for (int m = 0; m < Mirrors.Length; m++) data.Add(pose, m);
        return data;
    }

    // whatever a mirror does to the pose shown, the fix offered (if the reading shows it) brings the pose back
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fix_offered_reads_the_device_as_it_rests(Orientation pose, int mirror)
    {
        Vector3 raw = Mirrors[mirror](Raw[pose]);
        // Suggest is given the converted reading, while the fix it returns is applied to the raw
        // sample. Face up with z reversed reads (0, 0, 1), and the fix has to bring back (0, 0,
        // -1).
        var (kind, fix) = FrameCheck.Suggest(pose, WizardDriver.Reading(raw));
        if (kind == FrameCheck.Kind.None)
        {
            // only a mirror that leaves this pose's reading as it is offers nothing
            Assert.True(Vector3.Distance(raw, Raw[pose]) < 1e-6f, $"{pose}, mirror {mirror}: nothing offered for {raw}");
            return;
        }
        Assert.True(Vector3.Distance(Raw[pose], fix.Apply(raw)) < 1e-6f, $"{pose}, mirror {mirror}: {kind} {fix.Format()} gives {fix.Apply(raw)}");
    }

    /// <summary>
    /// Valid texts must come back from Format unchanged, so the order of the letters and the place
    /// of "swap" are part of the stored form. A repeated letter, an unknown one and a comma between
    /// axes are refused.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("z", true)]
    [InlineData("xy,swap", true)]
    [InlineData("swap", true)]
    [InlineData("xx", false)]
    [InlineData("w", false)]
    [InlineData("x,y", false)]
    public void A_fix_is_kept_as_text_and_read_back(string text, bool valid)
    {
        Assert.Equal(valid, SensorFix.TryParse(text, out var fix));
        if (valid) Assert.Equal(text, fix.Format());
    }

    [Fact]
    public void Fixes_add_up_as_they_are_applied()
    {
        var v = new Vector3(0.1f, 0.2f, 0.3f);
        var first = new SensorFix(true, false, false, true);
        var second = new SensorFix(true, false, true, false);
        // Then has to give one fix equal to applying the left one first and the argument second;
        // the last line checks the opposite order. Exact equality works because changing signs and
        // swapping components does not round.
        Assert.Equal(second.Apply(first.Apply(v)), first.Then(second).Apply(v));
        Assert.Equal(first.Apply(first.Apply(v)), first.Then(first).Apply(v));
        Assert.Equal(first.Apply(second.Apply(v)), second.Then(first).Apply(v));
    }

    [Fact]
    public void A_device_on_its_back_read_face_down_is_said_fixed_on_request_only_and_undone_in_the_settings()
    {
        // the sensor's z comes out the other way round: lying on its back it reads (0, 0, 1)
        using var app = new TestApp(new Vector3(0, 0, 1)).Boot(40);
        app.OpenWizard();
        // The panel must still be hidden 30 frames after opening and be there after 70, so a
        // reading has to persist before the offer appears.
        app.Step(30);
        Assert.False(app.Obj(Panel).ActiveSelf);
        app.Step(40);
        Assert.True(app.Obj(Panel).ActiveSelf);
        Assert.Equal("The sensor reads this device as lying face down. If it lies on its back as the picture shows, the sensor's frame is mirrored.",
            app.Text(Panel + "/" + MirroredFrameScript.TextName));
        // said, not done: nothing changes until the user asks
        Assert.False(app.Interactable(CalibrateButton));
        Assert.True(app.Engine.Sensor.Fix.IsNone);
        Assert.Null(SavedPreferences.Peek(app.DataDir).SensorFixes);

        app.Press(FixButton);
        app.Step(40);
        Assert.False(app.Obj(Panel).ActiveSelf);
        Assert.Equal(Orientation.FaceUp, app.Core().Orientation);
        Assert.True(app.Interactable(CalibrateButton));
        // Fixes are stored under the sensor's name, here "test", so the entry belongs to that
        // sensor.
        Assert.Equal("z", SavedPreferences.Peek(app.DataDir).SensorFixes!["test"]);

        // Back leaves the wizard for the settings window, where the undo button shows as long as a
        // fix is in force.
        app.Back();
        app.Step(30);
        Assert.True(app.Obj(UndoButton).ActiveSelf);
        app.Press(UndoButton);
        app.Step();
        Assert.False(app.Obj(UndoButton).ActiveSelf);
        Assert.True(app.Engine.Sensor.Fix.IsNone);
        // Undoing the last fix removes the whole entry, leaving null as before the fix and not an
        // empty table.
        Assert.Null(SavedPreferences.Peek(app.DataDir).SensorFixes);
    }

    [Fact]
    public void A_kept_fix_is_applied_from_the_first_frame_of_the_next_start()
    {
        // Declared before the app and so disposed after it: the app has shut down by the time its
        // data folder goes.
        using var folder = new SpiritLevel.Tests.Sensors.TempFolder();
        // Has to be written before the app is constructed, since the test is about a fix found at
        // startup.
        File.WriteAllText(Path.Combine(folder.Path, PreferencesFile.FileName), "{ \"sensorFixes\": { \"test\": \"z\" } }");
        using var app = new TestApp(new Vector3(0, 0, 1), dataDir: folder.Path).Boot(40);
        Assert.Equal(Orientation.FaceUp, app.Core().Orientation);
        Assert.Equal(new Vector3(0, 0, -1), app.Engine.Sensor.Current);
    }
}

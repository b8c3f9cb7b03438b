using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Calibration.WizardDriver;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Calibration;

/// <summary>
/// The wizard walked by a headless script through the command line, with the simulated device: a sensor
/// mounted 2 degrees off in the case, first on a surface tilted by 1 degree, then on a level one.
/// </summary>
public sealed class CalibrationScriptTests : IDisposable
{
    private static readonly string[] Poses = ["FaceUp", "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown"];

    private const int FirstStepFrame = 100;
    private const int FramesPerOrientation = 800;
    private const int CloseFrame = FirstStepFrame + 5 * FramesPerOrientation + 250;

    private readonly string folder = Directory.CreateTempSubdirectory("spirit-level-calibration-script-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string Path_(string name) => Path.Combine(folder, name);

    /// <summary>The script that walks the whole wizard: each placement, then the same turned through 180 degrees.</summary>
    private static string WizardScript(string finishedDump, string backDump)
    {
        var s = new StringBuilder();
        s.AppendLine("0 pose LandscapeLeft");
        s.AppendLine("50 press " + SettingsButton);
        s.AppendLine("52 press " + CalibrateOpenButton);
        for (int k = 0; k < 5; k++)
        {
            int b = FirstStepFrame + k * FramesPerOrientation;
            s.AppendLine($"{b} pose {Poses[k]}");
            s.AppendLine($"{b + 50} press {CalibrateButton}");
            // turned while the wizard pauses after the first placement
            s.AppendLine($"{b + 400} turn");
            s.AppendLine($"{b + 450} press {CalibrateButton}");
        }
        // the last measurement ends about 310 frames after its press; the closing text shows for 3 s
        s.AppendLine($"{CloseFrame - 150} dump {finishedDump}");
        s.AppendLine($"{CloseFrame - 2} dump {backDump}");
        s.AppendLine($"{CloseFrame} press {CloseButton}");
        return s.ToString();
    }

    private static string ReadingsScript(Func<string, string> dumpOf)
    {
        var s = new StringBuilder();
        for (int k = 0; k < Poses.Length; k++)
        {
            s.AppendLine($"{k * 100} pose {Poses[k]}");
            s.AppendLine($"{k * 100 + 60} dump {dumpOf(Poses[k])}");
        }
        return s.ToString();
    }

    private int Run(string script, string dataDir, string surface, string misalign, int frames)
    {
        string scriptFile = Path_("script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptFile, script);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SpiritLevel.Desktop.Cli.Run(
            ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--sensor", "sim", "--sim-misalign", misalign,
             "--sim-surface", surface, "--script", scriptFile, "--data-dir", dataDir, "--dump", Path_("final.json")], output, error);
        Assert.True(code == 0, error.ToString());
        return code;
    }

    private static JsonElement Dump(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    private static JsonElement Object(JsonElement dump, string path)
    {
        foreach (var o in dump.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new Xunit.Sdk.XunitException($"no {path} in the dump");
    }

    /// <summary>The calibration the core should derive for a pose from the simulated device's own samples.</summary>
    private static Vector3 ExpectedFor(string pose, string surface, string misalign)
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(surface, misalign));
        device.SetPose(pose);
        device.BeginFrame(0);
        Vector3 first = device.Current;
        device.TurnAround();
        device.BeginFrame(0);
        Vector3 second = device.Current;
        return ExpectedCalibration(Reading(first), Reading(second), edge: pose != "FaceUp");
    }

    private static Vector3[] Calibrations(SpiritLevel.State.GameState file) =>
        [file.CalibrateFaceUpVector, file.CalibrateLandscapeLeftVector, file.CalibrateLandscapeRightVector, file.CalibratePortraitUpVector, file.CalibratePortraitDownVector];

    [Fact]
    public void A_scripted_run_walks_the_wizard_and_the_settings_file_holds_the_five_calibrations()
    {
        string dataDir = Path_("data");
        Run(WizardScript(Path_("finished.json"), Path_("back.json")), dataDir, "1", "2", CloseFrame + 5);

        var finished = Dump(Path_("finished.json"));
        Assert.True(finished.GetProperty("flags").GetProperty("calibrating").GetBoolean());
        Assert.True(Object(finished, Wizard).GetProperty("active").GetBoolean());
        string closing = Object(finished, WizardText).GetProperty("text").GetString()!;
        Assert.StartsWith("Calibration finished.", Flat(closing));

        var back = Dump(Path_("back.json"));
        Assert.False(Object(back, Wizard).GetProperty("active").GetBoolean());
        Assert.True(Object(back, Window).GetProperty("active").GetBoolean());
        Assert.True(back.GetProperty("flags").GetProperty("windowOpen").GetBoolean());
        Assert.False(back.GetProperty("flags").GetProperty("calibrating").GetBoolean());

        var saved = Calibrations(ReadSettingsFile(dataDir));
        for (int k = 0; k < 5; k++)
        {
            AssertClose(ExpectedFor(Poses[k], "1", "2"), saved[k]);
            if (k > 0) Assert.Equal(0f, saved[k].Z);
        }
    }

    public static TheoryData<string, string[]> Misalignments => new()
    {
        // about the screen normal the edges read 2 degrees off and lying flat is not affected
        { "2", ["0.0", "2.0", "2.0", "2.0", "2.0"] },
        // about the screen's x axis lying flat reads 2 degrees off too (the edges' calibrations correct only a turn in the screen)
        { "2,x", ["2.0", null!, null!, null!, null!] },
    };

    [Theory]
    [MemberData(nameof(Misalignments))]
    public void After_calibrating_on_a_tilted_surface_a_level_surface_reads_zero_in_every_orientation(string misalign, string[] before)
    {
        string dataDir = Path_("data");
        string Dump(string stage, string pose) => Path_($"{stage}-{pose}.json");
        Run(ReadingsScript(p => Dump("before", p)), dataDir, "0", misalign, 500);
        Run(WizardScript(Path_("finished.json"), Path_("back.json")), dataDir, "1", misalign, CloseFrame + 5);
        Run(ReadingsScript(p => Dump("after", p)), dataDir, "0", misalign, 500);

        for (int k = 0; k < Poses.Length; k++)
        {
            if (before[k] is not { } reading) continue;
            string panel = Poses[k].StartsWith("Portrait", StringComparison.Ordinal)
                ? ControlPaths.VerticalAnglePanel + "/" : ControlPaths.AnglePanel + "/";
            var beforeDump = CalibrationScriptTests.Dump(Dump("before", Poses[k]));
            var afterDump = CalibrationScriptTests.Dump(Dump("after", Poses[k]));
            Assert.Equal(Poses[k], afterDump.GetProperty("core").GetProperty("orientation").GetString());
            string[] beforeTexts = [Text(beforeDump, panel + "AngleText"), Text(beforeDump, panel + "Angle2Text")];
            Assert.Contains(reading, beforeTexts);
            Assert.Equal("0.0", Text(afterDump, panel + "AngleText"));
            Assert.Equal("0.0", Text(afterDump, panel + "Angle2Text"));
        }
    }

    private static string Text(JsonElement dump, string path) => Object(dump, path).GetProperty("text").GetString()!;
}

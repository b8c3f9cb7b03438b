using System.Formats.Nrbf;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Records;

/// <summary>Paths, tilts and an independent reader of the second state file for the record tests.</summary>
internal static class RecordsFixture
{
    public const string Panel = ControlPaths.AnglePanel + "/";
    public const string RecordButton = Panel + "RecordButton";
    public const string HoldButton = Panel + "HoldButton";
    public const string ZeroButton = Panel + "ZeroReferenceButton";
    public const string VerticalPanel = ControlPaths.VerticalAnglePanel + "/";
    public const string VerticalRecordButton = VerticalPanel + "VerticalRecordButton";
    public const string ListButton = ControlPaths.RecordListButton;
    public const string Window = ControlPaths.RecordList;
    public const string CloseButton = Window + "/CloseButton";
    public const string ScrollView = Window + "/ScrollView";
    public const string Content = ScrollView + "/Viewport/Content";
    public const string EffectPanel = ControlPaths.NewRecordPanel;
    public const string ModeButton = Panel + "ModeButton";

    public static string Row(int k) => Content + "/Record" + k + "Panel";

    /// <summary>Stands the device on its landscape-left edge, rolled by <paramref name="degrees"/>, and lets the average settle.</summary>
    public static void Roll(this TestApp app, float degrees, int frames = 40)
    {
        float r = degrees * MathF.PI / 180f;
        app.Settle(MathF.Sin(r), -MathF.Cos(r), 0, frames);
    }

    /// <summary>The readout as shown now: main angle, second angle, unit.</summary>
    public static (string Main, string Second, string Unit) Readout(this TestApp app) =>
        (app.Text(Panel + "AngleText"), app.Text(Panel + "Angle2Text"), app.Text(Panel + "UnitText"));

    /// <summary>Takes a record with the horizontal record button and returns the readout it froze.</summary>
    public static (string Main, string Second, string Unit) TakeRecord(this TestApp app)
    {
        var shown = app.Readout();
        app.Press(RecordButton);
        return shown;
    }

    /// <summary>One measurement as the second state file holds it.</summary>
    public sealed record StoredRecord(string DateTime, string Orientation, string Main, string Second, string Unit,
        bool RightDir, bool LeftDir, bool UpDir, bool DownDir, string MainRelative, string SecondRelative);

    /// <summary>Reads the used records of the second state file with the NRBF decoder alone, oldest first.</summary>
    public static IReadOnlyList<StoredRecord> StoredRecords(this TestApp app)
    {
        using var file = File.OpenRead(Path.Combine(app.DataDir, "orvx2v1.gd"));
        var root = (ClassRecord)NrbfDecoder.Decode(file);
        Assert.Equal("Game2State", root.TypeName.FullName);
        int used = root.GetInt32("RecordListIndex");
        var list = root.GetClassRecord("RecordList")!;
        Assert.Equal(10, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        var records = new List<StoredRecord>();
        for (int i = 0; i < used; i++)
        {
            var item = (ClassRecord)items[i]!;
            Assert.Equal("RecordItem", item.TypeName.FullName);
            records.Add(new StoredRecord(
                Text(item, "RecordDateTime"), Text(item, "Orientation"), Text(item, "MainAngle"), Text(item, "SecondAngle"),
                Text(item, "Unit"), Flag(item, "MainRightDir"), Flag(item, "MainLeftDir"), Flag(item, "SecondUpDir"),
                Flag(item, "SecondDownDir"), Text(item, "MainZeroRelative"), Text(item, "SecondZeroRelative")));
        }
        return records;
    }

    public static bool FileExists(this TestApp app) => File.Exists(Path.Combine(app.DataDir, "orvx2v1.gd"));

    private static string Text(ClassRecord item, string property) => item.GetString(Backing(property)) ?? "";
    private static bool Flag(ClassRecord item, string property) => item.GetBoolean(Backing(property));
    private static string Backing(string property) => "<" + property + ">k__BackingField";
}

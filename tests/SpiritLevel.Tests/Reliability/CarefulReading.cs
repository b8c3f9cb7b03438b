using System.Globalization;
using SpiritLevel.Alerts;
using SpiritLevel.Core;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>
/// What a careful reader keeps of the values a state file's stream validly holds (as <see cref="StateGraphLeaves"/>
/// reads them): every value as it stands, except those the app cannot use, which become its documented defaults:
/// texts longer than the limit, names outside their vocabulary, non-finite offsets and vector components, alert
/// angles off the editor's whole degrees, beep counts out of range, negative or non-finite rating counters, and a
/// record list out of order (its measurements, newest ten, at the front; the index counts them).
/// </summary>
internal static class CarefulReading
{
    private static readonly string[] RecordTexts =
        [nameof(RecordItem.RecordDateTime), nameof(RecordItem.Orientation), nameof(RecordItem.MainAngle), nameof(RecordItem.SecondAngle),
         nameof(RecordItem.Unit), nameof(RecordItem.MainZeroRelative), nameof(RecordItem.SecondZeroRelative)];

    private static readonly string[] RecordFlags =
        [nameof(RecordItem.MainRightDir), nameof(RecordItem.MainLeftDir), nameof(RecordItem.SecondUpDir), nameof(RecordItem.SecondDownDir)];

    /// <summary>The loaded record's leaves that the stream's leaves call for, by path.</summary>
    public static Dictionary<string, string> Expected(StateFileKind kind, IReadOnlyDictionary<string, string> stream)
    {
        var fresh = StateGraphLeaves.OfRecord(kind.NewRecord());
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, value) in stream)
        {
            if (kind == StateFileKind.References && path.StartsWith(".RecordList", StringComparison.Ordinal)) continue;
            expected[path] = Mend(kind, path, KeptText(value, fresh.GetValueOrDefault(path, Text(""))), fresh);
        }
        if (kind == StateFileKind.References) AddRecordList(stream, expected);
        return expected;
    }

    private static string KeptText(string value, string fallback) =>
        value.StartsWith('"') && value.Length - 2 > StateFileReader.MaxTextLength ? fallback : value;

    private static string Mend(StateFileKind kind, string path, string value, Dictionary<string, string> fresh)
    {
        bool vectorPart = path.EndsWith(".x", StringComparison.Ordinal) || path.EndsWith(".y", StringComparison.Ordinal) || path.EndsWith(".z", StringComparison.Ordinal);
        if (StateGraphLeaves.IsNonFinite(value) && (vectorPart || path is ".CurrentAngleOffset" or ".CurrentAngle2Offset")) return "0";
        if (kind == StateFileKind.Settings)
        {
            string text = value.Trim('"');
            switch (path)
            {
                case ".Mode": return UnitModes.IsStoredName(text) ? value : Text("DegToggle");
                case ".BubbleColor": return BubbleColors.IsStoredName(text) ? value : Text("YellowToggle");
                case ".OrientationType": return OrientationTypes.IsStoredName(text) ? value : Text("AutomaticToggle");
                case ".SoundAngleList.Count": return Text(Math.Max(Number(value), GameState.DefaultAlertAngles.Count));
            }
            if (ListElement(path, ".SoundAngleList", out int place, out string member))
            {
                if (member == nameof(SoundAngleItem.Angle))
                {
                    float angle = Single(value);
                    return Text(float.IsNaN(angle) ? GameState.DefaultAlertAngles.ElementAtOrDefault(place)
                        : Math.Clamp(MathF.Round(angle, MidpointRounding.AwayFromZero), AngleSoundPanelScript.MinAngle, AngleSoundPanelScript.MaxAngle));
                }
                if (member == nameof(SoundAngleItem.SoundCount)) return Text(Math.Clamp(Number(value), 0, SoundAngleItem.FullSoundCount));
            }
        }
        if (kind == StateFileKind.Rating && path is ".RateElapsedTime" or ".RateRequestTime")
            return float.IsFinite(Single(value)) && Single(value) >= 0 ? value : fresh[path];
        return value;
    }

    /// <summary>The record list as read (elements not of the record's class, and missing members, blank), then put in order.</summary>
    private static void AddRecordList(IReadOnlyDictionary<string, string> stream, Dictionary<string, string> expected)
    {
        var records = new List<Dictionary<string, string>>();
        int count = stream.TryGetValue(".RecordList.Count", out var n) ? Number(n) : Game2State.RecordCapacity;
        for (int i = 0; i < count; i++)
        {
            var record = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in RecordTexts) record[name] = KeptText(stream.GetValueOrDefault($".RecordList[{i}].{name}", Text("")), Text(""));
            foreach (var name in RecordFlags) record[name] = stream.GetValueOrDefault($".RecordList[{i}].{name}", "false");
            records.Add(record);
        }
        int index = stream.TryGetValue(".RecordListIndex", out var stored) ? Number(stored) : 0;
        bool inOrder = records.Count == Game2State.RecordCapacity && index >= 0 && index <= records.Count
            && records.Select((r, i) => IsBlank(r) == i >= index).All(ok => ok);
        if (!inOrder)
        {
            var measurements = records.Where(r => !IsBlank(r)).ToList();
            records = measurements.Skip(Math.Max(0, measurements.Count - Game2State.RecordCapacity)).ToList();
            index = records.Count;
            while (records.Count < Game2State.RecordCapacity) records.Add(Blank());
        }
        expected[".RecordList.Count"] = Text(records.Count);
        expected[".RecordListIndex"] = Text(index);
        for (int i = 0; i < records.Count; i++)
            foreach (var (name, value) in records[i]) expected[$".RecordList[{i}].{name}"] = value;
    }

    private static Dictionary<string, string> Blank()
    {
        var record = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in RecordTexts) record[name] = Text("");
        foreach (var name in RecordFlags) record[name] = "false";
        return record;
    }

    private static bool IsBlank(Dictionary<string, string> record) =>
        RecordTexts.All(t => record[t] == Text("")) && RecordFlags.All(f => record[f] == "false");

    /// <summary>".List[3].Member" as place 3 and "Member".</summary>
    private static bool ListElement(string path, string list, out int place, out string member)
    {
        place = -1;
        member = "";
        if (!path.StartsWith(list + "[", StringComparison.Ordinal)) return false;
        int close = path.IndexOf(']', list.Length);
        if (close < 0 || close + 2 > path.Length) return false;
        place = int.Parse(path.AsSpan(list.Length + 1, close - list.Length - 1), CultureInfo.InvariantCulture);
        member = path[(close + 2)..];
        return true;
    }

    private static float Single(string text) => float.Parse(text, CultureInfo.InvariantCulture);
    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Text(string s) => "\"" + s + "\"";
}

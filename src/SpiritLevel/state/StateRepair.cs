using SpiritLevel.Core;

namespace SpiritLevel.State;

/// <summary>
/// Restores the invariants the other components rely on in a loaded record. Valid values are never changed; every
/// change is described in the notes.
/// </summary>
internal static class StateRepair
{
    public static void Repair(GameState s, List<string> notes)
    {
        int alerts = s.SoundAngleList.Count;
        if (alerts < GameState.DefaultAlertAngles.Count)
        {
            for (int place = alerts; place < GameState.DefaultAlertAngles.Count; place++)
                s.SoundAngleList.Add(GameState.DefaultAlertAt(place));
            notes.Add($"SoundAngleList had {alerts} alerts, padded to {s.SoundAngleList.Count}");
        }
        for (int place = 0; place < s.SoundAngleList.Count; place++)
            Alert(s.SoundAngleList[place], place, notes);
        s.Mode = KnownName(s.Mode, UnitModes.IsStoredName, UnitMode.Degrees.ToStoredName(), nameof(s.Mode), notes);
        s.BubbleColor = KnownName(s.BubbleColor, BubbleColors.IsStoredName, BubbleColor.Yellow.ToStoredName(), nameof(s.BubbleColor), notes);
        s.OrientationType = KnownName(s.OrientationType, OrientationTypes.IsStoredName, OrientationType.Automatic.ToStoredName(), nameof(s.OrientationType), notes);
        s.CurrentAngleOffset = FiniteNumber(s.CurrentAngleOffset, 0, nameof(s.CurrentAngleOffset), notes);
        s.CurrentAngle2Offset = FiniteNumber(s.CurrentAngle2Offset, 0, nameof(s.CurrentAngle2Offset), notes);
        foreach (var o in StoredVectors.CalibrationOrder)
            Finite(StoredVectors.Calibration(s, o), StoredVectors.CalibrationMember(o), notes);
    }

    public static void Repair(Game2State s, List<string> notes)
    {
        foreach (var p in StoredVectors.ZeroReferenceOrder)
            Finite(StoredVectors.ZeroReference(s, p), StoredVectors.ZeroReferenceMember(p), notes);
        RecordList(s, notes);
    }

    public static void Repair(Game3State s, List<string> notes)
    {
        var fresh = new Game3State();
        s.RateElapsedTime = Counter(s.RateElapsedTime, fresh.RateElapsedTime, nameof(s.RateElapsedTime), notes);
        s.RateRequestTime = Counter(s.RateRequestTime, fresh.RateRequestTime, nameof(s.RateRequestTime), notes);
    }

    /// <summary>An alert angle the editor can show and step: a whole degree within its range; beeps left within 0 to a full count.</summary>
    private static void Alert(SoundAngleItem alert, int place, List<string> notes)
    {
        float angle = alert.Angle;
        float repaired = float.IsNaN(angle)
            ? GameState.DefaultAlertAt(place).Angle
            : Math.Clamp(MathF.Round(angle, MidpointRounding.AwayFromZero), SoundAngleItem.MinAngle, SoundAngleItem.MaxAngle);
        if (!repaired.Equals(angle))
        {
            notes.Add($"SoundAngleList[{place}].Angle {angle} is not a whole degree from {SoundAngleItem.MinAngle} to {SoundAngleItem.MaxAngle}, now {repaired}");
            alert.Angle = repaired;
        }
        int count = alert.SoundCount;
        if (count is < 0 or > SoundAngleItem.FullSoundCount)
        {
            alert.SoundCount = Math.Clamp(count, 0, SoundAngleItem.FullSoundCount);
            notes.Add($"SoundAngleList[{place}].SoundCount {count} is outside 0 to {SoundAngleItem.FullSoundCount}, now {alert.SoundCount}");
        }
    }

    private static string KnownName(string name, Func<string?, bool> isKnown, string fallback, string member, List<string> notes)
    {
        if (isKnown(name))
            return name;
        notes.Add($"{member} \"{name}\" is not one of its names, now {fallback}");
        return fallback;
    }

    private static float FiniteNumber(float value, float fallback, string member, List<string> notes)
    {
        if (float.IsFinite(value))
            return value;
        notes.Add($"{member} {value} is not finite, now {fallback}");
        return fallback;
    }

    /// <summary>A time counter: finite and never negative.</summary>
    private static float Counter(float value, float fallback, string member, List<string> notes)
    {
        if (float.IsFinite(value) && value >= 0)
            return value;
        notes.Add($"{member} {value} is not a finite count of 0 or more, now {fallback}");
        return fallback;
    }

    /// <summary>
    /// Exactly ten entries, the measurements at the front in their stored order (the newest ten if there are more) and
    /// blanks after them; the index counts them. A stored index that disagrees with the entries is not trusted: out of
    /// range it would hide saved measurements or show blanks as measurements.
    /// </summary>
    private static void RecordList(Game2State s, List<string> notes)
    {
        const int capacity = Game2State.RecordCapacity;
        List<RecordItem> stored = s.RecordList;
        int index = s.RecordListIndex;
        if (IsInOrder(stored, index))
            return;

        var measurements = stored.FindAll(r => !r.IsBlank());
        int first = Math.Max(0, measurements.Count - capacity);
        var kept = measurements.GetRange(first, measurements.Count - first);
        kept.Capacity = capacity;
        s.RecordListIndex = kept.Count;
        while (kept.Count < capacity)
            kept.Add(new RecordItem());

        s.RecordList = kept;
        notes.Add($"RecordList had {stored.Count} entries with RecordListIndex {index}, now {capacity} with {measurements.Count} measurements"
            + (first > 0 ? $" (the {first} oldest dropped)" : ""));
    }

    private static bool IsInOrder(List<RecordItem> records, int index)
    {
        if (records.Count != Game2State.RecordCapacity || index < 0 || index > records.Count)
            return false;
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].IsBlank() == i < index)
                return false;
        }
        return true;
    }

    private static void Finite(SerializableVector3 v, string name, List<string> notes)
    {
        if (float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z))
            return;
        notes.Add($"{name} {v} had a non-finite component");
        v.x = float.IsFinite(v.x) ? v.x : 0;
        v.y = float.IsFinite(v.y) ? v.y : 0;
        v.z = float.IsFinite(v.z) ? v.z : 0;
    }
}

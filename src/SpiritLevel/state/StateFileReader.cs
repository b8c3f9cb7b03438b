using System.Formats.Nrbf;
using Names = SpiritLevel.State.StateStreamNames;

namespace SpiritLevel.State;

/// <summary>
/// Reads the state files' MS-NRBF streams back into records, matching classes by name (any library) and members by
/// name. A member that is missing, null where the record has no null, or of another type keeps its new value; each
/// such substitution is reported in the notes so the caller can log it.
/// </summary>
internal static class StateFileReader
{
    /// <summary>Longest list accepted; far beyond anything the app stores, it keeps a forged length from allocating gigabytes.</summary>
    internal const int MaxListLength = 4096;

    /// <summary>
    /// Longest text accepted: the longest the app writes is a date of some twenty characters. A longer one is repaired
    /// to its default, since laying out thousands of characters per row would stall every frame of the record list.
    /// </summary>
    internal const int MaxTextLength = 64;

    public static GameState ReadGameState(Stream stream, List<string> notes)
    {
        var src = new Members(DecodeRoot(stream, Names.GameState), Names.GameState, notes);
        var s = new GameState();
        s.CurrentAngleOffset = src.Single(nameof(s.CurrentAngleOffset), s.CurrentAngleOffset);
        s.CurrentAngle2Offset = src.Single(nameof(s.CurrentAngle2Offset), s.CurrentAngle2Offset);
        s.Mode = src.Text(nameof(s.Mode), s.Mode);
        s.BubbleColor = src.Text(nameof(s.BubbleColor), s.BubbleColor);
        s.OrientationType = src.Text(nameof(s.OrientationType), s.OrientationType);
        s.ScreenOn = src.Flag(nameof(s.ScreenOn), s.ScreenOn);
        s.BeepEnabled = src.Flag(nameof(s.BeepEnabled), s.BeepEnabled);
        s.SoundAngleList = src.List(nameof(s.SoundAngleList), Names.SoundAngleItem, ReadSoundAngleItem, GameState.DefaultAlertAt)
            ?? s.SoundAngleList;
        s.CalibrateFaceUpVector = src.Vector(nameof(s.CalibrateFaceUpVector));
        s.CalibrateLandscapeLeftVector = src.Vector(nameof(s.CalibrateLandscapeLeftVector));
        s.CalibrateLandscapeRightVector = src.Vector(nameof(s.CalibrateLandscapeRightVector));
        s.CalibratePortraitUpVector = src.Vector(nameof(s.CalibratePortraitUpVector));
        s.CalibratePortraitDownVector = src.Vector(nameof(s.CalibratePortraitDownVector));
        s.VersionNumber = src.Number(nameof(s.VersionNumber), s.VersionNumber);
        s.Version = src.Text(nameof(s.Version), s.Version);
        return s;
    }

    public static Game2State ReadGame2State(Stream stream, List<string> notes)
    {
        var src = new Members(DecodeRoot(stream, Names.Game2State), Names.Game2State, notes);
        var s = new Game2State();
        s.ZeroReferenceLandscapeLeftVector = src.Vector(nameof(s.ZeroReferenceLandscapeLeftVector));
        s.ZeroReferenceLandscapeRightVector = src.Vector(nameof(s.ZeroReferenceLandscapeRightVector));
        s.ZeroReferenceLandscapeFaceUpVector = src.Vector(nameof(s.ZeroReferenceLandscapeFaceUpVector));
        s.ZeroReferencePortraitUpVector = src.Vector(nameof(s.ZeroReferencePortraitUpVector));
        s.ZeroReferencePortraitDownVector = src.Vector(nameof(s.ZeroReferencePortraitDownVector));
        s.ZeroReferencePortraitFaceUpVector = src.Vector(nameof(s.ZeroReferencePortraitFaceUpVector));
        s.IsEnabledRefLandscapeLeft = src.Flag(nameof(s.IsEnabledRefLandscapeLeft), s.IsEnabledRefLandscapeLeft);
        s.IsEnabledRefLandscapeRight = src.Flag(nameof(s.IsEnabledRefLandscapeRight), s.IsEnabledRefLandscapeRight);
        s.IsEnabledRefPortraitUp = src.Flag(nameof(s.IsEnabledRefPortraitUp), s.IsEnabledRefPortraitUp);
        s.IsEnabledRefPortraitDown = src.Flag(nameof(s.IsEnabledRefPortraitDown), s.IsEnabledRefPortraitDown);
        s.ReferenceOrientation = src.Text(nameof(s.ReferenceOrientation), s.ReferenceOrientation);
        s.VerticalReferenceOrientation = src.Text(nameof(s.VerticalReferenceOrientation), s.VerticalReferenceOrientation);
        s.RecordList = src.List(nameof(s.RecordList), Names.RecordItem, ReadRecordItem, _ => new RecordItem())
            ?? s.RecordList;
        s.RecordListIndex = src.Number(nameof(s.RecordListIndex), s.RecordListIndex);
        return s;
    }

    public static Game3State ReadGame3State(Stream stream, List<string> notes)
    {
        var src = new Members(DecodeRoot(stream, Names.Game3State), Names.Game3State, notes);
        var s = new Game3State();
        s.IsRated = src.Flag(nameof(s.IsRated), s.IsRated);
        s.RateElapsedTime = src.Single(nameof(s.RateElapsedTime), s.RateElapsedTime);
        s.RateRequestTime = src.Single(nameof(s.RateRequestTime), s.RateRequestTime);
        return s;
    }

    // the stream names of the properties' backing fields, made once
    private static readonly string RecordDateTimeField = Names.BackingField(nameof(RecordItem.RecordDateTime));
    private static readonly string OrientationField = Names.BackingField(nameof(RecordItem.Orientation));
    private static readonly string MainAngleField = Names.BackingField(nameof(RecordItem.MainAngle));
    private static readonly string SecondAngleField = Names.BackingField(nameof(RecordItem.SecondAngle));
    private static readonly string UnitField = Names.BackingField(nameof(RecordItem.Unit));
    private static readonly string MainRightDirField = Names.BackingField(nameof(RecordItem.MainRightDir));
    private static readonly string MainLeftDirField = Names.BackingField(nameof(RecordItem.MainLeftDir));
    private static readonly string SecondUpDirField = Names.BackingField(nameof(RecordItem.SecondUpDir));
    private static readonly string SecondDownDirField = Names.BackingField(nameof(RecordItem.SecondDownDir));
    private static readonly string MainZeroRelativeField = Names.BackingField(nameof(RecordItem.MainZeroRelative));
    private static readonly string SecondZeroRelativeField = Names.BackingField(nameof(RecordItem.SecondZeroRelative));
    private static readonly string AngleField = Names.BackingField(nameof(SoundAngleItem.Angle));
    private static readonly string EnabledAngleField = Names.BackingField(nameof(SoundAngleItem.EnabledAngle));
    private static readonly string SoundCountField = Names.BackingField(nameof(SoundAngleItem.SoundCount));

    private static RecordItem ReadRecordItem(Members src)
    {
        var r = new RecordItem();
        r.RecordDateTime = src.Text(RecordDateTimeField, r.RecordDateTime);
        r.Orientation = src.Text(OrientationField, r.Orientation);
        r.MainAngle = src.Text(MainAngleField, r.MainAngle);
        r.SecondAngle = src.Text(SecondAngleField, r.SecondAngle);
        r.Unit = src.Text(UnitField, r.Unit);
        r.MainRightDir = src.Flag(MainRightDirField, r.MainRightDir);
        r.MainLeftDir = src.Flag(MainLeftDirField, r.MainLeftDir);
        r.SecondUpDir = src.Flag(SecondUpDirField, r.SecondUpDir);
        r.SecondDownDir = src.Flag(SecondDownDirField, r.SecondDownDir);
        r.MainZeroRelative = src.Text(MainZeroRelativeField, r.MainZeroRelative);
        r.SecondZeroRelative = src.Text(SecondZeroRelativeField, r.SecondZeroRelative);
        return r;
    }

    private static SoundAngleItem ReadSoundAngleItem(Members src)
    {
        var a = new SoundAngleItem();
        a.Angle = src.Single(AngleField, a.Angle);
        a.EnabledAngle = src.Flag(EnabledAngleField, a.EnabledAngle);
        a.SoundCount = src.Number(SoundCountField, a.SoundCount);
        return a;
    }

    private static ClassRecord DecodeRoot(Stream stream, string expectedClass)
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord record || !IsClass(record, expectedClass))
            throw new StateFileException($"the stream holds {root.TypeName.FullName}, not {expectedClass}");
        return record;
    }

    /// <summary>Matches a class by its full name in any library, or by its name without namespace.</summary>
    private static bool IsClass(ClassRecord record, string fullName)
    {
        string recorded = record.TypeName.FullName;
        if (recorded == fullName)
            return true;
        int dot = fullName.LastIndexOf('.');
        return dot >= 0 && recorded == fullName[(dot + 1)..];
    }

    /// <summary>
    /// Typed reading of one class record's members, with the new value for anything unusable. Where it sits in
    /// the file (for the notes) is only spelled out when a note is written.
    /// </summary>
    private readonly struct Members(ClassRecord record, string path, List<string> notes, int index = -1)
    {
        private string owner => index < 0 ? path : $"{path}[{index}]";

        public float Single(string name, float fallback) => Get(name, fallback, static (r, n) => r.GetSingle(n));

        public int Number(string name, int fallback) => Get(name, fallback, static (r, n) => r.GetInt32(n));

        public bool Flag(string name, bool fallback) => Get(name, fallback, static (r, n) => r.GetBoolean(n));

        public string Text(string name, string fallback)
        {
            string? text = Get<string?>(name, fallback, static (r, n) => r.GetString(n));
            if (text is null)
                return Null(name, fallback);
            if (text.Length <= MaxTextLength)
                return text;
            notes.Add($"{owner}.{name} is {text.Length} characters long, more than {MaxTextLength}");
            return fallback;
        }

        public SerializableVector3 Vector(string name)
        {
            ClassRecord? vector = Object(name, Names.Vector);
            if (vector is null)
                return new SerializableVector3(0, 0, 0);
            var src = new Members(vector, owner + "." + name, notes);
            return new SerializableVector3(src.Single("x", 0), src.Single("y", 0), src.Single("z", 0));
        }

        /// <summary>The elements of a stored list, or null when the list itself is unusable; null or foreign elements become <paramref name="blank"/> of their place.</summary>
        public List<T>? List<T>(string name, string elementClass, Func<Members, T> read, Func<int, T> blank)
        {
            ClassRecord? list = Object(name, null);
            if (list is null)
                return null;
            string listPath = owner + "." + name;
            var listMembers = new Members(list, listPath, notes);
            SerializationRecord?[]? items = listMembers.Array(Names.ListItems);
            if (items is null)
                return null;
            int size = listMembers.Number(Names.ListSize, items.Length);
            if (size < 0 || size > items.Length)
            {
                // a damaged count must not drop the elements the array still holds: they fill it from the front
                int filled = 0;
                while (filled < items.Length && items[filled] is not null)
                    filled++;
                notes.Add($"{owner}.{name} claims {size} elements in an array of {items.Length}; took the {filled} it holds");
                size = filled;
            }

            var result = new List<T>(size);
            for (int i = 0; i < size; i++)
            {
                if (items[i] is ClassRecord element && IsClass(element, elementClass))
                {
                    result.Add(read(new Members(element, listPath, notes, i)));
                }
                else
                {
                    notes.Add($"{owner}.{name}[{i}] is not a {elementClass}");
                    result.Add(blank(i));
                }
            }
            return result;
        }

        private SerializationRecord?[]? Array(string name)
        {
            if (!Present(name))
                return null;
            SerializationRecord? value;
            try
            {
                value = record.GetSerializationRecord(name);
            }
            catch (InvalidOperationException)
            {
                value = null;
            }
            switch (value)
            {
                case SZArrayRecord<SerializationRecord> objects when objects.Length <= MaxListLength:
                    return objects.GetArray();
                case SZArrayRecord<ClassRecord> classes when classes.Length <= MaxListLength:
                    return classes.GetArray();
                case SZArrayRecord<SerializationRecord> or SZArrayRecord<ClassRecord>:
                    throw new StateFileException($"{owner}.{name} is longer than {MaxListLength}");
                default:
                    notes.Add($"{owner}.{name} is not an object array");
                    return null;
            }
        }

        private ClassRecord? Object(string name, string? expectedClass)
        {
            if (!Present(name))
                return null;
            ClassRecord? value;
            try
            {
                value = record.GetClassRecord(name);
            }
            catch (InvalidOperationException)
            {
                notes.Add($"{owner}.{name} is not an object");
                return null;
            }
            if (value is null)
                return Null<ClassRecord?>(name, null);
            if (expectedClass is not null && !IsClass(value, expectedClass))
            {
                notes.Add($"{owner}.{name} is a {value.TypeName.FullName}, not a {expectedClass}");
                return null;
            }
            return value;
        }

        private T Get<T>(string name, T fallback, Func<ClassRecord, string, T> get)
        {
            if (!Present(name))
                return fallback;
            try
            {
                return get(record, name);
            }
            catch (InvalidOperationException)
            {
                notes.Add($"{owner}.{name} has an unexpected type");
                return fallback;
            }
        }

        private bool Present(string name)
        {
            if (record.HasMember(name))
                return true;
            notes.Add($"{owner}.{name} is missing");
            return false;
        }

        private T Null<T>(string name, T fallback)
        {
            notes.Add($"{owner}.{name} was null");
            return fallback;
        }
    }
}

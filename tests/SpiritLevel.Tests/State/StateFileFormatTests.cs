using System.Formats.Nrbf;

namespace SpiritLevel.Tests.State;

using SpiritLevel.State;

public class StateFileFormatTests
{
    [Fact]
    public void Settings_survive_a_write_and_read()
    {
        GameState written = StateSamples.Settings();

        GameState read = StateFileReader.ReadGameState(Bytes(s => StateFileWriter.Write(s, written)), Quiet());

        Assert.Equal(StateSamples.Describe(written), StateSamples.Describe(read));
    }

    [Fact]
    public void References_and_records_survive_a_write_and_read()
    {
        Game2State written = StateSamples.References();

        Game2State read = StateFileReader.ReadGame2State(Bytes(s => StateFileWriter.Write(s, written)), Quiet());

        Assert.Equal(StateSamples.Describe(written), StateSamples.Describe(read));
        Assert.Equal("año", read.RecordList[1].SecondAngle);
        Assert.Equal("12.5°", read.RecordList[0].MainAngle);
    }

    [Fact]
    public void Rating_survives_a_write_and_read()
    {
        Game3State written = StateSamples.Rating();

        Game3State read = StateFileReader.ReadGame3State(Bytes(s => StateFileWriter.Write(s, written)), Quiet());

        Assert.Equal(StateSamples.Describe(written), StateSamples.Describe(read));
    }

    [Fact]
    public void Stream_records_the_lists_and_classes_under_their_stored_names()
    {
        MemoryStream bytes = Bytes(s => StateFileWriter.Write(s, StateSamples.References()));

        var root = (ClassRecord)NrbfDecoder.Decode(bytes);

        Assert.Equal("Game2State", root.TypeName.FullName);
        Assert.Equal(StateStreamNames.Library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(
        [
            "ZeroReferenceLandscapeLeftVector", "ZeroReferenceLandscapeRightVector", "ZeroReferenceLandscapeFaceUpVector",
            "ZeroReferencePortraitUpVector", "ZeroReferencePortraitDownVector", "ZeroReferencePortraitFaceUpVector",
            "IsEnabledRefLandscapeLeft", "IsEnabledRefLandscapeRight", "IsEnabledRefPortraitUp", "IsEnabledRefPortraitDown",
            "ReferenceOrientation", "VerticalReferenceOrientation", "RecordList", "RecordListIndex",
        ], root.MemberNames);
        Assert.Equal("Assets.Scripts.Utils.SerializableVector3", root.GetClassRecord("ZeroReferencePortraitUpVector")!.TypeName.FullName);
        ClassRecord list = root.GetClassRecord("RecordList")!;
        Assert.Equal("System.Collections.Generic.List`1[[RecordItem, " + StateStreamNames.Library + "]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(10, list.GetInt32("_size"));
        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        var first = (ClassRecord)items.GetArray()[0]!;
        Assert.Equal("RecordItem", first.TypeName.FullName);
        Assert.Equal("<RecordDateTime>k__BackingField", first.MemberNames.First());
    }

    [Fact]
    public void List_item_array_is_as_long_as_the_capacity_with_nulls_beyond_the_count()
    {
        var state = new GameState();
        state.SoundAngleList.Capacity = 300; // long enough for both null-run record kinds
        state.SoundAngleList.Add(new SoundAngleItem { Angle = 40 });

        GameState read = StateFileReader.ReadGameState(Bytes(s => StateFileWriter.Write(s, state)), Quiet());

        Assert.Equal([0f, 15f, 30f, 45f, 40f], read.SoundAngleList.Select(a => a.Angle));
    }

    public static TheoryData<string> LibraryNames => ["Assembly-CSharp", "SomeOtherLibrary, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null"];

    [Theory]
    [MemberData(nameof(LibraryNames))]
    public void Reader_accepts_any_library_short_class_names_extra_and_missing_members(string library)
    {
        var vector = new NrbfObject("SerializableVector3", false,
        [
            new("z", NrbfMemberKind.Single, 0.5f),
            new("x", NrbfMemberKind.Single, -0.5f),
            new("unknown", NrbfMemberKind.Int32, 7),
        ]);
        var alert = new NrbfObject("SoundAngleItem", false,
        [
            new("<Angle>k__BackingField", NrbfMemberKind.Single, 20f),
            new("<EnabledAngle>k__BackingField", NrbfMemberKind.Boolean, true),
        ]);
        var alerts = new NrbfObject("System.Collections.Generic.List`1[[SoundAngleItem, " + library + "]]", true,
        [
            new("_items", NrbfMemberKind.ObjectArray, new NrbfArray("SoundAngleItem", [alert, alert, alert, alert]), "SoundAngleItem"),
            new("_size", NrbfMemberKind.Int32, 4),
        ]);
        var root = new NrbfObject("GameState", false,
        [
            new("Extra", NrbfMemberKind.String, "ignored"),
            new("BubbleColor", NrbfMemberKind.String, "GrayToggle"),
            new("SoundAngleList", NrbfMemberKind.SystemObject, alerts, alerts.TypeName),
            new("CalibrateFaceUpVector", NrbfMemberKind.Object, vector, "SerializableVector3"),
        ]);
        var notes = new List<string>();

        GameState read = StateFileReader.ReadGameState(Bytes(s => NrbfWriter.Write(s, root, library)), notes);

        var expected = new GameState
        {
            BubbleColor = "GrayToggle",
            SoundAngleList = [.. Enumerable.Range(0, 4).Select(_ => new SoundAngleItem { Angle = 20, EnabledAngle = true })],
            CalibrateFaceUpVector = new(-0.5f, 0, 0.5f),
        };
        Assert.Equal(StateSamples.Describe(expected), StateSamples.Describe(read));
        Assert.Contains("GameState.Mode is missing", notes);
    }

    [Fact]
    public void Members_of_another_type_or_null_keep_their_new_value()
    {
        var root = new NrbfObject("Game2State", false,
        [
            new("RecordListIndex", NrbfMemberKind.String, "3"),
            new("ReferenceOrientation", NrbfMemberKind.String, null),
            new("IsEnabledRefPortraitUp", NrbfMemberKind.Boolean, true),
            new("ZeroReferencePortraitUpVector", NrbfMemberKind.Object, null, StateStreamNames.Vector),
        ]);
        var notes = new List<string>();

        Game2State read = StateFileReader.ReadGame2State(Bytes(s => NrbfWriter.Write(s, root, StateStreamNames.Library)), notes);

        Assert.Equal(0, read.RecordListIndex);
        Assert.Equal("", read.ReferenceOrientation);
        Assert.True(read.IsEnabledRefPortraitUp);
        Assert.Equal(System.Numerics.Vector3.Zero, (System.Numerics.Vector3)read.ZeroReferencePortraitUpVector);
        Assert.Contains("Game2State.RecordListIndex has an unexpected type", notes);
        Assert.Contains("Game2State.ReferenceOrientation was null", notes);
    }

    [Fact]
    public void Another_root_class_is_rejected()
    {
        MemoryStream rating = Bytes(s => StateFileWriter.Write(s, new Game3State()));

        Assert.Throws<StateFileException>(() => StateFileReader.ReadGameState(rating, Quiet()));
    }

    private static List<string> Quiet() => [];

    private static MemoryStream Bytes(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        stream.Position = 0;
        return stream;
    }
}

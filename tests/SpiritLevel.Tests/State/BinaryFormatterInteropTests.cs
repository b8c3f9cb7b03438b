using System.Reflection;

namespace SpiritLevel.Tests.State;

using SpiritLevel.State;
using OracleGameState = global::GameState;
using OracleGame2State = global::Game2State;
using OracleGame3State = global::Game3State;
using OracleRecord = global::RecordItem;
using OracleAlert = global::Assets.SoundAngleItem;
using OracleVector = global::Assets.Scripts.Utils.SerializableVector3;

/// <summary>The standard binary formatter, fed classes of the same names, is the reference for the stream format.</summary>
public class BinaryFormatterInteropTests
{
    [Fact]
    public void Formatter_stream_of_settings_loads_with_every_value()
    {
        var oracle = new OracleGameState
        {
            CurrentAngleOffset = 0.5f,
            CurrentAngle2Offset = -0.75f,
            Mode = "InchPerFootToggle",
            BubbleColor = "GrayToggle",
            OrientationType = "HorizontalToggle",
            ScreenOn = false,
            BeepEnabled = true,
            SoundAngleList =
            [
                new OracleAlert { Angle = 1, EnabledAngle = true, SoundCount = 3 },
                new OracleAlert { Angle = 15, EnabledAngle = false, SoundCount = 2 },
                new OracleAlert { Angle = 30, EnabledAngle = true, SoundCount = 0 },
                new OracleAlert { Angle = 45, EnabledAngle = false, SoundCount = 3 },
            ],
            CalibrateFaceUpVector = Vector(0.012f, -0.034f, -0.9993f),
            CalibrateLandscapeLeftVector = Vector(0.0021f, 0.99997f, -0.0075f),
            CalibrateLandscapeRightVector = Vector(-0.0019f, -0.99996f, 0.0088f),
            CalibratePortraitUpVector = Vector(-0.99994f, 0.0104f, 0.0031f),
            CalibratePortraitDownVector = Vector(0.99991f, -0.0093f, -0.0096f),
            VersionNumber = 4,
            Version = "1.0.0",
        };

        var notes = new List<string>();
        GameState loaded = StateFileReader.ReadGameState(new MemoryStream(FormatterBytes(oracle)), notes);

        Assert.Equal(StateSamples.Describe(oracle), StateSamples.Describe(loaded));
        Assert.Empty(notes);
    }

    [Fact]
    public void Formatter_stream_of_references_and_records_loads_with_every_value()
    {
        var records = new List<OracleRecord>();
        foreach (RecordItem r in StateSamples.References().RecordList)
            records.Add(Copy<RecordItem, OracleRecord>(r));
        var oracle = new OracleGame2State
        {
            ZeroReferenceLandscapeLeftVector = Vector(0.1f, 0.99f, 0.02f),
            ZeroReferenceLandscapeRightVector = Vector(0, 0, 0),
            ZeroReferenceLandscapeFaceUpVector = Vector(0.04f, 0.05f, -0.998f),
            ZeroReferencePortraitUpVector = Vector(-0.97f, 0.2f, 0.1f),
            ZeroReferencePortraitDownVector = Vector(0.98f, -0.1f, 0.12f),
            ZeroReferencePortraitFaceUpVector = Vector(-0.03f, 0.02f, -0.999f),
            IsEnabledRefLandscapeRight = true,
            IsEnabledRefPortraitUp = true,
            ReferenceOrientation = "LandscapeRight",
            VerticalReferenceOrientation = "PortraitUpFaceUp",
            RecordList = records,
            RecordListIndex = 3,
        };

        var notes = new List<string>();
        Game2State loaded = StateFileReader.ReadGame2State(new MemoryStream(FormatterBytes(oracle)), notes);

        Assert.Equal(StateSamples.Describe(oracle), StateSamples.Describe(loaded));
        Assert.Empty(notes);
    }

    [Fact]
    public void Formatter_stream_of_rating_loads_with_every_value()
    {
        var oracle = new OracleGame3State { IsRated = true, RateElapsedTime = 299.5f, RateRequestTime = 300 };

        var notes = new List<string>();
        Game3State loaded = StateFileReader.ReadGame3State(new MemoryStream(FormatterBytes(oracle)), notes);

        Assert.Equal(StateSamples.Describe(oracle), StateSamples.Describe(loaded));
        Assert.Empty(notes);
    }

    public static TheoryData<string, object> WrittenRecords => new()
    {
        { "settings", StateSamples.Settings() },
        { "new settings", new GameState() },
        { "references", StateSamples.References() },
        { "full record list", StateSamples.WithMeasurements(10) },
        { "new references", new Game2State() },
        { "rating", StateSamples.Rating() },
    };

    [Theory]
    [MemberData(nameof(WrittenRecords))]
    public void Our_streams_deserialize_with_the_formatter_to_the_same_values(string name, object record)
    {
        var bytes = new MemoryStream();
        switch (record)
        {
            case GameState s: StateFileWriter.Write(bytes, s); break;
            case Game2State s: StateFileWriter.Write(bytes, s); break;
            case Game3State s: StateFileWriter.Write(bytes, s); break;
        }
        bytes.Position = 0;

        object decoded = FormatterOracle.Read(bytes);

        Assert.Equal(record.GetType().Name, decoded.GetType().FullName);
        Assert.True(StateSamples.Describe(record) == StateSamples.Describe(decoded), name);
    }

    private static OracleVector Vector(float x, float y, float z) => new() { x = x, y = y, z = z };

    private static TTarget Copy<TSource, TTarget>(TSource source) where TTarget : new()
    {
        var target = new TTarget();
        foreach (PropertyInfo p in typeof(TSource).GetProperties())
            typeof(TTarget).GetProperty(p.Name)!.SetValue(target, p.GetValue(source));
        return target;
    }

    private static byte[] FormatterBytes(object graph)
    {
        var bytes = new MemoryStream();
        FormatterOracle.Writer().Serialize(bytes, graph);
        return bytes.ToArray();
    }
}

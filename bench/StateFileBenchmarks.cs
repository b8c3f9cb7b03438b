using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Bench;

/// <summary>
/// Writing and reading each state file's graph with our MS-NRBF writer and reader, and through the store with its
/// file handling, against the standard binary formatter doing the same graph the same way (the baseline of each
/// category).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StateFileBenchmarks
{
    private const string UnsafeFormatterSwitch = "System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization";

    private readonly MemoryStream buffer = new();
#pragma warning disable SYSLIB0011 // the formatter is the baseline being measured
    private readonly BinaryFormatter formatter = new();
#pragma warning restore SYSLIB0011

    private State.GameState settings = null!;
    private State.Game2State references = null!;
    private State.Game3State rating = null!;
    private GameState formatterSettings = null!;
    private Game2State formatterReferences = null!;
    private Game3State formatterRating = null!;
    private byte[] settingsBytes = null!, referencesBytes = null!, ratingBytes = null!;
    private byte[] formatterSettingsBytes = null!, formatterReferencesBytes = null!, formatterRatingBytes = null!;

    private string dir = null!;
    private State.StateStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        AppContext.SetSwitch(UnsafeFormatterSwitch, true);
        settings = BenchStates.Settings();
        references = BenchStates.References();
        rating = BenchStates.Rating();
        formatterSettings = BenchStates.ForFormatter(settings);
        formatterReferences = BenchStates.ForFormatter(references);
        formatterRating = BenchStates.ForFormatter(rating);
        settingsBytes = Ours(s => State.StateFileWriter.Write(s, settings));
        referencesBytes = Ours(s => State.StateFileWriter.Write(s, references));
        ratingBytes = Ours(s => State.StateFileWriter.Write(s, rating));
        formatterSettingsBytes = Formatter(formatterSettings);
        formatterReferencesBytes = Formatter(formatterReferences);
        formatterRatingBytes = Formatter(formatterRating);

        dir = Directory.CreateTempSubdirectory("spirit-level-bench-state-").FullName;
        store = new State.StateStore(dir, new MemoryLog(), TimeProvider.System);
        store.LoadAll();
        Fill(store);
        store.SaveGameState();
        store.SaveGame2State();
        store.SaveGame3State();
        WriteDurably(FormatterPath(State.StateStore.GameStateFileName), formatterSettings);
        WriteDurably(FormatterPath(State.StateStore.Game2StateFileName), formatterReferences);
        WriteDurably(FormatterPath(State.StateStore.Game3StateFileName), formatterRating);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- in memory: the stream format alone ----

    [BenchmarkCategory("write orvx10.gd"), Benchmark(Baseline = true)]
    public long FormatterWriteSettings() => FormatterWrite(formatterSettings);

    [BenchmarkCategory("write orvx10.gd"), Benchmark]
    public long OurWriteSettings() => OurWrite(s => State.StateFileWriter.Write(s, settings));

    [BenchmarkCategory("write orvx2v1.gd"), Benchmark(Baseline = true)]
    public long FormatterWriteReferences() => FormatterWrite(formatterReferences);

    [BenchmarkCategory("write orvx2v1.gd"), Benchmark]
    public long OurWriteReferences() => OurWrite(s => State.StateFileWriter.Write(s, references));

    [BenchmarkCategory("write orvx3v1.gd"), Benchmark(Baseline = true)]
    public long FormatterWriteRating() => FormatterWrite(formatterRating);

    [BenchmarkCategory("write orvx3v1.gd"), Benchmark]
    public long OurWriteRating() => OurWrite(s => State.StateFileWriter.Write(s, rating));

    [BenchmarkCategory("read orvx10.gd"), Benchmark(Baseline = true)]
    public object FormatterReadSettings() => FormatterRead(formatterSettingsBytes);

    [BenchmarkCategory("read orvx10.gd"), Benchmark]
    public object OurReadSettings() => State.StateFileReader.ReadGameState(new MemoryStream(settingsBytes, false), new List<string>());

    [BenchmarkCategory("read orvx2v1.gd"), Benchmark(Baseline = true)]
    public object FormatterReadReferences() => FormatterRead(formatterReferencesBytes);

    [BenchmarkCategory("read orvx2v1.gd"), Benchmark]
    public object OurReadReferences() => State.StateFileReader.ReadGame2State(new MemoryStream(referencesBytes, false), new List<string>());

    [BenchmarkCategory("read orvx3v1.gd"), Benchmark(Baseline = true)]
    public object FormatterReadRating() => FormatterRead(formatterRatingBytes);

    [BenchmarkCategory("read orvx3v1.gd"), Benchmark]
    public object OurReadRating() => State.StateFileReader.ReadGame3State(new MemoryStream(ratingBytes, false), new List<string>());

    // ---- through the files: the store's save (temp file, flush to disk, rename) and load ----

    [BenchmarkCategory("save orvx10.gd to disk"), Benchmark(Baseline = true)]
    public void FormatterSaveSettings() => WriteDurably(FormatterPath(State.StateStore.GameStateFileName), formatterSettings);

    [BenchmarkCategory("save orvx10.gd to disk"), Benchmark]
    public void StoreSaveSettings() => store.SaveGameState();

    [BenchmarkCategory("save orvx3v1.gd to disk"), Benchmark(Baseline = true)]
    public void FormatterSaveRating() => WriteDurably(FormatterPath(State.StateStore.Game3StateFileName), formatterRating);

    [BenchmarkCategory("save orvx3v1.gd to disk"), Benchmark]
    public void StoreSaveRating() => store.SaveGame3State();

    [BenchmarkCategory("save orvx2v1.gd to disk"), Benchmark(Baseline = true)]
    public void FormatterSaveReferences() => WriteDurably(FormatterPath(State.StateStore.Game2StateFileName), formatterReferences);

    [BenchmarkCategory("save orvx2v1.gd to disk"), Benchmark]
    public void StoreSaveReferences() => store.SaveGame2State();

    [BenchmarkCategory("load all three files"), Benchmark(Baseline = true)]
    public object FormatterLoadAll() =>
        (ReadFile(FormatterPath(State.StateStore.GameStateFileName)),
            ReadFile(FormatterPath(State.StateStore.Game2StateFileName)),
            ReadFile(FormatterPath(State.StateStore.Game3StateFileName)));

    [BenchmarkCategory("load all three files"), Benchmark]
    public object StoreLoadAll()
    {
        var loaded = new State.StateStore(dir, NoLog, TimeProvider.System);
        loaded.LoadAll();
        return loaded;
    }

    private static readonly ILog NoLog = new MemoryLog();

    private string FormatterPath(string fileName) => dir + fileName + ".formatter";

    private void Fill(State.StateStore target)
    {
        // the live records are the store's own: copy the sample values into them
        var s = target.SavedGame;
        s.CurrentAngleOffset = settings.CurrentAngleOffset;
        s.Mode = settings.Mode;
        s.BubbleColor = settings.BubbleColor;
        s.SoundAngleList = settings.SoundAngleList;
        s.CalibrateFaceUpVector = settings.CalibrateFaceUpVector;
        s.CalibrateLandscapeLeftVector = settings.CalibrateLandscapeLeftVector;
        s.CalibrateLandscapeRightVector = settings.CalibrateLandscapeRightVector;
        s.CalibratePortraitUpVector = settings.CalibratePortraitUpVector;
        s.CalibratePortraitDownVector = settings.CalibratePortraitDownVector;
        var r = target.Saved2Game;
        r.ZeroReferenceLandscapeLeftVector = references.ZeroReferenceLandscapeLeftVector;
        r.ZeroReferenceLandscapeRightVector = references.ZeroReferenceLandscapeRightVector;
        r.ZeroReferenceLandscapeFaceUpVector = references.ZeroReferenceLandscapeFaceUpVector;
        r.ZeroReferencePortraitUpVector = references.ZeroReferencePortraitUpVector;
        r.ZeroReferencePortraitDownVector = references.ZeroReferencePortraitDownVector;
        r.ZeroReferencePortraitFaceUpVector = references.ZeroReferencePortraitFaceUpVector;
        r.IsEnabledRefLandscapeLeft = references.IsEnabledRefLandscapeLeft;
        r.ReferenceOrientation = references.ReferenceOrientation;
        r.VerticalReferenceOrientation = references.VerticalReferenceOrientation;
        r.RecordList = references.RecordList;
        r.RecordListIndex = references.RecordListIndex;
        target.Saved3Game.RateElapsedTime = rating.RateElapsedTime;
        target.Saved3Game.RateRequestTime = rating.RateRequestTime;
    }

    private long OurWrite(Action<Stream> write)
    {
        buffer.SetLength(0);
        write(buffer);
        return buffer.Length;
    }

    private long FormatterWrite(object graph)
    {
        buffer.SetLength(0);
        formatter.Serialize(buffer, graph);
        return buffer.Length;
    }

    private object FormatterRead(byte[] bytes) => formatter.Deserialize(new MemoryStream(bytes, false));

    private object ReadFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return formatter.Deserialize(file);
    }

    /// <summary>What the store does around its writer, with the formatter: a temp file flushed to disk, then renamed.</summary>
    private void WriteDurably(string path, object graph)
    {
        var bytes = new MemoryStream();
        formatter.Serialize(bytes, graph);
        string temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            bytes.Position = 0;
            bytes.CopyTo(file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static byte[] Ours(Action<Stream> write)
    {
        var s = new MemoryStream();
        write(s);
        return s.ToArray();
    }

    private byte[] Formatter(object graph)
    {
        var s = new MemoryStream();
        formatter.Serialize(s, graph);
        return s.ToArray();
    }
}

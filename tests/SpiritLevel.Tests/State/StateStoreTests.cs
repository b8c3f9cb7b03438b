using System.Numerics;

namespace SpiritLevel.Tests.State;

using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;

public sealed class StateStoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 10, 15, 0, TimeSpan.Zero);
    private static readonly string[] FileNames = ["orvx10.gd", "orvx2v1.gd", "orvx3v1.gd"];

    private readonly DirectoryInfo dataDir = Directory.CreateTempSubdirectory("state-store-");
    private readonly MemoryLog log = new();

    public void Dispose() => dataDir.Delete(recursive: true);

    private string DataPath => dataDir.FullName;

    private string FileOf(string name) => Path.Combine(DataPath, name);

    private StateStore NewStore(string? path = null) => new(path ?? DataPath, log, new FixedWallClock(Now));

    private StateStore LoadedStore()
    {
        StateStore store = NewStore();
        store.LoadAll();
        return store;
    }

    [Fact]
    public void First_start_creates_all_three_files_with_new_records()
    {
        StateStore store = NewStore();
        Assert.False(store.GetIsReady());

        store.LoadAll();

        Assert.True(store.GetIsReady());
        Assert.True(store.IsReady && store.IsReady2 && store.IsReady3);
        Assert.Equal(FileNames, dataDir.GetFiles().Select(f => f.Name).Order());
        StateStore again = LoadedStore();
        Assert.Equal(StateSamples.Describe(new GameState()), StateSamples.Describe(again.SavedGame));
        Assert.Equal(StateSamples.Describe(new Game2State()), StateSamples.Describe(again.Saved2Game));
        Assert.Equal(StateSamples.Describe(new Game3State()), StateSamples.Describe(again.Saved3Game));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Missing_data_directory_is_created()
    {
        string nested = Path.Combine(DataPath, "spirit-level", "data");

        StateStore store = NewStore(nested);
        store.LoadAll();

        Assert.True(store.GetIsReady());
        Assert.True(File.Exists(Path.Combine(nested, "orvx10.gd")));
    }

    [Fact]
    public void Missing_second_file_is_created_while_the_others_load()
    {
        StateStore first = LoadedStore();
        first.SavedGame.BubbleColor = "DarkRedToggle";
        first.SavedGame.CalibrateLandscapeLeftVector = new Vector3(0.01f, 0.99f, 0.02f);
        first.Saved2Game.AddRecord(StateSamples.Measurement("1.0"));
        first.Saved3Game.RateElapsedTime = 42;
        first.SaveGameState();
        first.SaveGame2State();
        first.SaveGame3State();
        File.Delete(FileOf("orvx2v1.gd"));

        StateStore second = LoadedStore();

        Assert.True(second.GetIsReady());
        Assert.Equal(StateSamples.Describe(first.SavedGame), StateSamples.Describe(second.SavedGame));
        Assert.Equal(StateSamples.Describe(first.Saved3Game), StateSamples.Describe(second.Saved3Game));
        Assert.Equal(StateSamples.Describe(new Game2State()), StateSamples.Describe(second.Saved2Game));
        Assert.Equal(StateSamples.Describe(new Game2State()), StateSamples.Describe(LoadedStore().Saved2Game));
    }

    [Fact]
    public void Saved_record_list_holds_all_ten_entries()
    {
        StateStore store = LoadedStore();
        for (int i = 0; i < 3; i++)
            store.Saved2Game.AddRecord(StateSamples.Measurement($"{i}.5"));

        store.SaveGame2State();
        StateStore again = LoadedStore();

        Assert.Equal(StateSamples.Describe(store.Saved2Game), StateSamples.Describe(again.Saved2Game));
        Assert.Equal(3, again.Saved2Game.RecordListIndex);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, byte[]> DamagedContents()
    {
        var valid = new MemoryStream();
        StateFileWriter.Write(valid, StateSamples.Settings());
        var rating = new MemoryStream();
        StateFileWriter.Write(rating, StateSamples.Rating());
        var random = new byte[300];
        new Random(1234).NextBytes(random);
        return new()
        {
            { "empty", [] },
            { "truncated", valid.ToArray()[..(int)(valid.Length / 2)] },
            { "random bytes", random },
            { "another root class", rating.ToArray() },
            { "text", "Mode=DegToggle"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Unreadable_file_is_kept_as_damaged_and_replaced_by_the_new_record(string kind, byte[] content)
    {
        File.WriteAllBytes(FileOf("orvx10.gd"), content);

        StateStore store = LoadedStore();

        Assert.True(store.GetIsReady(), kind);
        string kept = FileOf("orvx10.gd.damaged-20261223T101500Z");
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(StateSamples.Describe(new GameState()), StateSamples.Describe(store.SavedGame));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warn: ", line);
        Assert.Contains("orvx10.gd.damaged-20261223T101500Z", line);
        Assert.Equal(StateSamples.Describe(new GameState()), StateSamples.Describe(LoadedStore().SavedGame));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Second_damaged_copy_at_the_same_moment_gets_a_counter()
    {
        File.WriteAllBytes(FileOf("orvx3v1.gd"), [1, 2, 3]);
        LoadedStore();
        File.WriteAllBytes(FileOf("orvx3v1.gd"), [4, 5, 6]);

        LoadedStore();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(FileOf("orvx3v1.gd.damaged-20261223T101500Z")));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(FileOf("orvx3v1.gd.damaged-20261223T101500Z-2")));
    }

    [Fact]
    public void Short_record_list_with_an_index_beyond_it_keeps_its_measurements()
    {
        Game2State stored = StateSamples.WithMeasurements(3);
        stored.RecordList.RemoveRange(3, 7);
        stored.RecordListIndex = 42;
        stored.ZeroReferencePortraitUpVector = null!;
        stored.ZeroReferenceLandscapeLeftVector = new(float.NaN, 0.98f, float.PositiveInfinity);
        stored.ZeroReferencePortraitDownVector = new(0.99f, -0.01f, 0.1f);
        WriteFile("orvx2v1.gd", s => StateFileWriter.Write(s, stored));

        Game2State loaded = LoadedStore().Saved2Game;

        Assert.Equal(10, loaded.RecordList.Count);
        Assert.Equal(3, loaded.RecordListIndex);
        Assert.Equal(["m0", "m1", "m2"], loaded.RecordList.Take(3).Select(r => r.MainAngle));
        Assert.All(loaded.RecordList.Skip(3), StateSamples.AssertBlank);
        Assert.Equal(Vector3.Zero, (Vector3)loaded.ZeroReferencePortraitUpVector);
        Assert.Equal(new Vector3(0, 0.98f, 0), (Vector3)loaded.ZeroReferenceLandscapeLeftVector);
        Assert.Equal(new Vector3(0.99f, -0.01f, 0.1f), (Vector3)loaded.ZeroReferencePortraitDownVector);
        Assert.StartsWith("warn: Repaired", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(12, 12, 2, 10)] // more than ten saved: the newest ten stay
    [InlineData(12, 5, 2, 10)]  // the index counts the measurements present, whatever the file says
    [InlineData(10, -3, 0, 10)]
    [InlineData(10, 11, 0, 10)]
    public void Record_list_is_cut_to_ten_keeping_the_newest_saved(int entries, int index, int firstKept, int expectedIndex)
    {
        var stored = new Game2State
        {
            RecordList = [.. Enumerable.Range(0, entries).Select(i => StateSamples.Measurement($"m{i}"))],
            RecordListIndex = index,
        };
        WriteFile("orvx2v1.gd", s => StateFileWriter.Write(s, stored));

        Game2State loaded = LoadedStore().Saved2Game;

        Assert.Equal(expectedIndex, loaded.RecordListIndex);
        Assert.Equal(Enumerable.Range(firstKept, 10).Select(i => i < entries ? $"m{i}" : ""), loaded.RecordList.Select(r => r.MainAngle));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Null_records_are_dropped_and_null_strings_become_blank()
    {
        Game2State stored = StateSamples.WithMeasurements(3);
        stored.RecordList[1] = null!;
        stored.RecordList[2].Unit = null!;
        stored.VerticalReferenceOrientation = null!;
        WriteFile("orvx2v1.gd", s => StateFileWriter.Write(s, stored));

        Game2State loaded = LoadedStore().Saved2Game;

        Assert.Equal(2, loaded.RecordListIndex);
        Assert.Equal(["m0", "m2"], loaded.RecordList.Take(2).Select(r => r.MainAngle));
        Assert.Equal(("", "LandscapeLeft"), (loaded.RecordList[1].Unit, loaded.RecordList[1].Orientation));
        Assert.Equal("", loaded.VerticalReferenceOrientation);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Short_alert_list_is_padded_with_the_defaults_of_the_missing_rows()
    {
        GameState stored = StateSamples.Settings();
        stored.SoundAngleList.RemoveRange(2, 2);
        stored.Mode = null!;
        stored.CalibratePortraitDownVector = null!;
        WriteFile("orvx10.gd", s => StateFileWriter.Write(s, stored));

        GameState loaded = LoadedStore().SavedGame;

        Assert.Equal([(2f, true, 1), (17f, false, 0), (30f, false, 3), (45f, false, 3)],
            loaded.SoundAngleList.Select(a => (a.Angle, a.EnabledAngle, a.SoundCount)));
        Assert.Equal("DegToggle", loaded.Mode);
        Assert.Equal(Vector3.Zero, (Vector3)loaded.CalibratePortraitDownVector);
        Assert.Equal((Vector3)StateSamples.Settings().CalibrateLandscapeLeftVector, (Vector3)loaded.CalibrateLandscapeLeftVector);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Valid_record_with_unusual_values_loads_unchanged()
    {
        GameState stored = StateSamples.Settings();
        stored.Version = "9.9.9";
        stored.VersionNumber = -1;
        stored.SoundAngleList.Add(new SoundAngleItem { Angle = 40, SoundCount = 0 });
        WriteFile("orvx10.gd", s => StateFileWriter.Write(s, stored));

        GameState loaded = LoadedStore().SavedGame;

        Assert.Equal(StateSamples.Describe(stored), StateSamples.Describe(loaded));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Save_leaves_no_temporary_file_behind()
    {
        StateStore store = LoadedStore();
        store.SavedGame.Mode = "PercentageToggle";

        store.SaveGameState();
        store.SaveGame2State();
        store.SaveGame3State();

        Assert.Equal(FileNames, dataDir.GetFileSystemInfos().Select(f => f.Name).Order());
        Assert.Equal("PercentageToggle", LoadedStore().SavedGame.Mode);
    }

    [Fact]
    public void Failed_save_keeps_the_old_file_and_does_not_throw()
    {
        StateStore store = LoadedStore();
        byte[] before = File.ReadAllBytes(FileOf("orvx10.gd"));
        Directory.CreateDirectory(SafeFile.TempPathOf(FileOf("orvx10.gd"))); // the save cannot create its file
        store.SavedGame.Mode = "PercentageToggle";

        store.SaveGameState();

        Assert.Equal(before, File.ReadAllBytes(FileOf("orvx10.gd")));
        Assert.StartsWith("error: Could not save state file", Assert.Single(log.Lines));
        Assert.Equal("DegToggle", LoadedStore().SavedGame.Mode);
    }

    [Fact]
    public void Unwritable_data_directory_is_logged_and_the_store_still_becomes_ready()
    {
        string blocked = FileOf("not-a-directory");
        File.WriteAllText(blocked, "");

        StateStore store = NewStore(blocked);
        store.LoadAll();

        Assert.True(store.GetIsReady());
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("error: Could not save state file")));
    }

    private void WriteFile(string name, Action<Stream> write)
    {
        using var file = File.Create(FileOf(name));
        write(file);
    }

}

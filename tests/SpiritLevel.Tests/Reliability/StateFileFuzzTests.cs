using System.Collections.Concurrent;
using System.Globalization;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using Xunit.Abstractions;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;
using SpiritLevel.Tests.State;
using static SpiritLevel.Tests.State.StateSamples;

/// <summary>
/// Seeded damage to the state files, loaded by the store (and, for a sample, by the whole app starting up). The store
/// must always become ready. A file it sets aside is kept byte for byte and replaced by a new record, and must be one
/// the standard binary formatter cannot read either (or larger than any state file); a file it loads keeps every value
/// a careful reader would (<see cref="CarefulReading"/>). The number of cases comes from SPIRIT_LEVEL_FUZZ_CASES.
/// </summary>
public sealed class StateFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 4_711;

    /// <summary>One case in this many starts the whole app on the damaged files instead of only the store.</summary>
    private const int AppStartEvery = 40;

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("spirit-level-fuzz-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void Damaged_files_are_kept_and_readable_ones_lose_nothing_valid()
    {
        int cases = ReliabilitySizes.FuzzCases;
        var outcomes = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var failures = new ConcurrentQueue<string>();
        // each case has its own seed, so any one of them can be run again alone
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, c =>
        {
            if (failures.Count >= 5) return;
            try
            {
                outcomes.AddOrUpdate(RunCase(c), 1, (_, n) => n + 1);
            }
            catch (Exception e)
            {
                failures.Enqueue(e.Message);
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
        output.WriteLine($"{cases} cases: " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Value} {o.Key}")));
        // the generator must reach both outcomes, or one half of the checks never ran
        int damaged = outcomes.GetValueOrDefault(Unreadable), readable = outcomes.GetValueOrDefault(Readable);
        Assert.True(damaged > cases / 10 && readable > cases / 20, $"{damaged} unreadable, {readable} readable");
    }

    private const string Unreadable = "unreadable, kept aside";
    private const string Readable = "readable";

    private string RunCase(int c)
    {
        var random = new Random(unchecked(Seed * 1_000_003 + c));
        var kind = StateFileKind.All[c % StateFileKind.All.Length];
        object sample = kind.Samples[random.Next(kind.Samples.Length)];
        var mutation = new StateFileMutator(random).Mutate(kind, kind.Write(sample));
        bool wholeApp = c % AppStartEvery == 0;
        string context = $"case {c}{(wholeApp ? " (whole app)" : "")}, {kind.FileName.TrimStart('/')}: {mutation.Description}";
        string dir = Path.Combine(root.FullName, c.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var others = StateFileKind.All.Where(k => k != kind).ToDictionary(k => k, k => k.Samples[^1]);
        foreach (var (other, record) in others) File.WriteAllBytes(dir + other.FileName, other.Write(record));
        File.WriteAllBytes(dir + kind.FileName, mutation.Bytes);
        bool setAside = false;

        TestApp? app = null;
        try
        {
            Func<StateFileKind, object> loaded;
            if (wholeApp)
            {
                app = new TestApp(dataDir: dir);
                app.Session.RunStartup();
                var manager = GameStateManager.Of(app.Engine)!;
                Assert.True(manager.GetIsReady(), context);
                loaded = k => k == StateFileKind.Settings ? manager.SavedGame : k == StateFileKind.References ? manager.Saved2Game : manager.Saved3Game;
            }
            else
            {
                var store = new StateStore(dir, new MemoryLog(), FixedWallClock.AtDefault());
                store.LoadAll();
                Assert.True(store.GetIsReady(), context);
                loaded = k => k == StateFileKind.Settings ? store.SavedGame : k == StateFileKind.References ? store.Saved2Game : store.Saved3Game;
            }

            setAside = Directory.GetFiles(dir, "*.damaged-*").Length > 0;
            if (setAside)
            {
                Assert.True(mutation.Bytes.Length > StateStore.MaxFileBytes || !FormatterOracle.Reads(mutation.Bytes, kind.RecordType),
                    $"{context}: a file the standard formatter reads was set aside");
                AssertKeptAside(kind, dir, mutation.Bytes, loaded(kind), context);
            }
            else
            {
                Assert.True(mutation.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(dir + kind.FileName)), $"{context}: a readable file was rewritten");
                AssertNothingValidLost(kind, mutation.Bytes, loaded(kind), context);
            }
            foreach (var (other, record) in others)
                Assert.True(Describe(record) == Describe(loaded(other)), $"{context}: {other.FileName} did not load unchanged");

            if (app is not null)
            {
                app.Step(3);
                string? violation = new AppInvariants(app).Violation();
                Assert.True(violation is null, $"{context}: after start-up: {violation}");
            }
        }
        finally
        {
            app?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
        return setAside ? Unreadable : Readable;
    }

    private static void AssertKeptAside(StateFileKind kind, string dir, byte[] bytes, object loaded, string context)
    {
        var kept = Directory.GetFiles(dir, Path.GetFileName(dir + kind.FileName) + ".damaged-*");
        Assert.True(kept.Length == 1, $"{context}: {kept.Length} damaged copies");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(kept[0])), $"{context}: the damaged copy differs from the file");
        string fresh = Describe(kind.NewRecord());
        Assert.True(fresh == Describe(loaded), $"{context}: the store did not start from a new record");
        var rewritten = kind.Read(new MemoryStream(File.ReadAllBytes(dir + kind.FileName)), new List<string>());
        Assert.True(fresh == Describe(rewritten), $"{context}: the file was not replaced by a new record");
    }

    /// <summary>Every value the stream holds with the right name and type, in objects of the right classes, was loaded as a careful reader keeps it.</summary>
    private static void AssertNothingValidLost(StateFileKind kind, byte[] bytes, object loaded, string context)
    {
        var inStream = StateGraphLeaves.OfStream(bytes, kind.RecordType);
        Assert.True(inStream is not null, $"{context}: the store read a stream the decoder refuses");
        var inRecord = StateGraphLeaves.OfRecord(loaded);
        if (loaded is Game2State references)
            Assert.True(AppInvariants.RecordListProblem(references) is null, $"{context}: {AppInvariants.RecordListProblem(references)}");
        foreach (var (path, value) in CarefulReading.Expected(kind, inStream!))
        {
            Assert.True(inRecord.TryGetValue(path, out var got) && got == value,
                $"{context}: {path} should be {value} after loading but is {got ?? "missing"} (the file holds {inStream!.GetValueOrDefault(path, "nothing there")})");
        }
    }
}

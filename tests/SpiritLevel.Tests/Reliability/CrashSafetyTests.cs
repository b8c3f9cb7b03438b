using System.Diagnostics;
using SpiritLevel.Platform.Services;
using SpiritLevel.StateSaveLoop;
using Xunit.Abstractions;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>
/// A child process saves the three state files over and over with two contents in turn; it is killed at random
/// moments. After every kill each file must decode and hold exactly one of the two contents, and the next start must
/// load all three without setting any aside. Kills go on until enough of them caught a save under way (a temp file
/// left behind), so the test never passes without having crashed saves.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 90_210;
    private const int Kills = 20;
    private const int WantedMidSave = 10;
    private const int MaxKills = 300;
    private const int MaxDelayMs = 40;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("spirit-level-crash-");

    public void Dispose() => dir.Delete(recursive: true);

    private string DataDir => dir.FullName;

    [Fact]
    public void Killed_while_saving_every_file_holds_the_old_or_the_new_content()
    {
        var expected = ExpectedContents();
        foreach (var kind in StateFileKind.All) File.WriteAllBytes(DataDir + kind.FileName, expected[kind][0]);
        var random = new Random(Seed);
        var seen = StateFileKind.All.ToDictionary(k => k, _ => new HashSet<int>());
        int caughtMidSave = 0, kill = 0;

        for (; kill < Kills || (caughtMidSave < WantedMidSave && kill < MaxKills); kill++)
        {
            var started = DateTime.UtcNow;
            using var child = StartLoop(seconds: 30);
            WaitUntilReady(child, $"start {kill}");
            Thread.Sleep(random.Next(MaxDelayMs + 1));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(Patience), "the killed process did not end");

            // a temp file written by this run (one left by an earlier kill is older) shows a save under way
            if (Directory.GetFiles(DataDir, "*" + SafeFile.TempSuffix).Any(t => File.GetLastWriteTimeUtc(t) >= started)) caughtMidSave++;
            foreach (var kind in StateFileKind.All)
            {
                byte[] bytes = File.ReadAllBytes(DataDir + kind.FileName);
                var notes = new List<string>();
                kind.Read(new MemoryStream(bytes), notes);
                Assert.True(notes.Count == 0, $"kill {kill}: {kind.FileName} needed repairs: {string.Join("; ", notes)}");
                int which = Array.FindIndex(expected[kind], content => content.AsSpan().SequenceEqual(bytes));
                Assert.True(which >= 0, $"kill {kill}: {kind.FileName} holds neither content ({bytes.Length} bytes)");
                seen[kind].Add(which);
            }
        }
        Assert.True(caughtMidSave >= WantedMidSave, $"only {caughtMidSave} of {kill} kills caught a save under way");

        // a run left alone stops by itself, and finds the files as the last kill left them
        using (var last = StartLoop(seconds: 0.2))
        {
            WaitUntilReady(last, "the last start");
            Assert.True(last.WaitForExit(Patience), "the loop did not stop by itself");
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Empty(Directory.EnumerateFiles(DataDir, "*.damaged-*"));
        output.WriteLine($"{kill} kills, {caughtMidSave} with a save under way; contents seen: " +
            string.Join(", ", seen.Select(s => $"{s.Key.FileName.TrimStart('/')} {string.Join("/", s.Value.Order())}")));
    }

    /// <summary>The exact bytes of the two contents of each file, as the store writes them.</summary>
    private static Dictionary<StateFileKind, byte[][]> ExpectedContents()
    {
        var scratch = Directory.CreateTempSubdirectory("spirit-level-crash-expected-");
        try
        {
            var store = new StateStore(scratch.FullName, new MemoryLog(), FixedWallClock.AtDefault());
            store.LoadAll();
            var contents = StateFileKind.All.ToDictionary(k => k, _ => new byte[2][]);
            for (int which = 0; which < 2; which++)
            {
                SaveLoopContents.Apply(store, which);
                contents[StateFileKind.Settings][which] = StateFileKind.Settings.Write(store.SavedGame);
                contents[StateFileKind.References][which] = StateFileKind.References.Write(store.Saved2Game);
                contents[StateFileKind.Rating][which] = StateFileKind.Rating.Write(store.Saved3Game);
            }
            return contents;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private Process StartLoop(double seconds)
    {
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "StateSaveLoop.exe" : "StateSaveLoop");
        var start = new ProcessStartInfo(launcher) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DataDir);
        start.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the save loop did not start");
    }

    private static void WaitUntilReady(Process child, string what)
    {
        var line = child.StandardOutput.ReadLineAsync().WaitAsync(Patience).GetAwaiter().GetResult();
        if (line == "ready") return;
        child.WaitForExit(Patience);
        Assert.Fail($"{what}: the save loop did not get ready (exit code {(child.HasExited ? child.ExitCode : -1)}; 3 means a file was set aside): {child.StandardError.ReadToEnd()}");
    }
}

using System.Buffers.Binary;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;
using static SpiritLevel.Tests.State.StateSamples;

/// <summary>Two kinds of damage the fuzzing found, pinned down: a forged list count, and a file far too large.</summary>
public sealed class StoreHardeningTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("spirit-level-hardening-");

    public void Dispose() => dir.Delete(recursive: true);

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    public void A_forged_record_list_count_keeps_the_measurements_the_array_holds(int forgedSize)
    {
        var saved = WithMeasurements(3);
        var bytes = Bytes(s => StateFileWriter.Write(s, saved));
        int at = SizeOfRecordList(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), forgedSize);
        File.WriteAllBytes(dir.FullName + StateStore.Game2StateFileName, bytes);

        var store = new StateStore(dir.FullName, new MemoryLog(), FixedWallClock.AtDefault());
        store.LoadAll();

        Assert.Equal(Describe(saved), Describe(store.Saved2Game));
        Assert.Empty(dir.GetFiles("*.damaged-*"));
    }

    [Fact]
    public void A_file_larger_than_any_state_file_is_kept_aside_unread()
    {
        // a readable stream, padded after its end to beyond the limit
        var bytes = Bytes(s => StateFileWriter.Write(s, Settings()));
        var padded = new byte[StateStore.MaxFileBytes + 1];
        bytes.CopyTo(padded, 0);
        string path = dir.FullName + StateStore.GameStateFileName;
        File.WriteAllBytes(path, padded);
        var log = new MemoryLog();

        var store = new StateStore(dir.FullName, log, FixedWallClock.AtDefault());
        store.LoadAll();

        Assert.True(store.GetIsReady());
        Assert.Equal(Describe(new GameState()), Describe(store.SavedGame));
        var kept = Assert.Single(dir.GetFiles("orvx10.gd.damaged-*"));
        Assert.Equal(padded.Length, kept.Length);
        Assert.Contains(log.Lines, l => l.Contains("more than a state file can be", StringComparison.Ordinal));
    }

    /// <summary>Where the record list's "_size" value lies: right after the reference to its item array, before "_version" 0.</summary>
    private static int SizeOfRecordList(byte[] bytes)
    {
        var found = new List<int>();
        for (int i = 0; i + 13 <= bytes.Length; i++)
            if (bytes[i] == 0x09 && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 5)) == Game2State.RecordCapacity
                && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 9)) == 0)
                found.Add(i + 5);
        return Assert.Single(found);
    }

    private static byte[] Bytes(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }
}

using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Platform;

/// <summary>What every allocation test stands on: the runtime's count of the bytes one thread allocates.</summary>
[Collection(AllocationCollection.Name)]
public class AllocationCountTests
{
    [Fact]
    public void A_threads_count_stays_still_while_other_threads_allocate_and_collect()
    {
        int fullCollections = GC.CollectionCount(2);
        bool stop = false;
        var others = Enumerable.Range(0, 4).Select(seed => new Thread(() => Churn(seed, () => Volatile.Read(ref stop)))).ToList();
        foreach (var thread in others) thread.Start();
        var moved = new List<long>();
        var data = new int[20_000];
        object? held = null;
        try
        {
            // until the other threads have set off a few full collections during the windows counted
            while (GC.CollectionCount(2) < fullCollections + 3)
            {
                held = new object[data[0] + 3]; // leaves room in this thread's allocation buffer, as a frame's caller does
                long before = GC.GetAllocatedBytesForCurrentThread();
                int sum = 0;
                for (int i = 0; i < data.Length; i++) sum += data[i] * i;
                data[sum & 1] = 0;
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (after != before) moved.Add(after - before);
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            foreach (var thread in others) thread.Join();
        }
        GC.KeepAlive(held);
        Assert.Empty(moved);
    }

    private static void Churn(int seed, Func<bool> stop)
    {
        var random = new Random(seed);
        var kept = new List<byte[]>();
        while (!stop())
        {
            kept.Add(new byte[random.Next(2) == 0 ? random.Next(16, 256) : random.Next(100_000, 200_000)]);
            if (kept.Count > 500) kept.Clear();
        }
    }
}

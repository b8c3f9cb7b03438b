namespace SpiritLevel.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates over steady frames. The test process runs without background
/// collections: one running while another thread allocates was seen to move the count of a thread that allocated
/// nothing by a few hundred bytes to 8 KB (<see cref="SpiritLevel.Tests.Platform.AllocationCountTests"/>). They also
/// run alone, after the parallel tests, as the window tests take turns with them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}

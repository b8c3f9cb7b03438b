namespace SpiritLevel.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates over steady frames. They run alone, after the parallel
/// tests: while other threads of the test run allocate, the runtime's count for this thread was seen to move
/// by 30 B to 8 KB in frames that allocate nothing (the sizes differ from run to run, so no object of ours).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}

namespace Popbot.Tests.Shared;

/// <summary>
/// Tests that count the bytes a thread allocates run alone: a collection started by another test's
/// allocations retires this thread's allocation buffer, and its unused rest then reads as allocated.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}

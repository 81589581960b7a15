namespace Pinfall.Engine.Tests;

/// <summary>
/// The classes whose tests count the bytes a frame allocates on the test's thread. They run alone, after
/// the parallel ones: with other worlds stepping on other threads at the same time, the count now and then
/// takes in a couple of kilobytes that the measured code did not allocate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}

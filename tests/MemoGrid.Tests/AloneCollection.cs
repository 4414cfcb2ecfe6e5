namespace MemoGrid.Tests;

/// Tests that count whole games' allocations on their thread: with the rest of the suite
/// running beside them, stray bytes reached two of the three windows now and then under load.
/// They run after the parallel part, alone.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}

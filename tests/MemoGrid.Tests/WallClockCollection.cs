namespace MemoGrid.Tests;

/// Tests that wait on the wall clock (real sockets, worker threads, child processes) run
/// alone, after the rest, so a busy machine cannot starve them into a time-out.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Wall clock";
}

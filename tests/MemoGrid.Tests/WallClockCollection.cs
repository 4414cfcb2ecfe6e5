namespace MemoGrid.Tests;

/// The window tests wait on child processes (the game under its own X server) and on what
/// those draw or do in real time; they run alone, after the rest, so the suite's own load
/// cannot starve them.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Wall clock";
}

namespace MemoGrid.Tests;

/// The window tests that look at what the game draws: each runs the game under an X server of
/// its own and waits on it in real time. They take turns, beside the rest of the suite and the
/// <see cref="WindowInputCollection"/>, so at most two such games compete for the processor.
[CollectionDefinition(Name)]
public sealed class WallClockCollection
{
    public const string Name = "Windows";
}

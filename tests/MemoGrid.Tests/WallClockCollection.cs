namespace MemoGrid.Tests;

/// The window tests: each runs the game under an X server of its own and waits on what it
/// draws or does in real time. They take turns, so no more than one such game competes for
/// the processor at a time; the rest of the suite runs beside them.
[CollectionDefinition(Name)]
public sealed class WallClockCollection
{
    public const string Name = "Windows";
}

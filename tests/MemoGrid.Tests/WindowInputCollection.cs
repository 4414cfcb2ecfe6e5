namespace MemoGrid.Tests;

/// The window tests that click and type at the game from outside (xdotool, raw X input).
/// Like the other window tests they take turns, in a line of their own beside those, so at
/// most two games compete for the processor at a time.
[CollectionDefinition(Name)]
public sealed class WindowInputCollection
{
    public const string Name = "Window input";
}

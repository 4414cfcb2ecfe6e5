namespace MemoGrid.Config;

/// How much the game moves: everything it animates, or only what tells the time.
public enum Motion
{
    Full = 0,
    /// The result text shows at its final size and shown values jump to their targets;
    /// the countdown still counts.
    Reduced = 1,
}

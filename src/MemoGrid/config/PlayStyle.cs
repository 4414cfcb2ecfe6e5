namespace MemoGrid.Config;

/// The kinds of game a player can choose; the numbers are what the store keeps.
public enum PlayStyle
{
    /// The game's own rule: the only games the records count.
    Rule = 0,
    /// The numbers stay until the first touch; the tile count adapts as in the rule.
    Study = 1,
    /// A fixed show time, the tile count adapting or held at one the player picks.
    FixedShow = 2,
    /// The short test of five numbers at three show times.
    TimedTest = 3,
}

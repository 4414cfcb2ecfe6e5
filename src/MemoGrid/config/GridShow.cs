namespace MemoGrid.Config;

/// When the nine cells are drawn during play.
public enum GridShow
{
    /// From the first cell key of a game on: a mouse player never sees it.
    FromFirstKey = 0,
    Always = 1,
    Never = 2,
}

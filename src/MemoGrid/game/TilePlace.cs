namespace MemoGrid.Game;

/// Where a tile of the round stands: its grid cell (1 to 9) and its place between the cell's
/// bounds, 0 to 1 on each axis. Kept so a resized window can lay the same round out again.
internal readonly record struct TilePlace(int Cell, float X, float Y);

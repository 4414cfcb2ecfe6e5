namespace MemoGrid.Platform;

/// What a draw command draws.
public enum DrawKind { Texture, Text, Fill, Line }

namespace MemoGrid.Platform;

/// The keys the game asks about. Escape is the device's back key.
public enum KeyCode { Escape }

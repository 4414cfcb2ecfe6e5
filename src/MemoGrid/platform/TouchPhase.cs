namespace MemoGrid.Platform;

/// Where a touch is in its life.
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

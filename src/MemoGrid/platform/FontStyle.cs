namespace MemoGrid.Platform;

/// Normal or bold type.
public enum FontStyle { Normal, Bold }

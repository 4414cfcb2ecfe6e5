namespace MemoGrid.Desktop;

/// The machine could not give the game a window: no display, no OpenGL, no native library.
public sealed class WindowException(string message, Exception? inner = null) : Exception(message, inner);

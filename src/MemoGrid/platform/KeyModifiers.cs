namespace MemoGrid.Platform;

/// Modifier keys held when a key was pressed; left and right count the same.
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
    Alt = 4,
}

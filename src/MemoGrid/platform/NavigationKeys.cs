namespace MemoGrid.Platform;

/// The keys that move the interface layer's focus and press the focused button.
public sealed class NavigationKeys
{
    public KeyBinding[] Next { get; init; } = [new(KeyCode.Tab)];
    public KeyBinding[] Previous { get; init; } = [new(KeyCode.Tab, KeyModifiers.Shift)];
    public KeyBinding[] Up { get; init; } = [new(KeyCode.Up)];
    public KeyBinding[] Down { get; init; } = [new(KeyCode.Down)];
    public KeyBinding[] Left { get; init; } = [new(KeyCode.Left)];
    public KeyBinding[] Right { get; init; } = [new(KeyCode.Right)];
    public KeyBinding[] Press { get; init; } = [new(KeyCode.Enter), new(KeyCode.NumpadEnter), new(KeyCode.Space)];
}

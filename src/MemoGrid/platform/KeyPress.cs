namespace MemoGrid.Platform;

/// One key press of a frame, with the modifiers held at that moment.
public readonly record struct KeyPress(KeyCode Key, KeyModifiers Modifiers);

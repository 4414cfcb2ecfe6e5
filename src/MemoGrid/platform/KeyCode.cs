namespace MemoGrid.Platform;

/// The keys the game can read. Letters, digits and punctuation name a key by its place
/// on a US keyboard, whatever the layout prints on it, so QWE/ASD/ZXC keep their shape on
/// AZERTY and QWERTZ keyboards. <see cref="Question"/> is the typed character "?", wherever
/// the layout puts it. Escape is the device's back key.
public enum KeyCode
{
    None = 0,
    Escape,
    Enter,
    NumpadEnter,
    Space,
    Tab,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    Up,
    Down,
    Left,
    Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Numpad0, Numpad1, Numpad2, Numpad3, Numpad4, Numpad5, Numpad6, Numpad7, Numpad8, Numpad9,
    NumpadDecimal,
    NumpadAdd,
    NumpadSubtract,
    NumpadMultiply,
    NumpadDivide,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Minus,
    Equals,
    LeftBracket,
    RightBracket,
    Backslash,
    Semicolon,
    Apostrophe,
    Comma,
    Period,
    Slash,
    Grave,
    Question,
}

using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// Turns raylib's queues of pressed keys and typed characters into the frame's key presses.
/// raylib names keys by their place on a US keyboard, which is what the game's keys mean.
internal static class RaylibKeys
{
    private static readonly KeyboardKey[] sRepeating = [KeyboardKey.Tab, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    /// Reads every press since the last frame: the queue keeps taps shorter than a frame.
    public static void Read(FrameInput input)
    {
        // A modifier held since before this frame applies to every key; one pressed during
        // it applies from its place in the queue on, even if it was let go again.
        var held = Held();
        var pressedHere = KeyModifiers.None;
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)raw;
            var mod = ModifierOf(k);
            if (mod != KeyModifiers.None)
            {
                pressedHere |= mod;
                continue;
            }
            var key = ToKeyCode(k);
            if (key != KeyCode.None) input.AddKey(key, held | pressedHere);
        }
        // Held down, the keys that move the focus repeat, as they do in every desktop toolkit.
        foreach (var k in sRepeating)
            if ((bool)Raylib.IsKeyPressedRepeat(k)) input.AddKey(ToKeyCode(k), held);
        // "?" sits on a different key in every layout: it is read as the character typed.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c == '?') input.AddKey(KeyCode.Question, KeyModifiers.Shift);
    }

    private static KeyModifiers Held()
    {
        var m = KeyModifiers.None;
        if ((bool)Raylib.IsKeyDown(KeyboardKey.LeftShift) || (bool)Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if ((bool)Raylib.IsKeyDown(KeyboardKey.LeftControl) || (bool)Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Ctrl;
        if ((bool)Raylib.IsKeyDown(KeyboardKey.LeftAlt) || (bool)Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    private static KeyModifiers ModifierOf(KeyboardKey k) => k switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Ctrl,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    internal static KeyCode ToKeyCode(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => KeyCode.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => KeyCode.Digit0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => KeyCode.Numpad0 + (k - KeyboardKey.Kp0),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => KeyCode.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.Enter => KeyCode.Enter,
        KeyboardKey.KpEnter => KeyCode.NumpadEnter,
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Tab => KeyCode.Tab,
        KeyboardKey.Backspace => KeyCode.Backspace,
        KeyboardKey.Insert => KeyCode.Insert,
        KeyboardKey.Delete => KeyCode.Delete,
        KeyboardKey.Home => KeyCode.Home,
        KeyboardKey.End => KeyCode.End,
        KeyboardKey.PageUp => KeyCode.PageUp,
        KeyboardKey.PageDown => KeyCode.PageDown,
        KeyboardKey.Up => KeyCode.Up,
        KeyboardKey.Down => KeyCode.Down,
        KeyboardKey.Left => KeyCode.Left,
        KeyboardKey.Right => KeyCode.Right,
        KeyboardKey.KpDecimal => KeyCode.NumpadDecimal,
        KeyboardKey.KpAdd => KeyCode.NumpadAdd,
        KeyboardKey.KpSubtract => KeyCode.NumpadSubtract,
        KeyboardKey.KpMultiply => KeyCode.NumpadMultiply,
        KeyboardKey.KpDivide => KeyCode.NumpadDivide,
        KeyboardKey.Minus => KeyCode.Minus,
        KeyboardKey.Equal => KeyCode.Equals,
        KeyboardKey.LeftBracket => KeyCode.LeftBracket,
        KeyboardKey.RightBracket => KeyCode.RightBracket,
        KeyboardKey.Backslash => KeyCode.Backslash,
        KeyboardKey.Semicolon => KeyCode.Semicolon,
        KeyboardKey.Apostrophe => KeyCode.Apostrophe,
        KeyboardKey.Comma => KeyCode.Comma,
        KeyboardKey.Period => KeyCode.Period,
        KeyboardKey.Slash => KeyCode.Slash,
        KeyboardKey.Grave => KeyCode.Grave,
        _ => KeyCode.None,
    };
}

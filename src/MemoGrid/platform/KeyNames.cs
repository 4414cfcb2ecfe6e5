namespace MemoGrid.Platform;

/// The names of keys as a settings file writes them (the <see cref="KeyCode"/> names) and as
/// a player reads them on screen.
public static class KeyNames
{
    private static readonly KeyCode[] sKeys = Enum.GetValues<KeyCode>();
    private static readonly string[] sNames = Enum.GetNames<KeyCode>();

    public static string Name(KeyCode key)
    {
        int i = Array.IndexOf(sKeys, key);
        return i < 0 ? "None" : sNames[i];
    }

    /// Only names, never numbers: "5" is no key, "Digit5" is.
    public static bool TryParse(ReadOnlySpan<char> name, out KeyCode key)
    {
        for (int i = 0; i < sNames.Length; i++)
        {
            if (sKeys[i] != KeyCode.None && name.Equals(sNames[i], StringComparison.OrdinalIgnoreCase))
            {
                key = sKeys[i];
                return true;
            }
        }
        key = KeyCode.None;
        return false;
    }

    /// How a key is shown to the player: "1" for the digit row, "Num 7" for the number pad.
    public static string Display(KeyCode key) => key switch
    {
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => ((char)('0' + (key - KeyCode.Digit0))).ToString(),
        >= KeyCode.Numpad0 and <= KeyCode.Numpad9 => "Num " + (char)('0' + (key - KeyCode.Numpad0)),
        KeyCode.NumpadEnter => "Num Enter",
        KeyCode.NumpadDecimal => "Num .",
        KeyCode.NumpadAdd => "Num +",
        KeyCode.NumpadSubtract => "Num -",
        KeyCode.NumpadMultiply => "Num *",
        KeyCode.NumpadDivide => "Num /",
        KeyCode.Escape => "Esc",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Grave => "`",
        KeyCode.Question => "?",
        _ => Name(key),
    };

    public static string Display(KeyBinding b) => b.Key == KeyCode.Question ? Display(b.Key) : WithModifiers(b.Modifiers, Display(b.Key));

    internal static string WithModifiers(KeyModifiers m, string name)
    {
        if (m == KeyModifiers.None) return name;
        return ((m & KeyModifiers.Ctrl) != 0 ? "Ctrl+" : "")
            + ((m & KeyModifiers.Alt) != 0 ? "Alt+" : "")
            + ((m & KeyModifiers.Shift) != 0 ? "Shift+" : "")
            + name;
    }
}

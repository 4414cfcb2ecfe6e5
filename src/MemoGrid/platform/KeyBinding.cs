namespace MemoGrid.Platform;

/// A key with the exact modifiers it needs: "Enter" is not pressed by Alt+Enter. The typed
/// "?" matches whatever modifiers the layout needs to type it.
public readonly record struct KeyBinding(KeyCode Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Matches(KeyPress press) =>
        press.Key == Key && (Key == KeyCode.Question || press.Modifiers == Modifiers);

    public static bool AnyMatches(KeyBinding[] bindings, KeyPress press)
    {
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i].Matches(press)) return true;
        return false;
    }

    /// "Alt+Enter", "Shift+Tab", "Q": modifiers first, joined by '+', names as in <see cref="KeyCode"/>,
    /// letter case ignored.
    public static bool TryParse(string text, out KeyBinding binding)
    {
        binding = default;
        var mods = KeyModifiers.None;
        var rest = text.AsSpan().Trim();
        while (true)
        {
            int plus = rest.IndexOf('+');
            // A lone "+" or a trailing one names no key.
            if (plus < 0 || plus == rest.Length - 1) break;
            var part = rest[..plus].Trim();
            KeyModifiers m;
            if (part.Equals("Shift", StringComparison.OrdinalIgnoreCase)) m = KeyModifiers.Shift;
            else if (part.Equals("Ctrl", StringComparison.OrdinalIgnoreCase) || part.Equals("Control", StringComparison.OrdinalIgnoreCase)) m = KeyModifiers.Ctrl;
            else if (part.Equals("Alt", StringComparison.OrdinalIgnoreCase)) m = KeyModifiers.Alt;
            else return false;
            if ((mods & m) != 0) return false;
            mods |= m;
            rest = rest[(plus + 1)..].Trim();
        }
        if (!KeyNames.TryParse(rest, out var key)) return false;
        binding = new KeyBinding(key, mods);
        return true;
    }

    /// The form <see cref="TryParse"/> reads back.
    public override string ToString() => KeyNames.WithModifiers(Modifiers, KeyNames.Name(Key));
}

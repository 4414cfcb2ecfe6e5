using System.Globalization;
using System.Text.Json;
using MemoGrid.Platform;

namespace MemoGrid.Config;

/// The key maps: the grid's cells, the shortcuts and the keys that move the focus. Each
/// action takes a list of keys ("Q", "Numpad7", "Alt+Enter", names as in <see cref="KeyCode"/>);
/// each block of cells lists the keys of cells 1 to 9, row by row from the top left, or
/// nothing to turn the block off.
public sealed class KeySettings
{
    public const int CellCount = 9;

    public KeyBinding[] NumberPadCells { get; set; } = Keys(
        KeyCode.Numpad7, KeyCode.Numpad8, KeyCode.Numpad9,
        KeyCode.Numpad4, KeyCode.Numpad5, KeyCode.Numpad6,
        KeyCode.Numpad1, KeyCode.Numpad2, KeyCode.Numpad3);
    public KeyBinding[] LetterCells { get; set; } = Keys(
        KeyCode.Q, KeyCode.W, KeyCode.E,
        KeyCode.A, KeyCode.S, KeyCode.D,
        KeyCode.Z, KeyCode.X, KeyCode.C);
    public KeyBinding[] DigitRowCells { get; set; } = Keys(
        KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit3,
        KeyCode.Digit4, KeyCode.Digit5, KeyCode.Digit6,
        KeyCode.Digit7, KeyCode.Digit8, KeyCode.Digit9);

    public KeyBinding[] SingleDigit { get; set; } = Keys(KeyCode.Digit1);
    public KeyBinding[] DoubleDigit { get; set; } = Keys(KeyCode.Digit2);
    public KeyBinding[] Stats { get; set; } = Keys(KeyCode.S);
    public KeyBinding[] Sound { get; set; } = Keys(KeyCode.M);
    public KeyBinding[] Options { get; set; } = Keys(KeyCode.O);

    public KeyBinding[] Help { get; set; } = Keys(KeyCode.F1, KeyCode.Question);
    public KeyBinding[] FullScreen { get; set; } = [new(KeyCode.F11), new(KeyCode.Enter, KeyModifiers.Alt)];

    public NavigationKeys Navigation { get; set; } = new();

    /// Which block's keys show faintly on the hidden tiles during play, until the player picks
    /// another on the options screen; none by default.
    public HintBlock Hints { get; set; } = HintBlock.Off;

    public enum HintBlock { Off, NumberPad, Letters, DigitRow }

    private string[]? mHintTexts;
    private KeyBinding[]? mHintTextsOf;

    /// The grid cell (1 to 9) a press stands for, or 0.
    public int CellOf(KeyPress press)
    {
        int c = IndexIn(NumberPadCells, press);
        if (c < 0) c = IndexIn(LetterCells, press);
        if (c < 0) c = IndexIn(DigitRowCells, press);
        return c + 1;
    }

    /// The hint shown on cell 1 to 9 with this file's <see cref="Hints"/>, or null when they are off.
    public string? HintFor(int cell) => HintFor(Hints, cell);

    /// The hint of <paramref name="hints"/>' block on cell 1 to 9, or null when it is off; made once a block.
    public string? HintFor(HintBlock hints, int cell)
    {
        var block = hints switch
        {
            HintBlock.NumberPad => NumberPadCells,
            HintBlock.Letters => LetterCells,
            HintBlock.DigitRow => DigitRowCells,
            _ => [],
        };
        if (block.Length != CellCount || cell < 1 || cell > CellCount) return null;
        if (!ReferenceEquals(mHintTextsOf, block))
        {
            var texts = new string[CellCount];
            for (int i = 0; i < CellCount; i++) texts[i] = KeyNames.Display(block[i]);
            mHintTexts = texts;
            mHintTextsOf = block;
        }
        return mHintTexts![cell - 1];
    }

    private static int IndexIn(KeyBinding[] cells, KeyPress press)
    {
        for (int i = 0; i < cells.Length; i++)
            if (cells[i].Matches(press)) return i;
        return -1;
    }

    private static KeyBinding[] Keys(params KeyCode[] keys)
    {
        var b = new KeyBinding[keys.Length];
        for (int i = 0; i < keys.Length; i++) b[i] = new KeyBinding(keys[i]);
        return b;
    }

    // ---- Reading the "Keys" section -------------------------------------------------

    /// The keys of the "Keys" section.
    private static readonly string[] sNames =
    [
        "NumberPadCells", "LetterCells", "DigitRowCells", "SingleDigit", "DoubleDigit", "Stats", "Sound", "Options", "Help",
        "FullScreen", "Next", "Previous", "Up", "Down", "Left", "Right", "Press", "Hints",
    ];

    /// Whether <paramref name="name"/> is a key of the "Keys" section.
    internal static bool IsSectionKey(string name) => Array.IndexOf(sNames, name) >= 0;

    // Escape is the device's back key on every screen and is not given to anything else.
    private static readonly KeyBinding sBack = new(KeyCode.Escape);

    internal static void Read(string path, JsonElement e, KeySettings k)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(path, "Keys", "must be an object");
        var nav = k.Navigation;
        KeyBinding[] next = nav.Next, previous = nav.Previous, up = nav.Up, down = nav.Down,
            left = nav.Left, right = nav.Right, press = nav.Press;
        foreach (var p in e.EnumerateObject())
        {
            string key = "Keys." + p.Name;
            switch (p.Name)
            {
                case "NumberPadCells": k.NumberPadCells = Cells(path, key, p.Value); break;
                case "LetterCells": k.LetterCells = Cells(path, key, p.Value); break;
                case "DigitRowCells": k.DigitRowCells = Cells(path, key, p.Value); break;
                case "SingleDigit": k.SingleDigit = List(path, key, p.Value); break;
                case "DoubleDigit": k.DoubleDigit = List(path, key, p.Value); break;
                case "Stats": k.Stats = List(path, key, p.Value); break;
                case "Sound": k.Sound = List(path, key, p.Value); break;
                case "Options": k.Options = List(path, key, p.Value); break;
                case "Help": k.Help = List(path, key, p.Value); break;
                case "FullScreen": k.FullScreen = List(path, key, p.Value); break;
                case "Next": next = List(path, key, p.Value); break;
                case "Previous": previous = List(path, key, p.Value); break;
                case "Up": up = List(path, key, p.Value); break;
                case "Down": down = List(path, key, p.Value); break;
                case "Left": left = List(path, key, p.Value); break;
                case "Right": right = List(path, key, p.Value); break;
                case "Press": press = List(path, key, p.Value); break;
                case "Hints":
                    k.Hints = (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null) switch
                    {
                        "Off" => HintBlock.Off,
                        "NumberPad" => HintBlock.NumberPad,
                        "Letters" => HintBlock.Letters,
                        "DigitRow" => HintBlock.DigitRow,
                        _ => throw Bad(path, key, "must be \"Off\", \"NumberPad\", \"Letters\" or \"DigitRow\""),
                    };
                    break;
                default: throw new SettingsException($"{path}: unknown key '{key}'");
            }
        }
        k.Navigation = new NavigationKeys { Next = next, Previous = previous, Up = up, Down = down, Left = left, Right = right, Press = press };
        k.CheckConflicts(path);
    }

    /// Two actions that can be reached on the same screen must not share a key.
    private void CheckConflicts(string path)
    {
        var everywhere = new List<(string Action, KeyBinding[] Keys)>
        {
            ("Keys.Help", Help), ("Keys.FullScreen", FullScreen),
            ("Keys.Next", Navigation.Next), ("Keys.Previous", Navigation.Previous),
            ("Keys.Up", Navigation.Up), ("Keys.Down", Navigation.Down),
            ("Keys.Left", Navigation.Left), ("Keys.Right", Navigation.Right),
            ("Keys.Press", Navigation.Press),
        };
        var menu = new List<(string, KeyBinding[])>(everywhere)
        {
            ("Keys.SingleDigit", SingleDigit), ("Keys.DoubleDigit", DoubleDigit), ("Keys.Stats", Stats), ("Keys.Sound", Sound),
            ("Keys.Options", Options),
        };
        var game = new List<(string, KeyBinding[])>(everywhere);
        AddCells(game, "Keys.NumberPadCells", NumberPadCells);
        AddCells(game, "Keys.LetterCells", LetterCells);
        AddCells(game, "Keys.DigitRowCells", DigitRowCells);
        CheckOneScreen(path, menu);
        CheckOneScreen(path, game);
    }

    private static void AddCells(List<(string, KeyBinding[])> actions, string name, KeyBinding[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
            actions.Add((string.Create(Invariant.Numbers, $"{name} (cell {i + 1})"), [cells[i]]));
    }

    private static void CheckOneScreen(string path, List<(string Action, KeyBinding[] Keys)> actions)
    {
        for (int a = 0; a < actions.Count; a++)
        {
            foreach (var key in actions[a].Keys)
            {
                if (key.Key == sBack.Key)
                    throw new SettingsException($"{path}: key '{actions[a].Action}' uses '{key}', which is the back key");
                for (int b = 0; b < a; b++)
                {
                    foreach (var other in actions[b].Keys)
                        if (key.Matches(new KeyPress(other.Key, other.Modifiers)))
                            throw new SettingsException($"{path}: key '{actions[a].Action}' uses '{key}', which '{actions[b].Action}' uses too");
                }
            }
        }
    }

    private static KeyBinding[] Cells(string path, string key, JsonElement v)
    {
        var cells = List(path, key, v);
        if (cells.Length != 0 && cells.Length != CellCount)
            throw Bad(path, key, "must list 9 keys, cells 1 to 9 row by row from the top left, or none");
        return cells;
    }

    private static KeyBinding[] List(string path, string key, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(path, key, "must be a list of key names");
        var list = new KeyBinding[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Bad(path, key, "must be a list of key names");
            string name = item.GetString()!;
            if (!KeyBinding.TryParse(name, out list[i]))
                throw new SettingsException($"{path}: key '{key}' names an unknown key '{name}'");
            i++;
        }
        return list;
    }

    private static SettingsException Bad(string path, string key, string why) => new($"{path}: key '{key}' {why}");
}

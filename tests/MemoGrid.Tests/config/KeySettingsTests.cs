using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Config;

public sealed class KeySettingsTests : IDisposable
{
    private readonly string mFile = Path.Combine(Path.GetTempPath(), "memogrid-keys-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(mFile);

    private Settings Load(string keys)
    {
        File.WriteAllText(mFile, "{ \"Keys\": " + keys + " }");
        return Settings.Load(mFile, required: true);
    }

    [Fact]
    public void RemappedKeysReplaceTheirDefaults_TheRestStay()
    {
        var k = Load("""
            { "LetterCells": ["u", "i", "o", "j", "k", "l", "m", "comma", "period"],
              "DigitRowCells": [],
              "Stats": ["T", "Ctrl+S"], "FullScreen": ["F11"], "Next": ["Tab", "PageDown"], "Hints": "Letters" }
            """).Keys;

        Assert.Equal(1, k.CellOf(new KeyPress(KeyCode.U, 0)));
        Assert.Equal(9, k.CellOf(new KeyPress(KeyCode.Period, 0)));
        Assert.Equal(0, k.CellOf(new KeyPress(KeyCode.Q, 0)));
        Assert.Equal(0, k.CellOf(new KeyPress(KeyCode.Digit1, 0)));
        Assert.Equal(5, k.CellOf(new KeyPress(KeyCode.Numpad5, 0)));
        Assert.Equal([new KeyBinding(KeyCode.T), new KeyBinding(KeyCode.S, KeyModifiers.Ctrl)], k.Stats);
        Assert.Equal([new KeyBinding(KeyCode.F11)], k.FullScreen);
        Assert.Equal([new KeyBinding(KeyCode.Tab), new KeyBinding(KeyCode.PageDown)], k.Navigation.Next);
        Assert.Equal(new NavigationKeys().Press, k.Navigation.Press);
        Assert.Equal(new KeySettings().Help, k.Help);
        Assert.Equal(",", k.HintFor(8));
    }

    [Fact]
    public void TheDefaults_AreTheDocumentedOnes_AndHintsAreOff()
    {
        var k = new KeySettings();
        Assert.Equal("Numpad7 Numpad8 Numpad9 Numpad4 Numpad5 Numpad6 Numpad1 Numpad2 Numpad3", string.Join(' ', k.NumberPadCells));
        Assert.Equal("Q W E A S D Z X C", string.Join(' ', k.LetterCells));
        Assert.Equal("Digit1 Digit2 Digit3 Digit4 Digit5 Digit6 Digit7 Digit8 Digit9", string.Join(' ', k.DigitRowCells));
        Assert.Equal(("Digit1", "Digit2", "S", "M"), (string.Join(' ', k.SingleDigit), string.Join(' ', k.DoubleDigit), string.Join(' ', k.Stats), string.Join(' ', k.Sound)));
        Assert.Equal(("F1 Question", "F11 Alt+Enter"), (string.Join(' ', k.Help), string.Join(' ', k.FullScreen)));
        Assert.Null(k.HintFor(1));
    }

    [Theory]
    // unknown names, numbers for names, a modifier alone
    [InlineData("""{ "Stats": ["Foo"] }""", "Keys.Stats", "'Foo'")]
    [InlineData("""{ "LetterCells": ["Q","W","E","A","S","D","Z","X","5"] }""", "Keys.LetterCells", "'5'")]
    [InlineData("""{ "Help": ["Alt+"] }""", "Keys.Help", "'Alt+'")]
    [InlineData("""{ "Help": ["Hyper+F1"] }""", "Keys.Help", "'Hyper+F1'")]
    // two actions that can meet on one screen
    [InlineData("""{ "Stats": ["F1"] }""", "Keys.Stats", "'F1'")]
    [InlineData("""{ "Sound": ["Tab"] }""", "Keys.Sound", "'Tab'")]
    [InlineData("""{ "DigitRowCells": ["Q","Digit2","Digit3","Digit4","Digit5","Digit6","Digit7","Digit8","Digit9"] }""", "Keys.DigitRowCells (cell 1)", "'Q'")]
    [InlineData("""{ "LetterCells": ["Q","Q","E","A","S","D","Z","X","C"] }""", "Keys.LetterCells (cell 2)", "'Q'")]
    [InlineData("""{ "Press": ["Enter", "S"], "Stats": ["S"] }""", "Keys.Stats", "'S'")]
    [InlineData("""{ "Help": ["Escape"] }""", "Keys.Help", "'Escape'")]
    // wrong shapes
    [InlineData("""{ "NumberPadCells": ["Numpad7"] }""", "Keys.NumberPadCells", "9 keys")]
    [InlineData("""{ "Stats": "S" }""", "Keys.Stats", "list")]
    [InlineData("""{ "Hints": "On" }""", "Keys.Hints", "\"Off\"")]
    [InlineData("""{ "Pause": ["P"] }""", "Keys.Pause", "unknown")]
    public void ABadMapIsRefused_NamingTheFileTheActionAndTheKey(string keys, string action, string detail)
    {
        var e = Assert.Throws<SettingsException>(() => Load(keys));
        Assert.StartsWith(mFile + ": ", e.Message);
        Assert.Contains("'" + action + "'", e.Message);
        Assert.Contains(detail, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    // different screens, or different chords
    [InlineData("""{ "Stats": ["S"], "LetterCells": ["Q","W","E","A","S","D","Z","X","C"] }""")]
    [InlineData("""{ "SingleDigit": ["Digit1"] }""")]
    [InlineData("""{ "Press": ["Enter"], "FullScreen": ["Alt+Enter"] }""")]
    [InlineData("""{ "Help": ["Shift+F1"], "Stats": ["F1"] }""")]
    public void KeysThatNeverMeetOnOneScreen_AreAccepted(string keys) => Assert.NotNull(Load(keys).Keys);

    [Theory]
    [InlineData("alt+enter", KeyCode.Enter, KeyModifiers.Alt)]
    [InlineData("Ctrl + Shift + Tab", KeyCode.Tab, KeyModifiers.Ctrl | KeyModifiers.Shift)]
    [InlineData("Question", KeyCode.Question, KeyModifiers.None)]
    public void BindingsReadBackAsWritten(string text, KeyCode key, KeyModifiers mods)
    {
        Assert.True(KeyBinding.TryParse(text, out var b));
        Assert.Equal(new KeyBinding(key, mods), b);
        Assert.True(KeyBinding.TryParse(b.ToString(), out var again));
        Assert.Equal(b, again);
    }

    [Fact]
    public void ABindingNeedsItsModifiersExactly_ButTheQuestionMarkTakesWhatTheLayoutNeeds()
    {
        var altEnter = new KeyBinding(KeyCode.Enter, KeyModifiers.Alt);
        Assert.True(altEnter.Matches(new KeyPress(KeyCode.Enter, KeyModifiers.Alt)));
        Assert.False(altEnter.Matches(new KeyPress(KeyCode.Enter, 0)));
        Assert.False(new KeyBinding(KeyCode.Enter).Matches(new KeyPress(KeyCode.Enter, KeyModifiers.Alt)));
        Assert.True(new KeyBinding(KeyCode.Question).Matches(new KeyPress(KeyCode.Question, KeyModifiers.Shift)));
    }
}

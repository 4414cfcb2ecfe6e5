using System.Text;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// F1 or "?" on any screen: a small panel over everything that lists the keys of the screen
/// in front of the player. It takes the input while it shows, and during a game it pauses
/// the game, which goes on when the panel closes unless the player had paused it first.
public sealed class HelpOverlay : IHostOverlay
{
    public const string Title = "Keys";
    public const string CloseCaption = "Close";

    private const int MaxRows = 16;
    private static readonly KeyBinding[] sBack = [new(KeyCode.Escape)];

    private readonly Host mHost;
    private readonly Style mPanel;
    private readonly Style mTitle;
    private readonly Style mKey;
    private readonly Style mAction;
    private readonly Style mButton;
    private readonly string[] mKeys = new string[MaxRows];
    private readonly string[] mActions = new string[MaxRows];
    private int mRows;
    private bool mOpen;
    private PauseScreen? mPausedGame;
    private Scene? mOpenedOn;

    // Laid out again only when the screen's size changes.
    private int mLaidOutWidth = -1, mLaidOutHeight = -1;
    private Rect mPanelRect, mTitleRect, mCloseRect;
    private float mRowTop, mRowHeight, mKeyX, mKeyWidth, mActionX, mActionWidth;

    public HelpOverlay(Host host)
    {
        mHost = host;
        var skins = Skins.Of(host);
        mPanel = skins.Dialog.Window.Clone();
        mTitle = new Style("help-title") { Alignment = TextAnchor.MiddleCenter, FontStyle = FontStyle.Bold };
        mKey = new Style("help-key") { Alignment = TextAnchor.MiddleLeft, FontStyle = FontStyle.Bold, RichText = false };
        mAction = new Style("help-action") { Alignment = TextAnchor.MiddleLeft, RichText = false };
        mButton = skins.Dialog.Button.Clone();
        var theme = ActiveTheme.Of(host);
        SetColors(theme.Colors);
        theme.OnChange(SetColors);
    }

    // The panel and the button share the dialogs' textures, which a theme paints in place.
    private void SetColors(ThemeColors c)
    {
        mTitle.Normal.TextColor = c.Title;
        mKey.Normal.TextColor = c.Title;
        mAction.Normal.TextColor = c.Text;
        mPanel.Normal.TextColor = c.Text;
        mButton.Normal.TextColor = c.ButtonText;
        mButton.Hover.TextColor = c.ButtonText;
        mButton.Active.TextColor = c.ButtonTextPressed;
    }

    public bool IsOpen => mOpen;
    public bool CapturesInput => mOpen;

    /// The rows shown, key and action, for tests and tools.
    public IEnumerable<(string Keys, string Action)> Rows
    {
        get
        {
            for (int i = 0; i < mRows; i++) yield return (mKeys[i], mActions[i]);
        }
    }

    public void OnGUI(GuiContext gui)
    {
        var keys = Settings.Of(mHost).Keys;
        bool toggle = gui.KeyPressed(keys.Help);
        if (!mOpen)
        {
            if (!toggle) return;
            Open(gui);
        }
        else if (toggle || gui.KeyPressed(sBack) || !ReferenceEquals(mHost.CurrentScene, mOpenedOn))
        {
            Close();
            return;
        }
        if (Draw(gui)) Close();
    }

    private void Open(GuiContext gui)
    {
        mOpen = true;
        mOpenedOn = mHost.CurrentScene;
        BuildRows(gui.OverlayCapturedInput);
        // Reading the keys is a pause: the game's clock stops and no tile is touched.
        var controller = GameController.Find(mOpenedOn);
        var pause = controller?.GetBehaviour<PauseScreen>();
        if (pause is not null && !pause.mIsPaused && controller!.mGameState != GameController.GameState.GameFinished)
        {
            pause.DoPause();
            mPausedGame = pause;
        }
    }

    private void Close()
    {
        mOpen = false;
        if (mPausedGame is { mIsPaused: true } && ReferenceEquals(mHost.CurrentScene, mOpenedOn)) mPausedGame.Resume();
        mPausedGame = null;
        mOpenedOn = null;
    }

    private void BuildRows(bool advertShowing)
    {
        var k = Settings.Of(mHost).Keys;
        var nav = k.Navigation;
        var gm = GameManager.Of(mHost);
        mRows = 0;
        string? screen = mOpenedOn?.Name;
        if (advertShowing)
        {
            Add("Esc, " + List(nav.Press), "Close the advert");
        }
        else if (screen == ScreenNames.MainMenu && !gm.AnyDialogVisible)
        {
            Add(List(k.SingleDigit), "Play with single digits");
            Add(List(k.DoubleDigit), "Play with double digits");
            Add(List(k.Stats), "Open the statistics");
            Add(List(k.Sound), "Sound on or off");
            Add(List(k.Options), "Open the options");
            Add("Esc", "Quit the game");
        }
        else if (screen == ScreenNames.GamePlay)
        {
            Add(Block(k.LetterCells), "Touch the tile in that cell");
            Add(Block(k.NumberPadCells), "The same on the number pad");
            Add(Block(k.DigitRowCells), "Cells 1 to 9, row by row");
            Add("Esc", "Pause or go on; at the end, the menu");
            Add(List(nav.Press), "Play again, once the game is over");
        }
        else if (screen == ScreenNames.Stats || screen == ScreenNames.Options)
        {
            Add("Esc", "Back to the menu");
        }
        else if (screen == ScreenNames.Practice)
        {
            Add("Esc", "Back to the options");
        }
        Add(List(nav.Next) + ", " + List(nav.Previous), "Move between the buttons");
        Add(Arrows(nav), "Move to the nearest button");
        Add(List(nav.Press), "Press the button");
        Add(List(k.FullScreen), "Full screen or window");
        Add(List(k.Help), "Show or hide these keys");
        mLaidOutWidth = -1;
    }

    private void Add(string keys, string action)
    {
        if (keys.Length == 0 || mRows == MaxRows) return;
        mKeys[mRows] = keys;
        mActions[mRows++] = action;
    }

    private static string Arrows(NavigationKeys nav)
    {
        var plain = new NavigationKeys();
        bool usual = nav.Up.SequenceEqual(plain.Up) && nav.Down.SequenceEqual(plain.Down)
            && nav.Left.SequenceEqual(plain.Left) && nav.Right.SequenceEqual(plain.Right);
        return usual ? "Arrow keys" : List(nav.Up) + ", " + List(nav.Down) + ", " + List(nav.Left) + ", " + List(nav.Right);
    }

    private static string List(KeyBinding[] keys)
    {
        var sb = new StringBuilder();
        foreach (var b in keys)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(KeyNames.Display(b));
        }
        return sb.ToString();
    }

    /// Nine keys as the grid they stand for: "Q W E / A S D / Z X C". Number pad keys show
    /// as their digits, since the row says where they are.
    private static string Block(KeyBinding[] cells)
    {
        if (cells.Length != KeySettings.CellCount) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0) sb.Append(i % 3 == 0 ? " / " : " ");
            var key = cells[i].Key;
            sb.Append(key is >= KeyCode.Numpad0 and <= KeyCode.Numpad9 && cells[i].Modifiers == KeyModifiers.None
                ? ((char)('0' + (key - KeyCode.Numpad0))).ToString()
                : KeyNames.Display(cells[i]));
        }
        return sb.ToString();
    }

    /// Returns true when the close button was pressed.
    private bool Draw(GuiContext gui)
    {
        int w = mHost.Screen.Width, h = mHost.Screen.Height;
        if (w != mLaidOutWidth || h != mLaidOutHeight) LayOut(gui, w, h);
        gui.DrawTexture(new Rect(0, 0, w, h), DialogLook.Of(mHost).Overlay);
        gui.Label(mPanelRect, "", mPanel);
        gui.Label(mTitleRect, Title, mTitle);
        for (int i = 0; i < mRows; i++)
        {
            float y = mRowTop + i * mRowHeight;
            gui.Label(new Rect(mKeyX, y, mKeyWidth, mRowHeight), mKeys[i], mKey);
            gui.Label(new Rect(mActionX, y, mActionWidth, mRowHeight), mActions[i], mAction);
        }
        gui.MarkDefault();
        return gui.Button(mCloseRect, CloseCaption, mButton);
    }

    /// Sizes from the screen's shorter side, then smaller until the widest row and every row fit.
    private void LayOut(GuiContext gui, int w, int h)
    {
        mLaidOutWidth = w;
        mLaidOutHeight = h;
        float u = Math.Min(w, h) / 100f;
        float panelW = MathF.Min(w - 6f * u, 96f * u);
        float pad = MathF.Round(4f * u);
        float gap = MathF.Round(3f * u);
        int font = Math.Max(9, (int)MathF.Round(3.4f * u));
        float keyW, actionW;
        while (true)
        {
            mKey.FontSize = mAction.FontSize = font;
            keyW = actionW = 0;
            for (int i = 0; i < mRows; i++)
            {
                keyW = MathF.Max(keyW, gui.CalcSize(mKey, mKeys[i]).X);
                actionW = MathF.Max(actionW, gui.CalcSize(mAction, mActions[i]).X);
            }
            bool fits = keyW + gap + actionW <= panelW - 2 * pad && PanelHeight(font, pad, gap) <= h - 4f * u;
            if (fits || font <= 9) break;
            font--;
        }
        mTitle.FontSize = (int)MathF.Round(font * 1.5f);
        mButton.FontSize = font;
        mRowHeight = MathF.Round(font * 1.7f);
        float panelH = PanelHeight(font, pad, gap);
        // The block of both columns is centred in the panel.
        float block = MathF.Min(keyW + gap + actionW, panelW - 2 * pad);
        mPanelRect = new Rect(MathF.Round((w - panelW) / 2f), MathF.Round((h - panelH) / 2f), panelW, panelH);
        mTitleRect = new Rect(mPanelRect.X, mPanelRect.Y + pad, panelW, font * 2.2f);
        mRowTop = mTitleRect.YMax + gap / 2;
        mKeyX = mPanelRect.X + MathF.Round((panelW - block) / 2f);
        mKeyWidth = keyW;
        mActionX = mKeyX + keyW + gap;
        mActionWidth = mPanelRect.XMax - pad - mActionX;
        float buttonW = MathF.Round(font * 8f), buttonH = MathF.Round(font * 2.6f);
        mCloseRect = new Rect(mPanelRect.X + MathF.Round((panelW - buttonW) / 2f), mPanelRect.YMax - pad - buttonH, buttonW, buttonH);
    }

    private float PanelHeight(int font, float pad, float gap) =>
        pad + font * 2.2f + gap / 2 + mRows * MathF.Round(font * 1.7f) + gap + MathF.Round(font * 2.6f) + pad;
}

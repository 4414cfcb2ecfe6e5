using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;
using C = MemoGrid.Config.GameConsts.PauseScreen;

namespace MemoGrid.Game;

/// The pause overlay of the game-play screen. It owns the paused state: the game's clock
/// stops because every countdown and animation advances by the scaled frame time.
public sealed class PauseScreen : Behaviour
{
    internal bool mIsPaused = false;
    public Skin GuiSkin = null!;
    public Texture2D BackgroundTex = null!;
    internal GameController mGameController = null!;

    protected internal override void Start()
    {
        mGameController = GetBehaviour<GameController>()!;
    }

    public void DoPause()
    {
        mIsPaused = true;
        Time.TimeScale = 0f;
        mGameController?.TrialInterrupted();
    }

    public void Resume()
    {
        mIsPaused = false;
        Time.TimeScale = 1f;
    }

    protected internal override void Update()
    {
        bool back = Input.GetKeyDown(KeyCode.Escape);
        if (!mIsPaused && back)
        {
            // On the finished panel, or before the test begins, there is nothing to pause: the back key leaves.
            if (mGameController.mGameState == GameController.GameState.GameFinished || mGameController.mExplaining)
                GameManager.Of(Host).QuitToMenu();
            else
                DoPause();
        }
        else if (mIsPaused && back)
        {
            Resume();
        }
    }

    protected internal override void OnGUI()
    {
        Gui.Skin = GuiSkin;
        Gui.Depth = 0;
        if (!mIsPaused) return;

        DrawBackground();
        DrawTitle();
        if (DrawResumeButton())
        {
            Resume();
        }
        else if (DrawQuitButton())
        {
            // The next screen must not start frozen.
            Time.TimeScale = 1f;
            GameManager.Of(Host).QuitToMenu();
        }
    }

    private void DrawBackground()
    {
        Gui.DrawTexture(new Rect(Gu.Dim(0), Gu.Dim(0), Screen.Width, Screen.Height), BackgroundTex);
    }

    private void DrawTitle()
    {
        Gu.SetColor(ActiveTheme.Of(Host).Colors.Strong);
        Gu.Label(Screen.Width / 2 + Gu.Dim(0), Screen.Height / 2 + Gu.Dim(C.TitleY), Gu.Dim(C.TitleFontSize), Strings.GamePaused);
    }

    private bool DrawResumeButton()
    {
        Gu.SetColor(ActiveTheme.Of(Host).Colors.ButtonText);
        Gui.MarkDefault();
        return Gu.Button(Screen.Width / 2 + Gu.Dim(C.ResumeX), Screen.Height / 2 + Gu.Dim(C.ResumeY),
            Gu.Dim(C.ButtonWidth), Gu.Dim(C.ButtonHeight), Gu.Dim(C.ButtonFontSize), Strings.ResumeGame);
    }

    private bool DrawQuitButton()
    {
        Gu.SetColor(ActiveTheme.Of(Host).Colors.ButtonText);
        return Gu.Button(Screen.Width / 2 + Gu.Dim(C.QuitX), Screen.Height / 2 + Gu.Dim(C.QuitY),
            Gu.Dim(C.ButtonWidth), Gu.Dim(C.ButtonHeight), Gu.Dim(C.ButtonFontSize), Strings.QuitGame);
    }
}

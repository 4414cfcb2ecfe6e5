using MemoGrid.App;
using MemoGrid.Dialogs;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Starts a run on a host whose screens are registered: the first screen, the demo
/// player and the limit on finished games.
public static class GameLaunch
{
    public static void Start(Host host, LaunchOptions options)
    {
        // Checked before anything runs, so a bad option starts nothing.
        DemoPlayer? demo = options.Demo is null ? null : DemoPlayer.Parse(host, DemoPlayer.PointerFor(host), options.Demo);
        if (options.Games is int g && g < 1)
            throw new ArgumentOutOfRangeException(nameof(options), "the number of games to play must be 1 or more");
        if (options.StartMode is not (null or "single" or "double" or "stats"))
            throw new ArgumentException($"unknown start mode '{options.StartMode}'", nameof(options));

        GameContent.Register(host);
        host.AddOverlay(new SaveFailureNotice(host));
        if (demo is not null) host.AddOverlay(demo);
        if (options.Games is int games) host.AddOverlay(new FinishedGamesLimit(host, games));
        // Last, so the help lies over every other overlay.
        host.AddOverlay(new FullScreenShortcut(host));
        host.AddOverlay(new HelpOverlay(host));

        DialogRules.CountAppStart(host);
        switch (options.StartMode)
        {
            case null:
                host.LoadScreenNow(ScreenNames.MainMenu);
                break;
            case "stats":
                host.LoadScreenNow(ScreenNames.Stats);
                break;
            default:
                GameManager.Instance.mNumType = options.StartMode == "single" ? GameManager.NumType.SingleDigit : GameManager.NumType.DoubleDigit;
                GameManager.Instance.StartGame();
                host.LoadScreenNow(ScreenNames.GamePlay);
                break;
        }
    }

    /// Quits the run once the given number of games have finished, whoever played them.
    private sealed class FinishedGamesLimit : IHostOverlay
    {
        private readonly Host mHost;
        private readonly int mLimit;
        private Scene? mScene;
        private GameController? mController;
        private bool mWasFinished;
        private int mFinished;

        public FinishedGamesLimit(Host host, int limit)
        {
            mHost = host;
            mLimit = limit;
        }

        public bool CapturesInput => false;

        public void OnGUI(GuiContext gui)
        {
            var scene = mHost.CurrentScene;
            if (!ReferenceEquals(scene, mScene))
            {
                mScene = scene;
                mController = DemoPlayer.FindController(scene);
                mWasFinished = false;
            }
            if (mController is null) return;

            bool finished = mController.mGameState == GameController.GameState.GameFinished;
            if (finished && !mWasFinished && ++mFinished >= mLimit) mHost.Quit();
            mWasFinished = finished;
        }
    }
}

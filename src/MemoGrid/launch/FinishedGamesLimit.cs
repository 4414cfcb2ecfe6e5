using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Launch;

/// Quits the run once the given number of games have finished, whoever played them.
internal sealed class FinishedGamesLimit : IHostOverlay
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
            mController = GameController.Find(scene);
            mWasFinished = false;
        }
        if (mController is null) return;

        bool finished = mController.mGameState == GameController.GameState.GameFinished;
        if (finished && !mWasFinished && ++mFinished >= mLimit) mHost.Quit();
        mWasFinished = finished;
    }
}

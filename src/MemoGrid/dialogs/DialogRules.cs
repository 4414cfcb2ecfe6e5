using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// Decides, each time the main menu starts, whether the data-usage notice or the rate
/// prompt shows. The notice comes first and the two never show together. The rate prompt
/// shows at most once per run, after a finished game, once
/// five games have been finished in all, until it is answered with Cancel or Rate.
public sealed class DialogRules : Behaviour
{
    public const int RateAfterGames = 5;

    /// What the rules remember for the rest of a run.
    private sealed class RunState
    {
        public int FinishedGamesSeen;
        public bool RatePromptShown;
    }

    /// Counts one start of the application. Call once per process, before the first screen loads;
    /// later calls on the same host count nothing.
    public static void CountAppStart(Host host)
    {
        bool first = false;
        host.Singleton(() =>
        {
            first = true;
            return new RunState { FinishedGamesSeen = FinishedGames(host.Store) };
        });
        if (!first) return;
        // Counted at once, even if the run ends before its first frame, and against the file's
        // latest count, which another running copy may have raised.
        host.Store.Update(static store =>
        {
            int count = StoredKeys.AppStartedCount.Get(store);
            if (count < int.MaxValue) StoredKeys.AppStartedCount.Set(store, count + 1);
        });
    }

    protected internal override void Start()
    {
        var host = Host;
        var run = host.Singleton(() => new RunState { FinishedGamesSeen = FinishedGames(host.Store) });
        var gm = GameManager.Of(host);

        int finished = FinishedGames(host.Store);
        bool gameFinishedSinceLastLook = finished > run.FinishedGamesSeen;
        run.FinishedGamesSeen = finished;

        if (StoredKeys.AfterFirstRun.Get(Prefs) != 1)
        {
            gm.DataUsageInfoVisible = true;
            return;
        }
        if (gm.DataUsageInfoVisible || run.RatePromptShown || !gameFinishedSinceLastLook) return;
        if (finished < RateAfterGames || StoredKeys.RateAppShown.Get(Prefs) == 1) return;
        run.RatePromptShown = true;
        gm.RateAppVisible = true;
    }

    private static int FinishedGames(PrefStore store)
    {
        long total = (long)StoredKeys.SingleDigit.GamesPlayedCount.Get(store) + StoredKeys.DoubleDigit.GamesPlayedCount.Get(store);
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }
}

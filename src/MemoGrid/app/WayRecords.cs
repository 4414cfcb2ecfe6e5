using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.App;

/// A practice way's records, counted from its history as the records keys count the game's
/// rule: games played, the best score, the latest scores, their average and its trend. Practice
/// never touches the keys, so a player sees how each way goes without the rule's records moving.
public sealed class WayRecords
{
    // The average's scores, and one more for the average before the latest game.
    private const int Latest = RecentScores.Kept + 1;

    private readonly int[] mLatest;

    private WayRecords(int games, int best, int[] latestNewestFirst)
    {
        GamesPlayed = games;
        Highscore = best;
        mLatest = latestNewestFirst;
        int kept = Math.Min(games, RecentScores.Kept);
        ScoreAverage = AverageOf(0, kept);
        float previous = games >= 2 ? AverageOf(1, Math.Min(games - 1, RecentScores.Kept)) : 0;
        Improvement = previous > 0 ? ScoreAverage * 100f / previous - 100f : 0;
    }

    public static WayRecords None { get; } = new(0, 0, []);

    public int GamesPlayed { get; }
    public int Highscore { get; }
    public float ScoreAverage { get; }
    public float Improvement { get; }

    /// The score at position 0 (the latest game) to <see cref="RecentScores.Kept"/> − 1; 0 past the games played.
    public int RecentScore(int position) => position < Math.Min(mLatest.Length, RecentScores.Kept) ? mLatest[position] : 0;

    /// These records after one more game with score.
    public WayRecords With(int score)
    {
        var latest = new int[Math.Min(mLatest.Length + 1, Latest)];
        latest[0] = score;
        Array.Copy(mLatest, 0, latest, 1, latest.Length - 1);
        return new WayRecords(GamesPlayed == int.MaxValue ? GamesPlayed : GamesPlayed + 1, Math.Max(Highscore, score), latest);
    }

    /// The records of mode played way, from its history, the games not yet committed included.
    public static WayRecords Read(PrefStore store, string mode, PlayWay way)
    {
        ArgumentNullException.ThrowIfNull(store);
        var latest = new int[Latest];
        int n = GameHistory.ReadLatestScores(store, mode, latest, way);
        Array.Resize(ref latest, n);
        Array.Reverse(latest);
        int games = GameHistory.ReadGameCount(store, mode, way);
        return new WayRecords(Math.Max(games, n), GameHistory.ReadBestScore(store, mode, way), latest);
    }

    // As the records round theirs: single precision, halves to even.
    private float AverageOf(int from, int count)
    {
        if (count <= 0) return 0;
        float sum = 0;
        for (int i = from; i < from + count && i < mLatest.Length; i++) sum += mLatest[i];
        return MathF.Round(sum / count, MidpointRounding.ToEven);
    }
}

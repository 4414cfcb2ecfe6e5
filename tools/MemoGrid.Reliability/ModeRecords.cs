/*
 * Checks the records kept for one game mode against each other, without the history behind them.
 * Problems compares the count of games, the recent scores, the best score and the average, and
 * returns its findings as text instead of throwing, so a caller can gather several at once.
 */
using System.Globalization;

namespace MemoGrid.Reliability;

/// One mode's records as the file holds them ("sd_" or "dd_" keys).
public sealed class ModeRecords
{
    public const int RecentCount = 6;

    public string Prefix { get; init; } = "sd_";
    public long? Highscore { get; init; }
    public long? GamesPlayed { get; init; }
    public long?[] Recent { get; init; } = new long?[RecentCount];
    public double? Average { get; init; }

    /// What must hold whatever the order in which games ended: one line per fault, none when sound.
    public List<string> Problems(long? expectGames = null)
    {
        var problems = new List<string>();
        long games = GamesPlayed ?? 0;
        if (expectGames is long want && games != want)
            problems.Add($"{Prefix}games_played_count is {games}, not {want}");
        // The recent slots must fill from index 0 without gaps: after 4 games slots 0 to 3 hold a
        // score and 4 and 5 are null; from 6 games on all are filled.
        int filled = (int)Math.Min(games, RecentCount);
        for (int i = 0; i < RecentCount; i++)
        {
            bool present = Recent[i].HasValue;
            if (present != i < filled)
                problems.Add($"{Prefix}prev_games_score_{i} is {(present ? "present" : "missing")} after {games} game(s)");
        }
        if (filled == 0) return problems;

        double sum = 0;
        long best = Highscore ?? 0;
        for (int i = 0; i < filled; i++)
        {
            long score = Recent[i] ?? 0;
            sum += score;
            if (score > best) problems.Add($"{Prefix}prev_games_score_{i} = {score} is above the best score {best}");
        }
        // Scores 2 and 3 average 2.5, which rounds to the even 2, so a stored average from 1.5 to
        // 2.5 passes.
        double expected = Math.Round((float)(sum / filled), MidpointRounding.ToEven);
        if (Average is not double avg || Math.Abs(avg - expected) > 0.5)
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix}prev_score_average is {Average?.ToString(CultureInfo.InvariantCulture) ?? "missing"}, the recent scores give {expected}"));
        return problems;
    }
}

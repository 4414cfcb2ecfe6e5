using System.Globalization;
using System.Text.RegularExpressions;

namespace MemoGrid.Reliability;

/// What a run says it could not save, and whether a store's counts agree with its history rows.
public static partial class SavedGames
{
    [GeneratedRegex(@"(\d+) games row\(s\)")]
    private static partial Regex LostGamesLine();

    /// The finished games a run's "lost" line counts; 0 when it has none.
    public static int LostIn(string stderr)
    {
        int lost = 0;
        foreach (Match m in LostGamesLine().Matches(stderr)) lost += int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return lost;
    }

    /// Each mode's games_played_count must equal its history rows, and the records must be those
    /// the rows give (best, recent scores, average).
    public static List<string> Agreement(StoreSnapshot snapshot)
    {
        var problems = new List<string>();
        if (snapshot.Integrity != "ok") problems.Add($"integrity check: {snapshot.Integrity}");
        if (snapshot.Games is not { } history)
        {
            problems.Add("no history table");
            return problems;
        }
        foreach (var records in new[] { snapshot.Single, snapshot.Double })
        {
            string mode = records.Prefix == "sd_" ? "single" : "double";
            var rows = history.Where(g => g.Mode == mode).Select(g => g.Score).ToList();
            problems.AddRange(records.Problems());
            if (rows.Count != (records.GamesPlayed ?? 0))
            {
                problems.Add($"{rows.Count} {mode} history rows for {records.GamesPlayed ?? 0} games counted");
                continue;
            }
            if (rows.Count == 0) continue;
            if (records.Highscore != rows.Max()) problems.Add($"{mode} best {records.Highscore}, the history's best is {rows.Max()}");
            for (int i = 0; i < ModeRecords.RecentCount && i < rows.Count; i++)
            {
                long expect = rows[rows.Count - 1 - i];
                if (records.Recent[i] != expect) problems.Add($"{mode} recent score {i} is {records.Recent[i]}, the history says {expect}");
            }
        }
        return problems;
    }

    /// Plays a few games headless into folder, so a trial starts from a store with a history.
    public static void Seed(string folder, int games)
    {
        var seed = MemoGridProcess.Run(Path.Combine(folder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", folder, "--start", "single", "--demo", "random",
             "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", "7"]);
        if (seed.ExitCode != 0) throw new InvalidOperationException($"seeding the store exited {seed.ExitCode}: {seed.Stderr}");
    }
}

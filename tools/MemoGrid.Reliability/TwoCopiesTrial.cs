using System.Diagnostics;

namespace MemoGrid.Reliability;

/// Two headless copies of the game play the same mode on one data folder at once. Every game
/// of both must be counted, and the records must be those of real games of either copy.
public static class TwoCopiesTrial
{
    /// One run: both copies play <paramref name="games"/> random games, the second started
    /// <paramref name="stagger"/> after the first. Returns the faults found, none when sound.
    public static List<string> Run(string folder, int games, TimeSpan stagger, int seedA = 1, int seedB = 2)
    {
        Directory.CreateDirectory(folder);
        string store = Path.Combine(folder, "prefs.db");
        var problems = new List<string>();
        var observer = new RecordObserver(store);
        using var watching = new CancellationTokenSource();
        var watch = Task.Run(() => observer.Watch(watching.Token));

        MemoGridProcess Start(int seed) => new(Path.Combine(folder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", folder, "--start", "single", "--demo", "random",
             "--games", games.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        var timeout = TimeSpan.FromSeconds(60 + games);
        MemoGridResult a, b;
        using (var first = Start(seedA))
        {
            if (stagger > TimeSpan.Zero) Thread.Sleep(stagger);
            using var second = Start(seedB);
            a = first.Wait(timeout);
            b = second.Wait(timeout);
        }
        watching.Cancel();
        watch.Wait();

        foreach (var (name, r) in new[] { ("first", a), ("second", b) })
        {
            if (r.ExitCode != 0) problems.Add($"{name} copy exited {r.ExitCode}: {FirstLine(r.Stderr)}");
            else if (r.Stderr.Length > 0) problems.Add($"{name} copy warned: {FirstLine(r.Stderr)}");
        }
        if (!File.Exists(store))
        {
            problems.Add("no prefs.db was written");
            return problems;
        }
        var snapshot = StoreSnapshot.Read(store);
        if (snapshot.Integrity != "ok") problems.Add($"integrity check: {snapshot.Integrity}");
        var single = snapshot.Single;
        problems.AddRange(single.Problems(expectGames: 2L * games));
        if (snapshot.Int("app_started_count") != 2)
            problems.Add($"app_started_count is {snapshot.Int("app_started_count")?.ToString() ?? "missing"}, not 2");
        if (snapshot.Double.GamesPlayed is not null) problems.Add("a single-digit run wrote double-digit records");
        long best = single.Highscore ?? 0;
        if (observer.BestSeen > best)
            problems.Add($"the best score fell: {observer.BestSeen} was seen during the run, {best} is left");
        if (observer.ScoreSeen > best)
            problems.Add($"a game of {observer.ScoreSeen} was recorded during the run, but the best score is {best}");
        if (snapshot.Games is { } history) problems.AddRange(HistoryProblems(history, single));
        return problems;
    }

    /// With a history of games, the records must be exactly what those games give.
    private static IEnumerable<string> HistoryProblems(List<(string Mode, long Score)> history, ModeRecords single)
    {
        if (history.Count != single.GamesPlayed)
            yield return $"{history.Count} history rows for {single.GamesPlayed} games counted";
        if (history.Count == 0) yield break;
        long max = history.Max(g => g.Score);
        if (single.Highscore != max) yield return $"best score {single.Highscore}, the history's best is {max}";
        for (int i = 0; i < ModeRecords.RecentCount && i < history.Count; i++)
        {
            long expect = history[history.Count - 1 - i].Score;
            if (single.Recent[i] != expect)
                yield return $"recent score {i} is {single.Recent[i]}, the history says {expect}";
        }
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();

    /// Reads the records while the copies run: the best score must never fall, and no game
    /// recorded on the way may beat the best score left at the end.
    private sealed class RecordObserver(string store)
    {
        public long BestSeen { get; private set; }
        public long ScoreSeen { get; private set; }

        public void Watch(CancellationToken stop)
        {
            var clock = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (File.Exists(store))
                    {
                        var s = StoreSnapshot.Read(store);
                        BestSeen = Math.Max(BestSeen, s.Single.Highscore ?? 0);
                        ScoreSeen = Math.Max(ScoreSeen, s.Single.Recent[0] ?? 0);
                    }
                }
                catch (Microsoft.Data.Sqlite.SqliteException)
                {
                    // The file is being made or its table created: look again.
                }
                stop.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(15));
            }
        }
    }
}

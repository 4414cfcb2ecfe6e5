using System.Globalization;

namespace MemoGrid.Reliability;

/// A headless run killed with SIGKILL at a random moment, then looked at: the file must pass
/// SQLite's integrity check, the records must agree with each other and with the history of
/// games, and the next start must open it without a word.
public static class KillTrial
{
    public static List<string> Run(string folder, Random random, TimeSpan longest)
    {
        Directory.CreateDirectory(folder);
        string home = Path.Combine(folder, "home");
        string mode = random.Next(2) == 0 ? "single" : "double";
        var problems = new List<string>();
        using (var run = new MemoGridProcess(home, null,
            ["--headless", "--no-ads", "--data-dir", folder, "--start", mode, "--demo", random.Next(3) == 0 ? "perfect" : "random",
             "--games", "400", "--seed", random.Next(1000).ToString(CultureInfo.InvariantCulture)]))
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * longest.TotalMilliseconds));
            run.KillHard();
            run.Wait();
        }

        string store = Path.Combine(folder, "prefs.db");
        if (File.Exists(store))
        {
            var snapshot = StoreSnapshot.Read(store);
            if (snapshot.Integrity != "ok") problems.Add($"integrity check: {snapshot.Integrity}");
            foreach (var records in new[] { snapshot.Single, snapshot.Double })
            {
                problems.AddRange(records.Problems());
                if (snapshot.Games is { } games)
                {
                    string name = records.Prefix == "sd_" ? "single" : "double";
                    int rows = games.Count(g => g.Mode == name);
                    if (rows != (records.GamesPlayed ?? 0))
                        problems.Add($"{rows} {name} history rows for {records.GamesPlayed ?? 0} games counted");
                }
            }
        }

        var next = MemoGridProcess.Run(home, null, ["--headless", "--no-ads", "--data-dir", folder, "--frames", "3"]);
        if (next.ExitCode != 0 || next.Stderr.Length > 0)
            problems.Add($"the next start exited {next.ExitCode}: {next.Stderr.Split('\n')[0]}");
        return problems;
    }
}

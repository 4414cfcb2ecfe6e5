using System.Globalization;

namespace MemoGrid.Reliability;

/// Another program holds a store's write lock while copies of the game play on it. No copy may
/// fail to start, stall or lose a count: the records must agree with the history rows, and
/// every game not saved must be counted in the run's "lost" line.
public static class HeldLockTrial
{
    private const int SeededGames = 3;

    /// Two copies play <paramref name="games"/> games each on a store with a few games, while
    /// the lock is taken at a random early moment for 5.5 to 8 s.
    public static List<string> TwoCopies(string folder, int games, Random random)
    {
        Directory.CreateDirectory(folder);
        SavedGames.Seed(folder, SeededGames);
        string store = Path.Combine(folder, "prefs.db");
        var after = TimeSpan.FromSeconds(random.NextDouble() * 0.8);
        // Longer than the five seconds a busy timeout would wait, shorter than the copies play.
        var hold = TimeSpan.FromSeconds(5.5 + random.NextDouble() * 2.5);

        MemoGridProcess Start(int seed) => new(Path.Combine(folder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", folder, "--start", "single", "--demo", "random",
             "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture)]);

        MemoGridResult a, b;
        using (var holder = new LockHolder(store, after, hold))
        using (var first = Start(random.Next(1000)))
        using (var second = Start(random.Next(1000)))
        {
            var timeout = TimeSpan.FromSeconds(60 + games);
            a = first.Wait(timeout);
            b = second.Wait(timeout);
        }
        var problems = new List<string>();
        int lost = 0;
        foreach (var (name, r) in new[] { ("first", a), ("second", b) })
        {
            problems.AddRange(ExitProblems(name, r, allowLost: true));
            lost += SavedGames.LostIn(r.Stderr);
        }
        var snapshot = StoreSnapshot.Read(store);
        problems.AddRange(SavedGames.Agreement(snapshot));
        int rows = snapshot.Games?.Count ?? 0;
        if (rows + lost != SeededGames + 2 * games)
            problems.Add($"{rows} rows saved and {lost} games said lost, of {SeededGames + 2 * games}");
        return problems;
    }

    /// One copy in a window while the lock is held: it starts, draws frames at full speed, saves
    /// its games once the lock is free, and quits at once while the lock is still held. Returns
    /// the problems and, through <paramref name="figures"/>, the times it measured.
    public static List<string> OneCopy(string folder, string display, List<string> figures)
    {
        Directory.CreateDirectory(folder);
        SavedGames.Seed(folder, SeededGames);
        string store = Path.Combine(folder, "prefs.db");
        string home = Path.Combine(folder, "home");
        var problems = new List<string>();
        MemoGridResult Window(params string[] args) =>
            MemoGridProcess.Run(home, display, ["--no-ads", "--data-dir", folder, .. args], TimeSpan.FromSeconds(60));

        // Frames drawn one after another: the start count waits to be saved from the first frame.
        // The time beyond the free run's is the frames' extra cost and the one short try at the quit.
        const int FRAMES = 600;
        var free = Window("--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--start", "single");
        MemoGridResult locked;
        using (var holder = new LockHolder(store, TimeSpan.Zero, TimeSpan.FromSeconds(120)))
        {
            holder.WaitTaken();
            locked = Window("--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--start", "single");
        }
        double extraMs = (locked.Elapsed - free.Elapsed).TotalMilliseconds / FRAMES;
        figures.Add(string.Create(CultureInfo.InvariantCulture,
            $"{FRAMES} frames and a quit: {free.Elapsed.TotalSeconds:0.00}s free, {locked.Elapsed.TotalSeconds:0.00}s locked ({extraMs:0.0} ms a frame more, the quit's try included)"));
        if (locked.TimedOut) problems.Add($"{FRAMES} frames under the lock did not end within 60 s");
        else if (extraMs > 20) problems.Add(string.Create(CultureInfo.InvariantCulture, $"each frame took {extraMs:0} ms more under the lock"));
        problems.AddRange(ExitProblems("the locked frames run", locked, allowLost: true));

        // A quit while the lock is held makes one short try, then says what it lost.
        var baseline = Window("--start", "single", "--demo", "random", "--games", "1", "--speed", "10");
        MemoGridResult quit;
        using (var holder = new LockHolder(store, TimeSpan.Zero, TimeSpan.FromSeconds(120)))
        {
            holder.WaitTaken();
            quit = Window("--start", "single", "--demo", "random", "--games", "1", "--speed", "10");
        }
        double slower = (quit.Elapsed - baseline.Elapsed).TotalSeconds;
        figures.Add(string.Create(CultureInfo.InvariantCulture,
            $"one game and quit: {baseline.Elapsed.TotalSeconds:0.00}s free, {quit.Elapsed.TotalSeconds:0.00}s locked"));
        if (quit.TimedOut || slower > 2.5)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"a game and a quit took {slower:0.0} s longer under the lock"));
        if (quit.ExitCode == 0) problems.Add("the quit under the lock exited 0 with a game it could not save");
        else if (SavedGames.LostIn(quit.Stderr) != 1) problems.Add($"the quit under the lock did not count its lost game: {FirstLine(quit.Stderr)}");
        problems.AddRange(ExitProblems("the quit under the lock", quit, allowLost: true));

        // Two games at ten times the speed: the lock frees after the first ends, so it is saved late.
        using (var holder = new LockHolder(store, TimeSpan.Zero, baseline.Elapsed * 1.3))
        {
            holder.WaitTaken();
            var games = Window("--start", "single", "--demo", "random", "--games", "2", "--speed", "10");
            problems.AddRange(ExitProblems("the two-game run", games));
        }
        var afterGames = StoreSnapshot.Read(store);
        problems.AddRange(SavedGames.Agreement(afterGames));
        if (afterGames.Games?.Count != SeededGames + 3)
            problems.Add($"{afterGames.Games?.Count} rows after two games saved once the lock was free, not {SeededGames + 3}");

        return problems;
    }

    /// Exit 0, or 3 with a "lost" line; nothing else, and every line prefixed.
    internal static IEnumerable<string> ExitProblems(string name, MemoGridResult r, bool allowLost = false)
    {
        if (r.TimedOut) yield return $"{name} hung";
        else if (r.ExitCode == 3 && allowLost && r.Stderr.Contains("lost", StringComparison.Ordinal)) { }
        else if (r.ExitCode != 0) yield return $"{name} exited {r.ExitCode}: {FirstLine(r.Stderr)}";
        foreach (string line in r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (!line.StartsWith("memogrid: ", StringComparison.Ordinal)) yield return $"{name} wrote a line without the prefix: {line}";
    }

    internal static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();
}

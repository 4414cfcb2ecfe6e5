using System.Diagnostics;
using System.Globalization;

namespace MemoGrid.Reliability;

/// A copy plays on a small disk of its own (a 400 KiB tmpfs, which the store's own log can
/// fill) that another program fills for a while. Every game must be saved once the space is
/// back, the counts must agree with the history, and the retries must cost no more the longer
/// the disk stays full.
public static class DiskFullTrial
{
    // 150 games with their rounds take about 110 KiB, with room for the log's 64 KiB beside them.
    private const string Size = "400k";

    /// One run of <paramref name="games"/> games; the disk fills at a random early moment, for
    /// <paramref name="full"/> (null: until the run ends, when the lost games must be counted).
    public static List<string> Run(string folder, int games, TimeSpan? full, Random random, List<string> figures)
    {
        var problems = new List<string>();
        string disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        Mount(disk);
        try
        {
            // The same games on the ordinary disk, for what they cost with room to spare.
            var baseline = Play(folder, Path.Combine(folder, "roomy"), games, random.Next(1000), fill: null, full: null, out _, out _);
            string data = Path.Combine(disk, "data");
            var after = TimeSpan.FromSeconds(0.1 + random.NextDouble() * 0.2);
            var run = Play(folder, data, games, random.Next(1000), fill: after, full: full, out TimeSpan filledFor, out bool endedFull);
            figures.Add(string.Create(CultureInfo.InvariantCulture,
                $"{games} games: {baseline.Elapsed.TotalSeconds:0.00}s on a roomy disk, {run.Elapsed.TotalSeconds:0.00}s on the small one, filled for {filledFor.TotalSeconds:0.0}s"));

            // A run that ended while the disk was still full may lose what it could not save, and
            // must count it; one that outlived the full disk must have saved everything.
            problems.AddRange(HeldLockTrial.ExitProblems("the run", run, allowLost: endedFull));
            if (!endedFull && run.ExitCode != 0) problems.Add("games were lost although the disk had room again");
            var snapshot = StoreSnapshot.Read(Path.Combine(data, "prefs.db"));
            problems.AddRange(SavedGames.Agreement(snapshot));
            int rows = snapshot.Games?.Count ?? 0, lost = SavedGames.LostIn(run.Stderr);
            if (rows + lost != games) problems.Add($"{rows} rows saved and {lost} games said lost, of {games}");
            // Waiting out the full disk is fine; working harder the longer it lasts is not.
            var allowed = baseline.Elapsed * 3 + filledFor + TimeSpan.FromSeconds(2);
            if (run.Elapsed > allowed)
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{run.Elapsed.TotalSeconds:0.0}s with the disk full, {baseline.Elapsed.TotalSeconds:0.0}s without"));
        }
        finally
        {
            Unmount(disk);
        }
        return problems;
    }

    private static MemoGridResult Play(string folder, string data, int games, int seed, TimeSpan? fill, TimeSpan? full,
        out TimeSpan filledFor, out bool endedFull)
    {
        Directory.CreateDirectory(data);
        string filler = Path.Combine(Path.GetDirectoryName(data)!, "filler");
        using var run = new MemoGridProcess(Path.Combine(folder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", data, "--start", "single", "--demo", "random",
             "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        filledFor = TimeSpan.Zero;
        endedFull = false;
        if (fill is { } at)
        {
            // Filled once the store is made: a start on a disk that is already full is refused.
            string store = Path.Combine(data, "prefs.db");
            while (!run.HasExited && !Started(store)) Thread.Sleep(10);
            Thread.Sleep(at);
            var clock = Stopwatch.StartNew();
            Fill(filler);
            while (!run.HasExited && (full is null || clock.Elapsed < full)) Thread.Sleep(20);
            filledFor = clock.Elapsed;
            endedFull = run.HasExited;
            File.Delete(filler);
        }
        return run.Wait(TimeSpan.FromSeconds(120 + games));
    }

    private static bool Started(string store)
    {
        try
        {
            return File.Exists(store) && StoreSnapshot.Read(store).Int("app_started_count") is not null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    /// Writes until the disk has no room left.
    private static void Fill(string path)
    {
        var block = new byte[4096];
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // The last partial block too, so not one page is left for the game.
        try
        {
            for (int i = 0; i < 4096; i++) file.Write(block.AsSpan(0, 1));
        }
        catch (IOException)
        {
        }
    }

    private static void Mount(string dir) => RunTool("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", dir);

    private static void Unmount(string dir) => RunTool("umount", dir);

    private static void RunTool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {err.Trim()}");
    }
}

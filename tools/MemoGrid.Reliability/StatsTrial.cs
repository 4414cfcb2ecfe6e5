using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace MemoGrid.Reliability;

/// `memogrid stats` and the game against stores that are not what they seem, or that are in use:
/// a FIFO in the store's place, a copied store without its shared-memory file, a folder it may
/// not write, games starting and ending while it reads.
public static class StatsTrial
{
    private static readonly TimeSpan sPrompt = TimeSpan.FromSeconds(5);

    /// A FIFO named prefs.db: the game and stats each refuse it at once, in one line.
    public static List<string> Fifo(string folder)
    {
        var problems = new List<string>();
        Directory.CreateDirectory(folder);
        string store = Path.Combine(folder, "prefs.db");
        Tool("mkfifo", store);
        string home = Path.Combine(folder, "home");
        var game = MemoGridProcess.Run(home, null, ["--headless", "--no-ads", "--data-dir", folder, "--frames", "3"], TimeSpan.FromSeconds(15));
        var stats = MemoGridProcess.Run(home, null, ["stats", "--data-dir", folder], TimeSpan.FromSeconds(15));
        foreach (var (name, r) in new[] { ("the game", game), ("stats", stats) })
        {
            string[] lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (r.TimedOut) problems.Add($"{name} blocked on the FIFO");
            else if (r.ExitCode != 1) problems.Add($"{name} exited {r.ExitCode}, not 1");
            else if (r.Elapsed > sPrompt) problems.Add($"{name} took {r.Elapsed.TotalSeconds:0.0} s to refuse the FIFO");
            if (!r.TimedOut && (lines.Length != 1 || !lines[0].StartsWith("memogrid: ", StringComparison.Ordinal)))
                problems.Add($"{name} wrote {lines.Length} lines: {HeldLockTrial.FirstLine(r.Stderr)}");
        }
        if (!IsFifo(store)) problems.Add("the FIFO was replaced");
        return problems;
    }

    /// Stats on a copy of a store and its -wal without the -shm, and as another user in a folder
    /// it may not write: it prints the latest records (those in the -wal too) and creates nothing.
    public static List<string> NoCreate(string folder, bool unprivileged)
    {
        var problems = new List<string>();
        string live = Path.Combine(folder, "live");
        string copy = Path.Combine(folder, "copy");
        Directory.CreateDirectory(live);
        Directory.CreateDirectory(copy);
        SavedGames.Seed(live, 2);
        // A copy taken while a connection holds unmerged writes in the -wal.
        using (var writer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(live, "prefs.db")};Pooling=False"))
        {
            writer.Open();
            Sql(writer, "PRAGMA wal_autocheckpoint = 0");
            Sql(writer, "UPDATE prefs SET value = 4242 WHERE key = 'sd_highscore'");
            File.Copy(Path.Combine(live, "prefs.db"), Path.Combine(copy, "prefs.db"));
            File.Copy(Path.Combine(live, "prefs.db-wal"), Path.Combine(copy, "prefs.db-wal"));
        }
        if (unprivileged && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            File.SetUnixFileMode(folder, MemoGridProcess.Anyone);
        }
        var before = Listing(copy);
        using var run = new MemoGridProcess(Path.Combine(folder, "home"), null, ["stats", "--json", "--data-dir", copy], unprivileged: unprivileged);
        var r = run.Wait(TimeSpan.FromSeconds(30));
        var after = Listing(copy);
        string who = unprivileged ? "as another user" : "as the owner";
        if (r.ExitCode != 0) problems.Add($"stats {who} exited {r.ExitCode}: {HeldLockTrial.FirstLine(r.Stderr)}");
        else if (!r.Stdout.Contains("4242", StringComparison.Ordinal)) problems.Add($"stats {who} did not read the writes in the -wal");
        if (!before.SequenceEqual(after))
            problems.Add($"stats {who} changed the folder: {string.Join(", ", before)} became {string.Join(", ", after)}");
        return problems;
    }

    /// Stats run over and over while games start and end back to back on the same store.
    public static void DuringGames(string folder, int reads, TrialRow row)
    {
        Directory.CreateDirectory(folder);
        using var stop = new CancellationTokenSource();
        var games = Task.Run(() =>
        {
            int seed = 0;
            while (!stop.IsCancellationRequested)
                MemoGridProcess.Run(Path.Combine(folder, "home"), null,
                    ["--headless", "--no-ads", "--data-dir", folder, "--start", "single", "--demo", "perfect", "--games", "1",
                     "--seed", (seed++).ToString(CultureInfo.InvariantCulture)]);
        });
        try
        {
            for (int i = 0; i < reads; i++)
            {
                row.Try(() =>
                {
                    var r = MemoGridProcess.Run(Path.Combine(folder, "home"), null, ["stats", "--data-dir", folder], TimeSpan.FromSeconds(30));
                    if (r.ExitCode == 0 && r.Stderr.Length == 0) return [];
                    return [$"exited {r.ExitCode}: {HeldLockTrial.FirstLine(r.Stderr)}"];
                });
            }
        }
        finally
        {
            stop.Cancel();
            games.Wait();
        }
    }

    /// Names, sizes and contents of a folder's files, to see that nothing changed.
    private static List<string> Listing(string folder) => Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} ({new FileInfo(f).Length} B, {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))[..8]})")
        .ToList();

    private static bool IsFifo(string path) => RunTool("test", "-p", path) == 0;

    private static void Sql(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static void Tool(string name, params string[] args)
    {
        if (RunTool(name, args) != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed");
    }

    private static int RunTool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/*
 * Runs a list of named trials one after another and turns their results into a table and an exit
 * status. Main walks the rows that Trials yields, gives each chosen one a TrialRow and a folder
 * under one temporary work folder, and prints the table once the rows are done. A row's action
 * repeats its trial through row.Try, whose lambda returns a list of problems. The lambdas read
 * loop variables and counters when called, so they count on row.Try running them before the loop
 * moves on.
 */
using System.Globalization;

namespace MemoGrid.Reliability;

/// Repeats the reliability measurements against the built game and prints a table of tries,
/// failures and worst times. `--quick` runs a short version of every row; naming rows runs
/// only those.
public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        // The process id keeps two runs at the same time out of each other's folders.
        string work = Path.Combine(Path.GetTempPath(), "memogrid-reliability-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        var rows = new List<TrialRow>();
        try
        {
            // Trials is a lazy iterator that only hands out actions. A row skipped here has run
            // none of its tries and drawn no random numbers.
            foreach (var (name, run) in Trials(quick))
            {
                if (only.Count > 0 && !only.Contains(name)) continue;
                var row = new TrialRow(name);
                Console.Error.WriteLine($"running {name} …");
                run(row, Path.Combine(work, name));
                rows.Add(row);
            }
        }
        finally
        {
            // An IOException while deleting is swallowed, so a leftover file does not cost the
            // table of results.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        Console.Out.Write(Table(rows));
        return rows.Any(r => r.Failures > 0) ? 1 : 0;
    }

    private static IEnumerable<(string Name, Action<TrialRow, string> Run)> Trials(bool quick)
    {
        // One generator with a fixed seed is shared by the rows that take it, so what a row draws
        // depends on which rows ran before it. Naming a single row can therefore give it other
        // draws than a full run does.
        var random = new Random(12);
        int kills = quick ? 10 : 200;
        yield return ("kill-9", (row, dir) =>
        {
            for (int i = 0; i < kills; i++)
                row.Try(() => KillTrial.Run(Numbered(dir, i), random, TimeSpan.FromSeconds(2.5)));
        });
        int twoCopyTries = quick ? 2 : 10, twoCopyGames = quick ? 20 : 200;
        yield return ("two-copies-together", (row, dir) =>
        {
            for (int i = 0; i < twoCopyTries; i++) row.Try(() => TwoCopiesTrial.Run(Numbered(dir, i), twoCopyGames, TimeSpan.Zero));
        });
        yield return ("two-copies-0.3s-apart", (row, dir) =>
        {
            for (int i = 0; i < twoCopyTries; i++)
                row.Try(() => TwoCopiesTrial.Run(Numbered(dir, i), twoCopyGames, TimeSpan.FromSeconds(0.3)));
        });
        int newStoreTries = quick ? 5 : 40;
        yield return ("two-copies-new-store", (row, dir) =>
        {
            for (int i = 0; i < newStoreTries; i++) row.Try(() => TwoCopiesTrial.Run(Numbered(dir, i), 3, TimeSpan.Zero));
        });
        int lockTries = quick ? 1 : 6;
        yield return ("held-lock-two-copies", (row, dir) =>
        {
            for (int i = 0; i < lockTries; i++) row.Try(() => HeldLockTrial.TwoCopies(Numbered(dir, i), quick ? 20 : 60, random));
        });
        yield return ("held-lock-one-copy", (row, dir) =>
        {
            // The server is started once for all tries of the row. This happens outside row.Try,
            // so a missing Xvfb ends the whole program instead of counting as a failed try.
            using var server = XServer.Start(XServer.Find() ?? throw new InvalidOperationException("Xvfb is not installed"));
            for (int i = 0; i < lockTries; i++) row.Try(() => HeldLockTrial.OneCopy(Numbered(dir, i), server.Display, row.Notes));
        });
        // Even tries get the 2 s limit and odd ones null. A full run has three of each; a quick
        // run has one try, number 0, and so covers only the case that is freed.
        yield return ("disk-full-recovers", (row, dir) =>
        {
            // Full for 2 s and freed, then full to the end (the lost games must be counted).
            for (int i = 0; i < lockTries; i++)
                row.Try(() => DiskFullTrial.Run(Numbered(dir, i), quick ? 30 : 200, i % 2 == 0 ? TimeSpan.FromSeconds(2) : null, random, row.Notes));
        });
        int statsTries = quick ? 2 : 10;
        yield return ("fifo-store", (row, dir) =>
        {
            for (int i = 0; i < statsTries; i++) row.Try(() => StatsTrial.Fifo(Numbered(dir, i)));
        });
        // Odd tries run unprivileged, so even the two tries of a quick run cover both cases.
        yield return ("stats-no-create", (row, dir) =>
        {
            for (int i = 0; i < statsTries; i++) row.Try(() => StatsTrial.NoCreate(Numbered(dir, i), unprivileged: i % 2 == 1));
        });
        // This trial is handed the row itself and the whole folder, instead of being wrapped in
        // row.Try here.
        yield return ("stats-during-games", (row, dir) => StatsTrial.DuringGames(dir, quick ? 30 : 300, row));
        yield return ("damaged-stores", EachKind(DamagedStoreTrial.Kinds, quick ? 1 : 5, random, DamagedStoreTrial.Run));
        yield return ("damaged-history", EachKind(HistoryShapeTrial.Kinds, quick ? 1 : 5, random, HistoryShapeTrial.Run));
        yield return ("bad-settings", EachKind(SettingsTrial.Kinds, quick ? 1 : 3, random, SettingsTrial.Run));
        int documents = quick ? 300 : 10_000;
        yield return ("mutated-documents", (row, dir) =>
        {
            using var trial = new DocumentFuzzTrial();
            for (int i = 0; i < documents; i++)
            {
                // A for loop has one i for all its passes; the copy gives each lambda a number of
                // its own, which picks the mutant and labels its problems.
                int n = i;
                row.Try(() => Labelled($"document {n}", trial.Run(trial.Mutant(n, seed: 1))));
            }
        });
        int outputs = quick ? 2 : 20;
        foreach (string kind in new[]
                 {
                     OutputTrial.StderrFull, OutputTrial.StderrClosed, OutputTrial.StdoutFull, OutputTrial.StdoutClosed,
                     OutputTrial.NewlineInOption, OutputTrial.SigtermLostLine, OutputTrial.SigintLostLine,
                 })
        {
            // These three kinds get half the tries but at least two: 10 instead of 20 in a full
            // run, and still 2 in a quick one.
            int tries = kind is OutputTrial.SigtermLostLine or OutputTrial.SigintLostLine or OutputTrial.NewlineInOption ? Math.Max(2, outputs / 2) : outputs;
            yield return (kind, (row, dir) =>
            {
                for (int i = 0; i < tries; i++) row.Try(() => OutputTrial.Run(kind, Numbered(dir, i)));
            });
        }
        int displays = quick ? 2 : 10;
        foreach (string kind in new[] { DisplayTrial.NoGlx, DisplayTrial.EightBitScreen, DisplayTrial.AuthRefused, DisplayTrial.NeverAnswers })
        {
            int tries = kind == DisplayTrial.NeverAnswers ? Math.Max(2, displays / 2) : displays;
            yield return (kind, (row, dir) =>
            {
                for (int i = 0; i < tries; i++) row.Try(() => DisplayTrial.Run(kind, Numbered(dir, i)));
            });
        }
        yield return ("settings-bad-utf8", (row, dir) =>
        {
            // The number runs on across the kinds, so no two tries share a folder.
            int n = 0;
            foreach (string kind in SettingsTextTrial.Kinds)
                for (int i = 0; i < (quick ? 1 : 3); i++)
                    row.Try(() => Labelled(kind, SettingsTextTrial.Run(kind, Numbered(dir, n++))));
        });
        int messages = quick ? 3 : 30;
        foreach (string kind in new[] { ServerMessageTrial.HostileIcons, ServerMessageTrial.LocalIconOutsideFolder, ServerMessageTrial.LongTitleFits })
        {
            yield return (kind, (row, dir) =>
            {
                var worst = TimeSpan.Zero;
                for (int i = 0; i < messages; i++)
                {
                    // The try's number is both its folder and its seed, so the same number gives
                    // the same random bytes again.
                    int seed = i;
                    row.Try(() => ServerMessageTrial.Run(kind, Numbered(dir, seed), seed));
                    // Read straight after the try, because the next hostile-icons try overwrites
                    // this static value.
                    if (ServerMessageTrial.LastCpuPerIcon > worst) worst = ServerMessageTrial.LastCpuPerIcon;
                }
                // Only the hostile-icons kind sets the value; in the other rows it would be left
                // over from an earlier one.
                if (kind == ServerMessageTrial.HostileIcons) row.Note($"worst CPU per icon {worst.TotalSeconds:0.000} s");
            });
        }
        int starts = quick ? 20 : 500;
        yield return ("window-starts-busy", (row, dir) =>
        {
            using var trial = new WindowStartTrial(dir, Environment.ProcessorCount);
            for (int i = 0; i < starts; i++) row.Try(trial.Run);
        });
    }

    /// Every kind of damage, each a few times, in folders of their own.
    private static Action<TrialRow, string> EachKind(string[] kinds, int each, Random random,
        Func<string, string, Random, List<string>> trial) => (row, dir) =>
    {
        // The counter goes up inside the lambda, once per try. With 5 tries of each kind, the
        // second kind gets folders 5 to 9.
        int n = 0;
        foreach (string kind in kinds)
            for (int i = 0; i < each; i++)
                row.Try(() => Labelled(kind, trial(kind, Numbered(dir, n++), random)));
    };

    private static string Numbered(string dir, int i) => Path.Combine(dir, i.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Changes the given list in place and returns it, so an empty list stays empty and the try
    /// still counts as having no problems.
    /// </summary>
    private static List<string> Labelled(string what, List<string> problems)
    {
        for (int i = 0; i < problems.Count; i++) problems[i] = $"{what}: {problems[i]}";
        return problems;
    }

    public static string Table(IReadOnlyList<TrialRow> rows)
    {
        var text = new System.Text.StringBuilder();
        // The first column is at least as wide as its heading, "trial". The check for zero rows is
        // needed because Max throws on an empty sequence; the table is then just the heading.
        int width = Math.Max(5, rows.Count == 0 ? 0 : rows.Max(r => r.Name.Length));
        text.AppendLine(CultureInfo.InvariantCulture, $"{"trial".PadRight(width)}  {"tries",6}  {"failures",8}  {"worst",9}");
        foreach (var r in rows)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{r.Name.PadRight(width)}  {r.Tries,6}  {r.Failures,8}  {r.Worst.TotalSeconds,8:0.00}s");
        // Notes and failure examples follow the table, in row order and with the row's name in
        // front, the notes of a row first.
        foreach (var r in rows)
            foreach (var e in r.Notes.Concat(r.Examples)) text.AppendLine(CultureInfo.InvariantCulture, $"{r.Name}: {e}");
        return text.ToString();
    }
}

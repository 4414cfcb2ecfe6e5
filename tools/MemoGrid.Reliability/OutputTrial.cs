using System.Diagnostics;

namespace MemoGrid.Reliability;

/// Runs whose standard error or output cannot be written, an option value with a line break,
/// and a stop by signal with records that cannot be saved. None may abort (exit 134): a lost
/// warning is dropped, a command whose output is lost exits 1, every stderr line carries the
/// program's name, and a signal ends the run as closing the window does, with the "lost" line.
public static class OutputTrial
{
    public const string StderrFull = "stderr-full";
    public const string StderrClosed = "stderr-closed";
    public const string StdoutFull = "stdout-full";
    public const string StdoutClosed = "stdout-closed";
    public const string NewlineInOption = "newline-in-option";
    public const string SigtermLostLine = "sigterm-lost-line";
    public const string SigintLostLine = "sigint-lost-line";

    private static readonly TimeSpan sLimit = TimeSpan.FromSeconds(60);

    public static List<string> Run(string kind, string folder)
    {
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data");
        return kind switch
        {
            // A settings file that is missing makes the game write to stderr and exit 1.
            StderrFull => Expect(Shell(folder, "2>/dev/full", "--headless", "--frames", "2", "--no-ads", "--data-dir", data,
                "--settings", Path.Combine(folder, "missing.json")), 1, "", null),
            StderrClosed => Expect(Shell(folder, "2>&-", "--headless", "--no-ads", "--data-dir", data, "--start", "single",
                "--demo", "perfect", "--games", "1", "--seed", "1", "--settings", Path.Combine(folder, "missing.json")), 1, "", null),
            StdoutFull => Each(
                Expect(Shell(folder, ">/dev/full", "--version"), 1, "", "memogrid: cannot write the output: "),
                Expect(Shell(folder, ">/dev/full", "--help"), 1, "", "memogrid: cannot write the output: "),
                Expect(Shell(folder, ">/dev/full", "stats", "--data-dir", data), 1, "", "memogrid: cannot write the output: ")),
            StdoutClosed => Each(
                Expect(Shell(folder, ">&-", "stats", "--data-dir", data), 1, "", "memogrid: cannot write the output: "),
                Expect(Shell(folder, ">&-", "--version"), 1, "", "memogrid: cannot write the output: ")),
            NewlineInOption => NewlineValues(folder),
            SigtermLostLine => StoppedWithUnsavedGames(folder, "TERM"),
            SigintLostLine => StoppedWithUnsavedGames(folder, "INT"),
            _ => throw new ArgumentException($"unknown kind '{kind}'", nameof(kind)),
        };
    }

    private static List<string> Each(params List<string>[] parts) => parts.SelectMany(p => p).ToList();

    /// memogrid under sh with one of its streams redirected as given; the other streams are caught.
    private static MemoGridResult Shell(string folder, string redirect, params string[] args)
    {
        string home = Path.Combine(folder, "home");
        using var process = new MemoGridProcess(home, null, args, shellRedirect: redirect);
        return process.Wait(sLimit);
    }

    private static List<string> Expect(MemoGridResult run, int status, string stdout, string? stderrStart)
    {
        var problems = new List<string>();
        if (run.TimedOut) problems.Add($"did not finish in {sLimit.TotalSeconds} s");
        else if (run.ExitCode != status) problems.Add($"exit {run.ExitCode}, not {status}");
        if (run.Stdout != stdout) problems.Add($"stdout '{Shown(run.Stdout)}'");
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (stderrStart is null)
        {
            if (lines.Length > 0) problems.Add($"stderr '{Shown(run.Stderr)}'");
        }
        else if (lines.Length != 1 || !lines[0].StartsWith(stderrStart, StringComparison.Ordinal))
        {
            problems.Add($"stderr '{Shown(run.Stderr)}', not one line starting '{stderrStart}'");
        }
        return problems;
    }

    private static string Shown(string text) => text.Length > 300 ? text[..300].ReplaceLineEndings("⏎") + "…" : text.ReplaceLineEndings("⏎");

    /// Values with line breaks and terminal escapes in options that are echoed in a message.
    private static List<string> NewlineValues(string folder)
    {
        var problems = new List<string>();
        string[][] runs =
        [
            ["--seed", "1\n2"],
            ["--size", "540x\n960"],
            ["--demo=fail:\r\nmemogrid: fake"],
            ["--start", "\u001b[2Jstats"],
            ["stats", "--mode", "single\ndouble"],
            ["--headless", "--frames", "2", "--no-ads", "--settings", Path.Combine(folder, "no\nsuch.json")],
            ["--headless", "--frames", "2", "--no-ads", "--data-dir", Path.Combine(folder, "records\nhere"), "--settings", Path.Combine(folder, "none.json")],
        ];
        foreach (string[] args in runs)
        {
            var run = MemoGridProcess.Run(Path.Combine(folder, "home"), null, args, sLimit);
            string what = string.Join(' ', args).ReplaceLineEndings("⏎");
            if (run.TimedOut || run.Crashed) problems.Add($"{what}: exit {run.ExitCode}");
            foreach (string line in run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!line.StartsWith("memogrid: ", StringComparison.Ordinal)) problems.Add($"{what}: a line without the prefix: '{Shown(line)}'");
                else if (line.Any(c => char.IsControl(c) && c != '\r')) problems.Add($"{what}: control characters in '{Shown(line)}'");
            }
        }
        return problems;
    }

    /// A game whose games-played count cannot be saved, stopped by a signal mid-run: the last
    /// try is made and the "lost" line printed, exit 3, as at a normal quit.
    private static List<string> StoppedWithUnsavedGames(string folder, string signal)
    {
        string data = Path.Combine(folder, "data");
        string home = Path.Combine(folder, "home");
        var first = MemoGridProcess.Run(home, null,
            ["--headless", "--no-ads", "--data-dir", data, "--start", "single", "--demo", "perfect", "--games", "1", "--seed", "1"], sLimit);
        if (first.ExitCode != 0) return [$"the first game exited {first.ExitCode}: {first.Stderr.Split('\n')[0]}"];
        string db = Path.Combine(data, "prefs.db");
        StoreFaults.RefuseGamesPlayedCount(db);
        using var game = new MemoGridProcess(home, null,
            ["--headless", "--no-ads", "--data-dir", data, "--start", "single", "--demo", "perfect", "--speed", "10", "--seed", "2"],
            defaultStopSignals: true);
        // The save that failed and will be retried comes from the running loop, so the game's
        // handler is in place; on a loaded machine the start alone can take seconds.
        var clock = Stopwatch.StartNew();
        while (!game.StderrSoFar.Contains("; will retry", StringComparison.Ordinal) && !game.HasExited && clock.Elapsed < sLimit)
            Thread.Sleep(50);
        if (!game.StderrSoFar.Contains("; will retry", StringComparison.Ordinal))
            return [$"no failed save reported within {sLimit.TotalSeconds} s of the start: '{Shown(game.StderrSoFar)}'"];
        Process.Start("kill", [$"-{signal}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        var run = game.Wait(sLimit);
        var problems = new List<string>();
        if (run.TimedOut) problems.Add($"still running {sLimit.TotalSeconds} s after SIG{signal}");
        else if (run.ExitCode != 3) problems.Add($"exit {run.ExitCode}, not 3");
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (!lines.Any(l => l.StartsWith("memogrid: warning: could not save preferences", StringComparison.Ordinal) && l.EndsWith("lost", StringComparison.Ordinal)))
            problems.Add($"no 'lost' line on stderr: '{Shown(run.Stderr)}'");
        if (lines.Any(l => !l.StartsWith("memogrid: ", StringComparison.Ordinal))) problems.Add($"a line without the prefix: '{Shown(run.Stderr)}'");
        return problems;
    }
}

using System.Globalization;
using System.Text.Json;
using MemoGrid.App;
using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;

namespace MemoGrid.Desktop.Stats;

/// `memogrid stats`: the records and the history of finished games, read without a window and
/// without changing anything on disk.
public static class StatsCommand
{
    public const string Name = "stats";

    public const string Usage =
        """
        Usage: memogrid stats [--mode single|double] [--json | --csv] [--data-dir DIR]
        Print the records and the history of finished games. Opens no window and changes no file.

          --mode MODE     only single or double digits
          --json          the figures and the whole history as JSON
          --csv           the history as CSV, with a header row
          --data-dir DIR  read the records in DIR (default as for the game)
          --help          show this help and exit
        """;

    public const string TryHelp = "memogrid: try 'memogrid stats --help' for the options";

    private enum Format { Text, Json, Csv }

    /// Exit status: 0 printed, 1 the records could not be read, 2 a bad option.
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, StatsEnvironment environment)
    {
        if (!TryParse(args, out string[] modes, out Format format, out string? dataDir, out bool help, out string error))
        {
            errors.WriteLine($"memogrid: {error}");
            errors.WriteLine(TryHelp);
            return 2;
        }
        if (help)
        {
            output.WriteLine(Usage);
            return 0;
        }

        if (environment.ResolveDataDir(dataDir) is not { } folder)
        {
            errors.WriteLine("memogrid: " + DataFolder.NoFolderMessage);
            return 1;
        }
        string path = DataFolder.StorePath(folder);
        StatsReport report;
        try
        {
            report = Read(path, modes, environment);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // One line, whatever the cause: the reader is a person at a terminal or a script.
            errors.WriteLine("memogrid: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }

        switch (format)
        {
            case Format.Json:
                output.Write(JsonSerializer.Serialize(report, StatsJsonContext.Default.StatsReport));
                output.Write('\n');
                break;
            case Format.Csv:
                StatsText.WriteCsv(output, report);
                break;
            default:
                StatsText.WriteTable(output, report, environment.Culture, environment.Unicode);
                break;
        }
        return 0;
    }

    /// The figures of each mode in modes, from the file at path; a missing file reads as an empty store.
    public static StatsReport Read(string path, IReadOnlyList<string> modes, StatsEnvironment environment)
    {
        using PrefStore? store = PrefStore.OpenReadOnly(path);
        var games = new List<FinishedGame>();
        store?.ReadGames(games);
        var report = new StatsReport();
        foreach (string mode in modes)
            report.Modes.Add(ModeOf(store, games, mode, environment));
        return report;
    }

    private static ModeReport ModeOf(PrefStore? store, List<FinishedGame> games, string mode, StatsEnvironment environment)
    {
        bool single = mode == FinishedGame.SingleMode;
        int Int(string key) => store?.GetInt(key) ?? 0;
        float Float(string key) => store?.GetFloat(key) ?? 0f;

        string listPrefix = single ? P.SD_PrevGamesScore : P.DD_PrevGamesScore;
        int played = Int(single ? P.SD_GamesPlayedCount : P.DD_GamesPlayedCount);
        // The screen's rule: earlier scores only from two games on, at most five of them.
        int earlier = played < 2 ? 0 : Math.Min(played, P.MaxSavedPrevGamesScore + 1) - 1;
        var previous = new int[earlier];
        for (int i = 0; i < earlier; i++)
            previous[i] = Int(listPrefix + (i + 1).ToString(CultureInfo.InvariantCulture));

        var figures = HistoryFigures.Of(games, mode, environment.NowUtc, environment.Zone);
        var history = new List<GameEntry>(figures.Games);
        foreach (FinishedGame g in games)
        {
            if (g.Mode != mode) continue;
            history.Add(new GameEntry
            {
                FinishedAt = g.FinishedAt,
                Score = g.Score,
                RoundsWon = g.RoundsWon,
                MaxTilesMet = g.MaxTilesMet,
                MaxTilesCleared = g.MaxTilesCleared,
                PlaySeconds = g.PlaySeconds,
            });
        }

        return new ModeReport
        {
            Mode = mode,
            GamesPlayed = played,
            BestScore = Int(single ? P.SD_Highscore : P.DD_Highscore),
            LastScore = Int(listPrefix + "0"),
            PreviousScores = previous,
            AverageScore = Float(single ? P.SD_PrevScoreAverage : P.DD_PrevScoreAverage),
            ImprovementPercent = Float(single ? P.SD_PrevImprovement : P.DD_PrevImprovement),
            LongestSequence = figures.LongestSequence,
            DaysPlayed = figures.DaysPlayed,
            GamesLast7Days = figures.GamesLast7Days,
            GamesLast30Days = figures.GamesLast30Days,
            History = history,
        };
    }

    private static bool TryParse(IReadOnlyList<string> args, out string[] modes, out Format format, out string? dataDir,
        out bool help, out string error)
    {
        modes = [FinishedGame.SingleMode, FinishedGame.DoubleMode];
        format = Format.Text;
        dataDir = null;
        help = false;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            switch (name)
            {
                case "--":
                    if (i + 1 < args.Count) return Fail(out error, $"stats: unexpected argument '{args[i + 1]}'");
                    return true;
                case "--help" or "-h" when value is null:
                    help = true;
                    continue;
                case "--json" or "--csv" when value is null:
                    Format wanted = name == "--json" ? Format.Json : Format.Csv;
                    if (format != Format.Text && format != wanted)
                        return Fail(out error, "stats: --json and --csv cannot be used together");
                    format = wanted;
                    continue;
                case "--json" or "--csv" or "--help":
                    return Fail(out error, $"stats: option '{name}' takes no value");
                case "--mode" or "--data-dir":
                    if (value is null)
                    {
                        if (i + 1 >= args.Count) return Fail(out error, $"stats: option '{name}' needs a value");
                        value = args[++i];
                    }
                    if (name == "--data-dir")
                    {
                        if (value.Length == 0) return Fail(out error, "stats: --data-dir: the folder name is empty");
                        dataDir = value;
                    }
                    else if (value is FinishedGame.SingleMode or FinishedGame.DoubleMode)
                    {
                        modes = [value];
                    }
                    else
                    {
                        return Fail(out error, $"stats: --mode: '{value}' is not single or double");
                    }
                    continue;
                default:
                    return Fail(out error, arg.StartsWith('-') ? $"stats: unknown option '{name}'" : $"stats: unexpected argument '{arg}'");
            }
        }
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

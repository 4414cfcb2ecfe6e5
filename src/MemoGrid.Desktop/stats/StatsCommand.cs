using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Desktop.Stats;

/// `memogrid stats`: the records and the history of finished games, read without a window and
/// without changing anything on disk.
public static class StatsCommand
{
    public const string Name = "stats";

    public const string Usage =
        """
        Usage: memogrid stats [--mode single|double] [--way WAY] [--json | --csv [--rounds]] [--data-dir DIR]
        Print the records and the history of finished games. Opens no window and changes no file.

          --mode MODE     only single or double digits
          --way WAY       the figures and history of one way of play: rule (the records, the
                          default for the figures), study, show-650, show-430, show-210, a held
                          count such as show-430-held-5, or timed-test; the history shows every
                          way without it
          --json          the figures and the whole history, each game with its rounds, as JSON
          --csv           the history as CSV, one row a game, with a header row
          --rounds        with --csv: one row a round instead
          --data-dir DIR  read the records in DIR (default as for the game)
          --help          show this help and exit
        """;

    public const string TryHelp = "memogrid: try 'memogrid stats --help' for the options";

    private enum Format { Text, Json, Csv }

    /// Exit status: 0 printed, 1 the records could not be read, 2 a bad option.
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, StatsEnvironment environment)
    {
        if (!TryParse(args, out Options options, out string error))
        {
            errors.WriteLine($"memogrid: {error}");
            errors.WriteLine(TryHelp);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }

        if (environment.ResolveDataDir(options.DataDir) is not { } folder)
        {
            errors.WriteLine("memogrid: " + DataFolder.NoFolderMessage);
            return 1;
        }
        string path = DataFolder.StorePath(folder);
        try
        {
            using PrefStore? store = PrefStore.OpenReadOnly(path, GameHistory.Schema);
            // One reading of the file: the figures and the rows written after them are of the same moment.
            if (store == null) Write(null, options, output, environment);
            else store.Read(s => Write(s, options, output, environment));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // One line, whatever the cause: the reader is a person at a terminal or a script.
            errors.WriteLine("memogrid: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return 0;
    }

    private static void Write(PrefStore? store, Options options, TextWriter output, StatsEnvironment environment)
    {
        StatsReport report = Read(store, options, environment);
        bool rounds = options.Format == Format.Json || options.Rounds;
        Func<string, IEnumerable<HistoryRound>> history = mode =>
            store == null ? [] : GameHistory.ReadRounds(store, mode, options.Way, rounds);
        switch (options.Format)
        {
            case Format.Json:
                StatsJson.Write(output, report, history);
                break;
            case Format.Csv:
                StatsText.WriteCsv(output, report, history, options.Rounds);
                break;
            default:
                StatsText.WriteTable(output, report, environment.Culture, environment.Unicode);
                break;
        }
    }

    /// The figures of each mode asked for, of the way asked for (the game's rule without one);
    /// no store reads as an empty one.
    private static StatsReport Read(PrefStore? store, Options options, StatsEnvironment environment)
    {
        // The test plays single digits: it belongs with that mode's figures, of the rule or of the test's way.
        bool withTest = store != null && options.Modes.Contains(FinishedGame.SingleMode)
            && (options.Way is null || options.Way == PlayWay.TimedTest);
        LatestTimedTest? test = withTest ? TimedTestHistory.ReadLatest(store!) : null;
        var report = new StatsReport { TimedTest = test, TimedTestLines = test?.Lines(environment.Zone) ?? [] };
        foreach (string mode in options.Modes)
            report.Modes.Add(options.Way is { CountsInRecords: false } way ? PracticeOf(store, mode, way, environment) : ModeOf(store, mode, environment));
        return report;
    }

    /// A practice way's records, all from its history.
    private static ModeReport PracticeOf(PrefStore? store, string mode, PlayWay way, StatsEnvironment environment)
    {
        WayRecords records = store == null ? WayRecords.None : WayRecords.Read(store, mode, way);
        var previous = new int[RecentScores.Earlier(records.GamesPlayed)];
        for (int i = 0; i < previous.Length; i++)
            previous[i] = records.RecentScore(i + 1);
        return WithHistory(store, way, environment, new ModeReport
        {
            Mode = mode,
            Way = WayNames.Name(way),
            GamesPlayed = records.GamesPlayed,
            BestScore = records.Highscore,
            LastScore = records.RecentScore(0),
            PreviousScores = previous,
            AverageScore = records.ScoreAverage,
            ImprovementPercent = records.Improvement,
        });
    }

    /// The game's rule: the records keys.
    private static ModeReport ModeOf(PrefStore? store, string mode, StatsEnvironment environment)
    {
        ModeKeys keys = StoredKeys.ForMode(mode == FinishedGame.SingleMode);
        int Int(IntKey key) => store is null ? 0 : key.Get(store);
        float Float(FloatKey key) => store is null ? 0f : key.Get(store);

        int played = Int(keys.GamesPlayedCount);
        var previous = new int[RecentScores.Earlier(played)];
        for (int i = 0; i < previous.Length; i++)
            previous[i] = Int(keys.PrevGamesScore[i + 1]);
        return WithHistory(store, PlayWay.Rule, environment, new ModeReport
        {
            Mode = mode,
            GamesPlayed = played,
            BestScore = Int(keys.Highscore),
            LastScore = Int(keys.PrevGamesScore[0]),
            PreviousScores = previous,
            AverageScore = Float(keys.PrevScoreAverage),
            ImprovementPercent = Float(keys.PrevImprovement),
            Span = store is null ? SpanEstimate.Of(new SpanTally()) : SpanEstimate.Read(store, mode, environment.NowUtc, new SpanTally()),
        });
    }

    /// The records and what the way's history adds to them.
    private static ModeReport WithHistory(PrefStore? store, PlayWay way, StatsEnvironment environment, ModeReport records)
    {
        if (store == null) return records;
        HistoryFigures figures = GameHistory.ReadFigures(store, records.Mode, environment.NowUtc, environment.Zone, way);
        var last = new int[StatsText.SparklineGames];
        Array.Resize(ref last, GameHistory.ReadLatestScores(store, records.Mode, last, way));
        return records with
        {
            LongestSequence = figures.LongestSequence,
            DaysPlayed = figures.DaysPlayed,
            GamesLast7Days = figures.GamesLast7Days,
            GamesLast30Days = figures.GamesLast30Days,
            HistoryGames = figures.Games,
            LastScores = last,
        };
    }

    private static readonly string[] sFlags = ["--help", "--json", "--csv", "--rounds"];
    private static readonly string[] sValued = ["--mode", "--way", "--data-dir"];

    private sealed record Options(string[] Modes, PlayWay? Way, Format Format, bool Rounds, string? DataDir, bool Help);

    private static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        string[] chosenModes = [FinishedGame.SingleMode, FinishedGame.DoubleMode];
        PlayWay? chosenWay = null;
        Format chosenFormat = Format.Text;
        bool rounds = false;
        string? folder = null;
        bool wantsHelp = false;
        bool read = GnuOptions.TryRead(args, sFlags, sValued, (name, value) =>
        {
            switch (name)
            {
                case "--help":
                    wantsHelp = true;
                    return null;
                case "--rounds":
                    rounds = true;
                    return null;
                case "--json" or "--csv":
                    Format wanted = name == "--json" ? Format.Json : Format.Csv;
                    if (chosenFormat != Format.Text && chosenFormat != wanted) return "--json and --csv cannot be used together";
                    chosenFormat = wanted;
                    return null;
                case "--data-dir":
                    if (value!.Length == 0) return "--data-dir: the folder name is empty";
                    folder = value;
                    return null;
                case "--way":
                    if (!PlayWay.TryParse(value, out PlayWay? way)) return $"--way: '{value}' is not a way of play (rule, study, show-430, show-430-held-5, timed-test, ...)";
                    chosenWay = way;
                    return null;
                default:
                    if (value is not (FinishedGame.SingleMode or FinishedGame.DoubleMode)) return $"--mode: '{value}' is not single or double";
                    chosenModes = [value];
                    return null;
            }
        }, out error);
        if (read && rounds && chosenFormat != Format.Csv)
        {
            read = false;
            error = "--rounds goes with --csv (--json always has the rounds)";
        }
        options = new Options(chosenModes, chosenWay, chosenFormat, rounds, folder, wantsHelp);
        if (!read) error = "stats: " + error;
        return read;
    }
}

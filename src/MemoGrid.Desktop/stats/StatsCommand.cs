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
        try
        {
            using PrefStore? store = PrefStore.OpenReadOnly(path, GameHistory.Schema);
            // One reading of the file: the figures and the rows written after them are of the same moment.
            if (store == null) Write(null, modes, format, output, environment);
            else store.Read(s => Write(s, modes, format, output, environment));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // One line, whatever the cause: the reader is a person at a terminal or a script.
            errors.WriteLine("memogrid: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return 0;
    }

    private static void Write(PrefStore? store, string[] modes, Format format, TextWriter output, StatsEnvironment environment)
    {
        StatsReport report = Read(store, modes, environment);
        Func<string, IEnumerable<FinishedGame>> history = mode => store == null ? [] : GameHistory.Read(store, mode);
        switch (format)
        {
            case Format.Json:
                StatsJson.Write(output, report, history);
                break;
            case Format.Csv:
                StatsText.WriteCsv(output, report, history);
                break;
            default:
                StatsText.WriteTable(output, report, environment.Culture, environment.Unicode);
                break;
        }
    }

    /// The figures of each mode in modes; no store reads as an empty one.
    private static StatsReport Read(PrefStore? store, IReadOnlyList<string> modes, StatsEnvironment environment)
    {
        var report = new StatsReport();
        foreach (string mode in modes)
            report.Modes.Add(ModeOf(store, mode, environment));
        return report;
    }

    private static ModeReport ModeOf(PrefStore? store, string mode, StatsEnvironment environment)
    {
        ModeKeys keys = StoredKeys.ForMode(mode == FinishedGame.SingleMode);
        int Int(IntKey key) => store is null ? 0 : key.Get(store);
        float Float(FloatKey key) => store is null ? 0f : key.Get(store);

        int played = Int(keys.GamesPlayedCount);
        var previous = new int[RecentScores.Earlier(played)];
        for (int i = 0; i < previous.Length; i++)
            previous[i] = Int(keys.PrevGamesScore[i + 1]);

        HistoryFigures figures = default;
        int[] last = [];
        if (store != null)
        {
            figures = GameHistory.ReadFigures(store, mode, environment.NowUtc, environment.Zone);
            last = new int[StatsText.SparklineGames];
            Array.Resize(ref last, GameHistory.ReadLatestScores(store, mode, last));
        }

        return new ModeReport
        {
            Mode = mode,
            GamesPlayed = played,
            BestScore = Int(keys.Highscore),
            LastScore = Int(keys.PrevGamesScore[0]),
            PreviousScores = previous,
            AverageScore = Float(keys.PrevScoreAverage),
            ImprovementPercent = Float(keys.PrevImprovement),
            LongestSequence = figures.LongestSequence,
            DaysPlayed = figures.DaysPlayed,
            GamesLast7Days = figures.GamesLast7Days,
            GamesLast30Days = figures.GamesLast30Days,
            HistoryGames = figures.Games,
            LastScores = last,
            Span = store is null ? SpanEstimate.Of(new SpanTally()) : SpanEstimate.Read(store, mode, environment.NowUtc, new SpanTally(), []),
        };
    }

    private static readonly string[] sFlags = ["--help", "--json", "--csv"];
    private static readonly string[] sValued = ["--mode", "--data-dir"];

    private static bool TryParse(IReadOnlyList<string> args, out string[] modes, out Format format, out string? dataDir,
        out bool help, out string error)
    {
        string[] chosenModes = [FinishedGame.SingleMode, FinishedGame.DoubleMode];
        Format chosenFormat = Format.Text;
        string? folder = null;
        bool wantsHelp = false;
        bool read = GnuOptions.TryRead(args, sFlags, sValued, (name, value) =>
        {
            switch (name)
            {
                case "--help":
                    wantsHelp = true;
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
                default:
                    if (value is not (FinishedGame.SingleMode or FinishedGame.DoubleMode)) return $"--mode: '{value}' is not single or double";
                    chosenModes = [value];
                    return null;
            }
        }, out error);
        (modes, format, dataDir, help) = (chosenModes, chosenFormat, folder, wantsHelp);
        if (!read) error = "stats: " + error;
        return read;
    }
}

using MemoGrid.App;
using MemoGrid.Config;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MemoGrid.Desktop;
using MemoGrid.Desktop.Stats;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Desktop;

public sealed class StatsCommandTests : IDisposable
{
    private static readonly DateTime sNow = new(2026, 3, 20, 12, 0, 0, DateTimeKind.Utc);

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-stats-" + Guid.NewGuid().ToString("N"));

    public StatsCommandTests() => Directory.CreateDirectory(mFolder);

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private string StorePath => Path.Combine(mFolder, "prefs.db");

    private static StatsEnvironment Environment(bool unicode = true) => new()
    {
        NowUtc = sNow,
        Zone = TimeZoneInfo.Utc,
        Culture = CultureInfo.GetCultureInfo("en-US"),
        Unicode = unicode,
        ResolveDataDir = dir => dir ?? throw new InvalidOperationException("the tests always name the folder"),
    };

    private (int Code, string Out, string Err) Stats(params string[] args) => Stats(Environment(), args);

    private (int Code, string Out, string Err) Stats(StatsEnvironment environment, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var all = new List<string>(args) { "--data-dir", mFolder };
        int code = StatsCommand.Run(all, output, errors, environment);
        return (code, output.ToString(), errors.ToString());
    }

    private static FinishedGame Game(string mode, int daysAgo, int score, int cleared) =>
        new(mode, sNow.AddDays(-daysAgo).AddMinutes(-5), score, cleared - 2, cleared + 1, cleared, 75.5);

    /// Three single-digit games over two days and one double-digit game long ago, with the
    /// records the game would have written for them.
    private void Seed()
    {
        using PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema);
        store.SetInt("sd_games_played_count", 3);
        store.SetInt("sd_highscore", 1500);
        store.SetInt("sd_prev_games_score_0", 1200);
        store.SetInt("sd_prev_games_score_1", 1500);
        store.SetInt("sd_prev_games_score_2", 300);
        store.SetFloat("sd_prev_score_average", 1000f);
        store.SetFloat("sd_prev_improvement", 11.1f);
        store.SetInt("dd_games_played_count", 1);
        store.SetInt("dd_highscore", 400);
        store.SetInt("dd_prev_games_score_0", 400);
        store.SetFloat("dd_prev_score_average", 400f);
        GameHistory.Add(store, Game("single", 40, 300, 4));
        GameHistory.Add(store, Game("double", 35, 400, 5) with { Rounds = sDoubleRounds });
        GameHistory.Add(store, Game("single", 2, 1500, 7));
        GameHistory.Add(store, Game("single", 2, 1200, 6));
        // Practice: in the history with its way, in no figure of the rule's.
        GameHistory.Add(store, Game("single", 1, 900, 8) with { Way = PlayWay.Study, Rounds = [sDoubleRounds[1] with { Round = 1, Tiles = 8 }] });
        GameHistory.Add(store, Game("single", 0, 2000, 9) with { Way = PlayWay.Study });
    }


    private static readonly PlayedRound[] sDoubleRounds =
    [
        new(1, 4, 1300, false, 512, 512, RoundTouches.Of(45)),
        new(2, 5, 1650, true, 380, 2210, RoundTouches.Of(12, 30, 41, 77, 98)),
    ];

    private const string EmptyText =
        """
        No games have been played yet.

        Single digit
          Games played               0
          Best score                 0
          Last score                 0
          Previous scores            -
          Average score              -
          Longest sequence           0
          Days played                0
          Games in the last 7 days   0
          Games in the last 30 days  0
          Last 30 scores             -
          Span: play 50 more rounds for an estimate

        Double digit
          Games played               0
          Best score                 0
          Last score                 0
          Previous scores            -
          Average score              -
          Longest sequence           0
          Days played                0
          Games in the last 7 days   0
          Games in the last 30 days  0
          Last 30 scores             -
          Span: play 50 more rounds for an estimate

        """;

    private const string SeededText =
        """
        Single digit
          Games played               3
          Best score                 1500
          Last score                 1200
          Previous scores            1500, 300
          Average score              1000 (+11.1%)
          Longest sequence           7
          Days played                2
          Games in the last 7 days   2
          Games in the last 30 days  2
          Last 30 scores             ▂█▇
          Span: play 50 more rounds for an estimate

        Double digit
          Games played               1
          Best score                 400
          Last score                 400
          Previous scores            -
          Average score              -
          Longest sequence           5
          Days played                1
          Games in the last 7 days   0
          Games in the last 30 days  0
          Last 30 scores             █
          Span: play 50 more rounds for an estimate

        """;

    private const string SeededCsv =
        """
        mode,finished_at,score,rounds_won,max_tiles_met,max_tiles_cleared,play_seconds,way,game_id
        single,2026-02-08T11:55:00Z,300,2,5,4,75.5,rule,1
        single,2026-03-18T11:55:00Z,1500,5,8,7,75.5,rule,3
        single,2026-03-18T11:55:00Z,1200,4,7,6,75.5,rule,4
        single,2026-03-19T11:55:00Z,900,6,9,8,75.5,study,5
        single,2026-03-20T11:55:00Z,2000,7,10,9,75.5,study,6
        double,2026-02-13T11:55:00Z,400,3,6,5,75.5,rule,2

        """;

    private const string SeededRoundsCsv =
        """
        game_id,mode,way,finished_at,round,tiles,show_ms,won,first_touch_ms,last_touch_ms,touches
        5,single,study,2026-03-19T11:55:00Z,1,8,1650,1,380,2210,12 30 41 77 98
        2,double,rule,2026-02-13T11:55:00Z,1,4,1300,0,512,512,45
        2,double,rule,2026-02-13T11:55:00Z,2,5,1650,1,380,2210,12 30 41 77 98

        """;

    private const string SeededStudyText =
        """
        Single digit (study)
          Games played               2
          Best score                 2000
          Last score                 2000
          Previous scores            900
          Average score              1450 (+61.1%)
          Longest sequence           9
          Days played                2
          Games in the last 7 days   2
          Games in the last 30 days  2
          Last 30 scores             ▄█

        """;

    private const string SeededDoubleJson =
        """
        {
          "modes": [
            {
              "mode": "double",
              "way": "rule",
              "gamesPlayed": 1,
              "bestScore": 400,
              "lastScore": 400,
              "previousScores": [],
              "averageScore": 400,
              "improvementPercent": 0,
              "longestSequence": 5,
              "daysPlayed": 1,
              "gamesLast7Days": 0,
              "gamesLast30Days": 0,
              "span": {
                "rounds": 2,
                "estimate": null,
                "low": null,
                "high": null,
                "slope": null,
                "roundsNeeded": 50,
                "text": "Span: play 50 more rounds for an estimate"
              },
              "history": [
                {
                  "way": "rule",
                  "finishedAt": "2026-02-13T11:55:00Z",
                  "score": 400,
                  "roundsWon": 3,
                  "maxTilesMet": 6,
                  "maxTilesCleared": 5,
                  "playSeconds": 75.5,
                  "rounds": [
                    {"round":1,"tiles":4,"showMs":1300,"won":false,"firstTouchMs":512,"lastTouchMs":512,"touches":[45]},
                    {"round":2,"tiles":5,"showMs":1650,"won":true,"firstTouchMs":380,"lastTouchMs":2210,"touches":[12,30,41,77,98]}
                  ]
                }
              ]
            }
          ]
        }

        """;

    private const string EmptySingleJson =
        """
        {
          "modes": [
            {
              "mode": "single",
              "way": "rule",
              "gamesPlayed": 0,
              "bestScore": 0,
              "lastScore": 0,
              "previousScores": [],
              "averageScore": 0,
              "improvementPercent": 0,
              "longestSequence": 0,
              "daysPlayed": 0,
              "gamesLast7Days": 0,
              "gamesLast30Days": 0,
              "span": {
                "rounds": 0,
                "estimate": null,
                "low": null,
                "high": null,
                "slope": null,
                "roundsNeeded": 50,
                "text": "Span: play 50 more rounds for an estimate"
              },
              "history": []
            }
          ]
        }

        """;

    [Theory]
    [InlineData(false, "", EmptyText)]
    [InlineData(false, "--json --mode single", EmptySingleJson)]
    [InlineData(false, "--csv", StatsText.CsvHeader + "\n")]
    [InlineData(true, "", SeededText)]
    [InlineData(true, "--csv", SeededCsv)]
    [InlineData(true, "--csv --rounds", SeededRoundsCsv)]
    [InlineData(true, "--mode single --way study", SeededStudyText)]
    [InlineData(true, "--json --mode double", SeededDoubleJson)]
    [InlineData(true, "--mode=double --json", SeededDoubleJson)]
    public void PrintsExactly(bool seeded, string options, string expected)
    {
        if (seeded) Seed();
        var run = Stats(options.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((0, ""), (run.Code, run.Err));
        Assert.Equal(expected.ReplaceLineEndings("\n"), run.Out);
    }

    [Fact]
    public void TheSpanOfTheLast90DaysIsSaid_InTheTextAndTheJson()
    {
        var games = new MemoGrid.Tests.App.SimulatedPlayer(5.5, 1.5, seed: 9).Games("single", 15, sNow.AddDays(-2), MemoGrid.Config.PlayWay.Rule);
        using (PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema))
        {
            foreach (var game in games) GameHistory.Add(store, game);
            // Too old to count.
            GameHistory.Add(store, games[0] with { FinishedAt = sNow.AddDays(-SpanEstimate.Days - 1) });
        }
        var tally = new SpanTally();
        foreach (var round in games.SelectMany(g => g.Rounds!)) tally.Add(round.Tiles, round.Won);
        var expected = SpanEstimate.Of(tally);
        Assert.True(expected.HasSpan);

        var text = Stats("--mode", "single");
        Assert.Contains("\n  " + expected.Text + "\n", text.Out, StringComparison.Ordinal);
        Assert.StartsWith("  Span about ", text.Out.Split('\n')[^2], StringComparison.Ordinal);

        using var json = JsonDocument.Parse(Stats("--json").Out);
        var modes = json.RootElement.GetProperty("modes").EnumerateArray().ToList();
        var span = modes[0].GetProperty("span");
        Assert.Equal((150, Math.Round(expected.Span, 3), Math.Round(expected.Low, 3), Math.Round(expected.High, 3), 0, expected.Text),
            (span.GetProperty("rounds").GetInt32(), span.GetProperty("estimate").GetDouble(), span.GetProperty("low").GetDouble(),
             span.GetProperty("high").GetDouble(), span.GetProperty("roundsNeeded").GetInt32(), span.GetProperty("text").GetString()));
        Assert.Equal((JsonValueKind.Null, 50), (modes[1].GetProperty("span").GetProperty("estimate").ValueKind,
            modes[1].GetProperty("span").GetProperty("roundsNeeded").GetInt32()));
    }

    [Fact]
    public void EmptyStoreCreatesNoFileOrFolder()
    {
        string nowhere = Path.Combine(mFolder, "not-yet");
        var output = new StringWriter();
        int code = StatsCommand.Run(["--json", "--data-dir", nowhere], output, TextWriter.Null, Environment());

        Assert.Equal(0, code);
        Assert.False(Directory.Exists(nowhere));
        Assert.Empty(Directory.GetFileSystemEntries(mFolder));
        using var report = JsonDocument.Parse(output.ToString());
        var modes = report.RootElement.GetProperty("modes").EnumerateArray().ToList();
        Assert.Equal(["single", "double"], modes.Select(m => m.GetProperty("mode").GetString()));
        Assert.All(modes, m => Assert.Equal((0, 0, 0, 0),
            (m.GetProperty("gamesPlayed").GetInt32(), m.GetProperty("bestScore").GetInt32(),
             m.GetProperty("history").GetArrayLength(), m.GetProperty("longestSequence").GetInt32())));
    }

    [Fact]
    public void JsonParsesBackToTheStoresFigures()
    {
        Seed();
        var run = Stats("--json");
        using var report = JsonDocument.Parse(run.Out);
        var modes = report.RootElement.GetProperty("modes").EnumerateArray().ToList();

        using PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema);
        var games = new List<FinishedGame>();
        games.AddRange(GameHistory.Read(store));
        foreach (JsonElement m in modes)
        {
            string mode = m.GetProperty("mode").GetString()!;
            string p = mode == "single" ? "sd_" : "dd_";
            Assert.Equal(store.GetInt(p + "games_played_count"), m.GetProperty("gamesPlayed").GetInt32());
            Assert.Equal(store.GetInt(p + "highscore"), m.GetProperty("bestScore").GetInt32());
            Assert.Equal(store.GetInt(p + "prev_games_score_0"), m.GetProperty("lastScore").GetInt32());
            Assert.Equal(store.GetFloat(p + "prev_score_average"), m.GetProperty("averageScore").GetSingle());
            Assert.Equal(store.GetFloat(p + "prev_improvement"), m.GetProperty("improvementPercent").GetSingle());
            var history = games.Where(g => g.Mode == mode).ToList();
            Assert.Equal(history.Select(g => (g.FinishedAt, g.Score, g.RoundsWon, g.MaxTilesMet, g.MaxTilesCleared, g.PlaySeconds)),
                m.GetProperty("history").EnumerateArray().Select(g => (g.GetProperty("finishedAt").GetDateTime(), g.GetProperty("score").GetInt32(),
                    g.GetProperty("roundsWon").GetInt32(), g.GetProperty("maxTilesMet").GetInt32(),
                    g.GetProperty("maxTilesCleared").GetInt32(), g.GetProperty("playSeconds").GetDouble())));
            // The history has every way; the figures are the rule's.
            var rule = history.Where(g => g.Way == PlayWay.Rule).ToList();
            Assert.Equal(history.Select(g => g.Way.Name), m.GetProperty("history").EnumerateArray().Select(g => g.GetProperty("way").GetString()));
            Assert.Equal(rule.Max(g => g.MaxTilesCleared), m.GetProperty("longestSequence").GetInt32());
            Assert.Equal(HistoryFigures.Of(games, mode, sNow, TimeZoneInfo.Utc),
                new HistoryFigures(rule.Count, m.GetProperty("longestSequence").GetInt32(), m.GetProperty("daysPlayed").GetInt32(),
                    m.GetProperty("gamesLast7Days").GetInt32(), m.GetProperty("gamesLast30Days").GetInt32()));
        }
        Assert.Equal([1500, 300], modes[0].GetProperty("previousScores").EnumerateArray().Select(e => e.GetInt32()));
        foreach (JsonElement m in modes)
        {
            var rounds = GameHistory.ReadRounds(store, m.GetProperty("mode").GetString()).Where(r => r.Round != null).Select(r => r.Round!.Value);
            Assert.Equal(rounds.Select(r => (r.Round, r.Tiles, r.ShowMilliseconds, r.Won, r.FirstTouchMilliseconds, r.LastTouchMilliseconds, r.Touches.ToString())),
                m.GetProperty("history").EnumerateArray().SelectMany(g => g.GetProperty("rounds").EnumerateArray())
                    .Select(r => (r.GetProperty("round").GetInt32(), r.GetProperty("tiles").GetInt32(), r.GetProperty("showMs").GetInt32(),
                        r.GetProperty("won").GetBoolean(), (int?)r.GetProperty("firstTouchMs").GetInt32(), (int?)r.GetProperty("lastTouchMs").GetInt32(),
                        string.Join(' ', r.GetProperty("touches").EnumerateArray().Select(t => t.GetInt32())))));
        }
    }

    /// Two timed tests: an older one all wrong, and the latest with 15, 0 and 20 of 20 right.
    private void SeedTimedTests()
    {
        using PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema);
        int[] right = [15, 0, 20];
        foreach (bool latest in new[] { false, true })
        {
            var rounds = new List<PlayedRound>();
            for (int k = 0; k < 3; k++)
                for (int t = 0; t < 20; t++)
                {
                    bool won = latest && t < right[k];
                    var touches = new RoundTouches();
                    for (int n = 1; n <= (won ? 5 : 1); n++) touches.Add(n);
                    rounds.Add(new PlayedRound(rounds.Count + 1, 5, MemoGrid.Config.PlayWay.ShowTimes[k], won, 300, won ? 1200 : 300, touches));
                }
            GameHistory.Add(store, new FinishedGame("single", sNow.AddDays(latest ? -1 : -2), 0, 0, 5, 5, 300,
                MemoGrid.Config.PlayWay.TimedTest, rounds));
        }
        store.Commit();
    }

    [Fact]
    public void The_latest_timed_test_is_a_line_per_show_time_and_an_object_in_json()
    {
        Seed();
        SeedTimedTests();
        var run = Stats("--mode", "single");
        Assert.Equal(0, run.Code);
        Assert.EndsWith("\n\nTimed test 2026-03-19: 650 ms 15/20 right (75 %, 95 %: 53 to 89 %)\n" +
            "Timed test 2026-03-19: 430 ms 0/20 right (0 %, 95 %: 0 to 16 %)\n" +
            "Timed test 2026-03-19: 210 ms 20/20 right (100 %, 95 %: 84 to 100 %)\n", run.Out);
        // The test plays single digits: the double-digit report leaves it out.
        Assert.DoesNotContain("Timed test", Stats("--mode", "double").Out);
        // Its own figures are of games and days only: it has no score, sequence or double digits.
        Assert.Equal("Single digit (timed-test)\n" +
            "  Games played               2\n" +
            "  Days played                2\n" +
            "  Games in the last 7 days   2\n" +
            "  Games in the last 30 days  2\n" +
            "\nTimed test 2026-03-19: 650 ms 15/20 right (75 %, 95 %: 53 to 89 %)\n" +
            "Timed test 2026-03-19: 430 ms 0/20 right (0 %, 95 %: 0 to 16 %)\n" +
            "Timed test 2026-03-19: 210 ms 20/20 right (100 %, 95 %: 84 to 100 %)\n", Stats("--way", "timed-test").Out);

        using var json = JsonDocument.Parse(Stats("--json").Out);
        var times = json.RootElement.GetProperty("timedTest").GetProperty("showTimes").EnumerateArray()
            .Select(t => (t.GetProperty("milliseconds").GetInt32(), t.GetProperty("right").GetInt32(), t.GetProperty("trials").GetInt32(),
                Math.Round(t.GetProperty("low95").GetDouble(), 4), Math.Round(t.GetProperty("high95").GetDouble(), 4)));
        Assert.Equal([(650, 15, 20, 0.5313, 0.8881), (430, 0, 20, 0.0, 0.1611), (210, 20, 20, 0.8389, 1.0)], times);
    }

    [Theory]
    [InlineData("garbage", "is not a readable preferences database")]
    [InlineData("newer", "newer version of MemoGrid")]
    [InlineData("games a view", "'games' is a view, not a table")]
    [InlineData("games of other columns", "table 'games' lacks the column")]
    public void UnreadableStoreIsOneLineExit1AndLeftAlone(string kind, string says)
    {
        if (kind == "garbage")
        {
            File.WriteAllBytes(StorePath, Encoding.ASCII.GetBytes(new string('x', 2048)));
        }
        else if (kind.StartsWith("games", StringComparison.Ordinal))
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL); " +
                (kind == "games a view" ? "CREATE VIEW games AS SELECT 1 AS mode" : "CREATE TABLE games(name TEXT, score INTEGER)") +
                "; PRAGMA user_version = 1";
            command.ExecuteNonQuery();
        }
        else
        {
            using (PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema)) store.SetInt("sd_highscore", 5);
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = 7";
            command.ExecuteNonQuery();
        }
        byte[] original = File.ReadAllBytes(StorePath);

        foreach (string format in new[] { "", "--json", "--csv" })
        {
            var run = Stats(format.Length == 0 ? [] : [format]);
            Assert.Equal((1, ""), (run.Code, run.Out));
            string line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("memogrid: ", line);
            Assert.Contains(StorePath, line);
            Assert.Contains(says, line);
        }
        Assert.Equal(original, File.ReadAllBytes(StorePath));
        Assert.Equal(["prefs.db"], Directory.GetFiles(mFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--json")]
    [InlineData("--csv")]
    public void DamageInTheHistoryMetWhileReadingIsOneLineExit1(string format)
    {
        using (PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema))
        {
            store.SetInt("sd_games_played_count", 3000);
            store.Commit();
            for (int i = 0; i < 3000; i++) GameHistory.Add(store, Game(i % 2 == 0 ? "single" : "double", i % 20, i, 5));
        }
        // The history's pages come after the records': the second half of the file is scrambled.
        byte[] bytes = File.ReadAllBytes(StorePath);
        new Random(4).NextBytes(bytes.AsSpan(bytes.Length / 2));
        File.WriteAllBytes(StorePath, bytes);

        var run = Stats(format.Length == 0 ? [] : [format]);
        Assert.Equal(1, run.Code);
        string line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("memogrid: ", line);
        Assert.Contains(StorePath, line);
        Assert.Contains("is not a readable preferences database", line);
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Theory]
    [InlineData("--json")]
    [InlineData("--csv")]
    public void TheHistoryIsWrittenAsItIsReadInTheSameMemoryAtAnyLength(string format)
    {
        long Allocated(int games)
        {
            string folder = Path.Combine(mFolder, games.ToString(CultureInfo.InvariantCulture));
            using (PrefStore store = PrefStore.Open(Path.Combine(folder, "prefs.db"), TextWriter.Null, GameHistory.Schema))
            {
                for (int i = 0; i < games; i++) GameHistory.Add(store, Game(i % 2 == 0 ? "single" : "double", i % 400, i % 9000, 3 + i % 6));
            }
            var output = new CountingWriter();
            // Once for the code's first run, then measured.
            StatsCommand.Run([format, "--data-dir", folder], output, TextWriter.Null, Environment());
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(0, StatsCommand.Run([format, "--data-dir", folder], output, TextWriter.Null, Environment()));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(output.Written > games * 40L, $"{output.Written} characters for {games} games");
            return allocated;
        }

        long shorter = Allocated(2000), longer = Allocated(20_000);
        Assert.True(longer <= shorter * 1.2, $"writing 20,000 games allocated {longer} bytes, 2,000 games {shorter}");
    }

    /// Counts what is written and keeps none of it.
    private sealed class CountingWriter : TextWriter
    {
        public long Written { get; private set; }
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) => Written++;
        public override void Write(char[] buffer, int index, int count) => Written += count;
        public override void Write(ReadOnlySpan<char> buffer) => Written += buffer.Length;
        public override void Write(string? value) => Written += value?.Length ?? 0;
    }

    [Theory]
    [InlineData("--json --csv", "memogrid: stats: --json and --csv cannot be used together")]
    [InlineData("--mode triple", "memogrid: stats: --mode: 'triple' is not single or double")]
    [InlineData("--way show-999", "memogrid: stats: --way: 'show-999' is not a way of play (rule, study, show-430, show-430-held-5, timed-test, ...)")]
    [InlineData("--rounds", "memogrid: stats: --rounds goes with --csv (--json always has the rounds)")]
    [InlineData("--mode", "memogrid: stats: option '--mode' needs a value")]
    [InlineData("--json=yes", "memogrid: stats: option '--json' takes no value")]
    [InlineData("--size 10x10", "memogrid: stats: unknown option '--size'")]
    [InlineData("extra", "memogrid: stats: unexpected argument 'extra'")]
    [InlineData("-- --json", "memogrid: stats: unexpected argument '--json'")]
    public void BadOptionsExit2WithTheReasonAndWhereTheUsageIs(string options, string reason)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = StatsCommand.Run(options.Split(' '), output, errors, Environment());
        Assert.Equal((2, ""), (code, output.ToString()));
        string[] lines = errors.ToString().Split('\n');
        Assert.Equal([reason, StatsCommand.TryHelp, ""], lines);
    }

    [Fact]
    public void HelpListsTheCommand()
    {
        Assert.Contains("memogrid stats", CommandLine.Usage);
        var run = Stats("--help");
        Assert.Equal(0, run.Code);
        Assert.StartsWith("Usage: memogrid stats", run.Out);
        foreach (string option in new[] { "--mode", "--json", "--csv", "--data-dir" })
            Assert.Contains(option, run.Out);
    }

    [Theory]
    [InlineData(new[] { 300, 1500, 1200 }, true, "▂█▇")]
    [InlineData(new[] { 0, 100, 200, 300, 400, 500, 600, 700 }, true, "▁▂▃▄▅▆▇█")]
    [InlineData(new[] { 0, 100, 200, 300, 400, 500, 600, 700 }, false, "_.-=+*#@")]
    [InlineData(new[] { 0, 0 }, true, "▁▁")]
    [InlineData(new int[0], true, "")]
    public void SparklineRisesFromZeroToTheHighestScore(int[] scores, bool unicode, string expected) =>
        Assert.Equal(expected, StatsText.Sparkline(scores, unicode));

    [Fact]
    public void SparklineShowsTheLast30ScoresInPlainAsciiWhenAsked()
    {
        using (PrefStore store = PrefStore.Open(StorePath, TextWriter.Null, GameHistory.Schema))
        {
            for (int i = 0; i < 40; i++) GameHistory.Add(store, Game("single", 1, i < 10 ? 5000 : (i % 8) * 100, 3));
        }
        var run = Stats(Environment(unicode: false), "--mode", "single");
        string line = run.Out.Split('\n').Single(l => l.Contains("Last 30 scores", StringComparison.Ordinal));
        // The first ten (and highest) scores are older than the last thirty.
        Assert.EndsWith(" -=+*#@" + "_.-=+*#@_.-=+*#@_.-=+*#@", line);
        Assert.All(run.Out, c => Assert.True(c < 128, $"'{c}' is not ASCII"));
    }

    [Theory]
    [InlineData("", "", "", "", null, 65001, true)]
    [InlineData("", "", "", "", null, 20127, false)]
    [InlineData("", "", "en_GB.UTF-8", "", null, 20127, true)]
    [InlineData("", "", "de_DE.utf8@euro", "", null, 20127, true)]
    [InlineData("C", "", "en_GB.UTF-8", "", null, 65001, false)]
    [InlineData("", "POSIX", "", "", null, 65001, false)]
    [InlineData("", "", "C.UTF-8", "", null, 65001, true)]
    [InlineData("", "", "en_US.ISO-8859-1", "", null, 65001, false)]
    [InlineData("", "", "en_GB.UTF-8", "1", null, 65001, false)]
    [InlineData("", "", "en_GB.UTF-8", "", "dumb", 65001, false)]
    [InlineData("", "", "en_GB.UTF-8", "", "xterm-256color", 65001, true)]
    public void BlocksOnlyForUtf8OutputNotAskedToBePlain(string lcAll, string lcCtype, string lang, string noColor,
        string? term, int consoleCodePage, bool unicode)
    {
        var env = new Dictionary<string, string?>
        {
            ["LC_ALL"] = lcAll, ["LC_CTYPE"] = lcCtype, ["LANG"] = lang, ["NO_COLOR"] = noColor, ["TERM"] = term,
        };
        Encoding console = consoleCodePage == 65001 ? new UTF8Encoding(false) : Encoding.ASCII;
        Assert.Equal(unicode, StatsEnvironment.WantsUnicode(name => env.GetValueOrDefault(name), console));
    }
}

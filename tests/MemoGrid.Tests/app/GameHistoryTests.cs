using MemoGrid.App;
using MemoGrid.Config;
using System.Globalization;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.App;

public sealed class GameHistoryTests : IDisposable
{
    private static readonly FinishedGame sFirst =
        new("single", new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc), 1500, 7, 6, 5, 81.25);
    private static readonly FinishedGame sSecond =
        new("double", new DateTime(2026, 3, 2, 23, 59, 59, DateTimeKind.Utc), 0, 0, 4, 0, 60.0);

    private readonly HistoryFolder mFile = new();
    private readonly string mFolder;
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();

    public GameHistoryTests()
    {
        mFolder = mFile.Folder;
        mPath = mFile.Path;
    }

    public void Dispose() => mFile.Dispose();

    private void Sql(string sql) => mFile.Sql(sql);

    private List<string> Query(string sql) => mFile.Query(sql);

    private string[] FilesInFolder() => Directory.GetFiles(mFolder).Select(Path.GetFileName).Order().ToArray()!;

    private static List<FinishedGame> Games(PrefStore store)
    {
        var games = new List<FinishedGame>();
        games.AddRange(GameHistory.Read(store));
        return games;
    }

    // A file as the first build wrote it: the prefs table in WAL mode, no version, no history.
    private const string VersionZeroFile =
        "PRAGMA journal_mode = WAL;" +
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);" +
        "INSERT INTO prefs VALUES ('sd_highscore', 'int', 900), ('sd_prev_score_average', 'float', 850.0)";

    [Theory]
    [InlineData("empty folder", "")]
    [InlineData("version 0 with records", VersionZeroFile)]
    [InlineData("version 0, no tables", "PRAGMA journal_mode = WAL; PRAGMA user_version = 0")]
    public void OlderFileUpgradesInPlaceKeepingItsRecords(string fixture, string setup)
    {
        _ = fixture;
        if (setup.Length > 0) Sql(setup);
        List<string> before = setup.Length > 0 && setup.Contains("INSERT", StringComparison.Ordinal)
            ? Query("SELECT key, type, value FROM prefs ORDER BY key") : [];

        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            Assert.Equal(before.Count == 0 ? 0 : 900, store.GetInt("sd_highscore"));
            Assert.Empty(Games(store));
            GameHistory.Add(store, sFirst);
        }

        Assert.Equal([GameHistory.Schema.Version.ToString(CultureInfo.InvariantCulture)], Query("PRAGMA user_version"));
        Assert.Equal(before, Query("SELECT key, type, value FROM prefs ORDER BY key"));
        Assert.Equal(["single|2026-03-01T09:30:00Z|1500|7|6|5|81.25"],
            Query("SELECT mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds FROM games"));
        using (PrefStore reopened = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
            Assert.Equal([sFirst], Games(reopened));
        Assert.Equal(["prefs.db"], FilesInFolder());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void NewerFileIsLeftAsItIsWithAMessage()
    {
        Sql("CREATE TABLE prefs(key TEXT PRIMARY KEY, value); CREATE TABLE players(name TEXT); PRAGMA user_version = 9");
        byte[] original = File.ReadAllBytes(mPath);

        var writable = Assert.ThrowsAny<IOException>(() => PrefStore.Open(mPath, mWarnings, GameHistory.Schema));
        var readOnly = Assert.ThrowsAny<IOException>(() => PrefStore.OpenReadOnly(mPath, GameHistory.Schema));

        foreach (var error in new[] { writable, readOnly })
        {
            Assert.Contains(mPath, error.Message);
            Assert.Contains("newer version", error.Message);
            Assert.Contains("store version 9", error.Message);
        }
        Assert.IsNotType<InvalidDataException>(readOnly);
        Assert.Equal(original, File.ReadAllBytes(mPath));
        Assert.Equal(["prefs.db"], FilesInFolder());
        Assert.Empty(mWarnings.ToString());
    }

    [Theory]
    [InlineData("games")]
    [InlineData("prefs")]
    public void GameRowAndTheFramesRecordsLandTogetherOrNotAtAll(string poisoned)
    {
        var time = new FakeTimeProvider();
        using PrefStore store = PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(1), () => time.GetLocalNow().DateTime, GameHistory.Schema, time);
        store.SetInt("sd_games_played_count", 1);
        store.Commit();
        Sql($"CREATE TRIGGER poison BEFORE INSERT ON {poisoned} BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        store.SetInt("sd_games_played_count", 2);
        store.SetInt("sd_highscore", 1500);
        GameHistory.Add(store, sFirst);
        store.Commit();

        Assert.True(store.HasPendingWrites);
        Assert.Equal(["sd_games_played_count|1"], Query("SELECT key, value FROM prefs ORDER BY key"));
        Assert.Equal(["0"], Query("SELECT count(*) FROM games"));
        // What the game reads meanwhile still includes the pending game.
        Assert.Equal([sFirst], Games(store));

        Sql("DROP TRIGGER poison");
        time.Advance(TimeSpan.FromSeconds(10));
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["sd_games_played_count|2", "sd_highscore|1500"], Query("SELECT key, value FROM prefs ORDER BY key"));
        Assert.Equal([sFirst], Games(store));
    }

    [Fact]
    public void GamesReadBackInOrderWithPendingOnesLastAndTheVersionMoves()
    {
        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            int v0 = store.RowsVersion;
            GameHistory.Add(store, sFirst);
            store.Commit();
            GameHistory.Add(store, sSecond);
            Assert.Equal(v0 + 2, store.RowsVersion);
            Assert.Equal([sFirst, sSecond], Games(store));
        }
        // Hand-edited rows the store cannot read are skipped, not fatal.
        Sql("INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
            "VALUES ('single', 'yesterday', 1, 1, 1, 1, 1.0), ('single', '2026-03-03T00:00:00Z', 'lots', 1, 1, 1, 1.0)");
        using PrefStore reopened = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        List<FinishedGame> games = Games(reopened);
        Assert.Equal([sFirst, sSecond], games);
        Assert.All(games, g => Assert.Equal(DateTimeKind.Utc, g.FinishedAt.Kind));
    }

    public static TheoryData<FinishedGame, string> RefusedGames() => new()
    {
        { sFirst with { Mode = "triple" }, "mode" },
        { sFirst with { FinishedAt = new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Local) }, "UTC" },
        { sFirst with { PlaySeconds = double.NaN }, "play time" },
    };

    [Theory]
    [MemberData(nameof(RefusedGames))]
    public void GameTheFileCouldNotHoldIsRefusedAtTheCall(FinishedGame game, string reason)
    {
        using PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        var error = Assert.ThrowsAny<ArgumentException>(() => GameHistory.Add(store, game));
        Assert.Contains(reason, error.Message);
        Assert.False(store.HasPendingWrites);
    }

    [Fact]
    public void ReadOnlyOpenOfAMissingFileCreatesNothing()
    {
        string inside = Path.Combine(mFolder, "nowhere", "prefs.db");
        Assert.Null(PrefStore.OpenReadOnly(inside, GameHistory.Schema));
        Assert.Null(PrefStore.OpenReadOnly(mPath, GameHistory.Schema));
        Assert.False(Directory.Exists(Path.GetDirectoryName(inside)));
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void ReadOnlyOpenReadsAClosedFileAndLeavesNoSideFiles()
    {
        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            store.SetInt("sd_highscore", 1500);
            GameHistory.Add(store, sFirst);
        }
        Assert.Equal(["prefs.db"], FilesInFolder());
        byte[] original = File.ReadAllBytes(mPath);

        using (PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema))
        {
            Assert.NotNull(look);
            Assert.Equal(1500, look.GetInt("sd_highscore"));
            Assert.Equal([sFirst], Games(look));
            Assert.Throws<InvalidOperationException>(() => look.SetInt("sd_highscore", 1));
            Assert.Throws<InvalidOperationException>(() => GameHistory.Add(look, sSecond));
        }
        Assert.Equal(["prefs.db"], FilesInFolder());
        Assert.Equal(original, File.ReadAllBytes(mPath));
    }

    [Fact]
    public void ReadOnlyOpenSeesWhatARunningCopyHasCommitted()
    {
        using PrefStore running = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        running.SetInt("sd_highscore", 1500);
        GameHistory.Add(running, sFirst);
        running.Commit();

        using PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema);
        Assert.NotNull(look);
        Assert.Equal(1500, look.GetInt("sd_highscore"));
        Assert.Equal([sFirst], Games(look));
    }

    [Fact]
    public void ReadOnlyOpenOfAVersionZeroFileReadsItsRecordsAndNoHistory()
    {
        Sql(VersionZeroFile);
        byte[] original = File.ReadAllBytes(mPath);
        using (PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema))
        {
            Assert.NotNull(look);
            Assert.Equal(900, look.GetInt("sd_highscore"));
            Assert.Empty(Games(look));
        }
        Assert.Equal(original, File.ReadAllBytes(mPath));
        Assert.Equal(["0"], Query("PRAGMA user_version"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("wrong shape")]
    public void ReadOnlyOpenOfADamagedFileLeavesItWhereItIs(string damage)
    {
        if (damage == "garbage")
        {
            var bytes = new byte[4096];
            new Random(3).NextBytes(bytes);
            File.WriteAllBytes(mPath, bytes);
        }
        else
        {
            Sql("CREATE TABLE prefs(name TEXT, score INTEGER NOT NULL)");
        }
        byte[] original = File.ReadAllBytes(mPath);

        var error = Assert.Throws<InvalidDataException>(() => PrefStore.OpenReadOnly(mPath, GameHistory.Schema));
        Assert.Contains(mPath, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(original, File.ReadAllBytes(mPath));
        Assert.Equal(["prefs.db"], FilesInFolder());
    }

    private static readonly TimeZoneInfo sBerlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    public static TheoryData<string> Zones() => new() { "UTC", "Europe/Berlin", "Pacific/Chatham", "+05:45", "-11:00" };

    private static TimeZoneInfo Zone(string name) => name[0] is '+' or '-'
        ? TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.Parse(name.TrimStart('+'), CultureInfo.InvariantCulture), name, name)
        : TimeZoneInfo.FindSystemTimeZoneById(name);

    private static readonly DateTime sNow = new(2026, 11, 20, 12, 0, 0, DateTimeKind.Utc);

    /// Games over a year and a half: sessions, single games at night, both of Berlin's clock
    /// changes in 2026 (a UTC day whose games fall on two local days under two offsets), and a
    /// crowd in the last month, so every figure has something to count.
    private static IEnumerable<FinishedGame> Season()
    {
        var start = new DateTime(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 400; i++)
            yield return new FinishedGame(i % 3 == 0 ? "double" : "single", start.AddMinutes(i * 1931), 100 + i * 7 % 900, 5, 7, 3 + i % 7, 80,
                sWays[i % 7 % sWays.Length]);
        foreach (var at in new[] { "2026-03-28T23:30:00Z", "2026-03-29T00:59:59Z", "2026-03-29T01:00:00Z", "2026-03-29T22:30:00Z",
                     "2026-10-24T22:10:00Z", "2026-10-25T00:30:00Z", "2026-10-25T01:30:00Z", "2026-10-25T23:30:00Z" })
            yield return new FinishedGame("single", DateTime.Parse(at, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), 500, 5, 7, 9, 80);
        for (int i = 0; i < 60; i++)
            yield return new FinishedGame("single", sNow.AddHours(-i * 11.5), 300, 5, 7, 4, 80);
    }

    // Mostly the game's rule; practice games, each way counted on its own.
    private static readonly PlayWay[] sWays =
        [PlayWay.Rule, PlayWay.Rule, PlayWay.Study, PlayWay.Rule, PlayWay.Fixed(430, 5), PlayWay.TimedTest];

    private static void AssertFiguresAsCounted(PrefStore store, TimeZoneInfo zone)
    {
        var games = GameHistory.Read(store).ToList();
        foreach (string mode in new[] { "single", "double" })
        {
            foreach (PlayWay way in sWays.Distinct())
                Assert.Equal(HistoryFigures.Of(games, mode, sNow, zone, way), GameHistory.ReadFigures(store, mode, sNow, zone, way));
        }
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void FiguresReadFromTheFileAreThoseCountedFromItsGames(string zoneName)
    {
        TimeZoneInfo zone = Zone(zoneName);
        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            foreach (FinishedGame game in Season()) GameHistory.Add(store, game);
            // Queued games count before they are committed.
            AssertFiguresAsCounted(store, zone);
            store.Commit();
            AssertFiguresAsCounted(store, zone);
        }
        // Rows edited by hand: unreadable ones count nowhere, changed and removed ones as they now are.
        Sql("INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) VALUES " +
            "('single', 'yesterday', 1, 1, 1, 1, 1.0), ('single', '2026-11-19T00:00:00Z', 'lots', 1, 1, 9, 1.0), " +
            "('single', '2026-02-30T10:00:00Z', 1, 1, 1, 9, 1.0), ('single', '2026-11-18T24:00:00Z', 1, 1, 1, 9, 1.0), " +
            "('single', '0000-01-01T00:00:00Z', 1, 1, 1, 9, 1.0), ('single', '2026-11-19T00:00:00Z', 1, 1, 1, 9, '1e999'), " +
            "('double', '2026-11-19T08:00:00Z', 4294967296, 1, 1, 1, 1.0), ('double', '2026-11-19 08:00:00', 1, 1, 1, 1, 1.0), " +
            "('double', '2026-11-19T09:00:00Z', 1, 1, 1, 12, 'slow')");
        // A game moved to another way, and one given a way the game never writes.
        Sql("UPDATE games SET way = 'study' WHERE id = 8; UPDATE games SET way = 'show-999' WHERE id = 9");
        Sql("UPDATE games SET max_tiles_cleared = 11, finished_at = '2026-11-10T10:00:00Z' WHERE id = 7; " +
            "DELETE FROM games WHERE id IN (3, 405, 406)");
        using (PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema))
            AssertFiguresAsCounted(look!, zone);
    }

    [Fact]
    public void AVersionOneFileIsReadAsItStandsAndSteppedUpWithTheSameFigures()
    {
        Sql(VersionZeroFile + ";" +
            "CREATE TABLE games(id INTEGER PRIMARY KEY, mode TEXT NOT NULL CHECK (mode IN ('single','double')), " +
            "finished_at TEXT NOT NULL, score INTEGER NOT NULL, rounds_won INTEGER NOT NULL, max_tiles_met INTEGER NOT NULL, " +
            "max_tiles_cleared INTEGER NOT NULL, play_seconds REAL NOT NULL); PRAGMA user_version = 1");
        foreach (FinishedGame g in Season())
            Sql("INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) VALUES " +
                $"('{g.Mode}', '{g.FinishedAt:yyyy-MM-dd'T'HH:mm:ss'Z'}', {g.Score}, {g.RoundsWon}, {g.MaxTilesMet}, {g.MaxTilesCleared}, 80.0)");
        byte[] original = File.ReadAllBytes(mPath);
        var expected = new List<HistoryFigures>();
        using (PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema))
        {
            AssertFiguresAsCounted(look!, sBerlin);
            expected.Add(GameHistory.ReadFigures(look!, "single", sNow, sBerlin));
        }
        Assert.Equal(original, File.ReadAllBytes(mPath));

        using PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        Assert.Equal(expected[0], GameHistory.ReadFigures(store, "single", sNow, sBerlin));
        Assert.Equal(900, store.GetInt("sd_highscore"));
        Assert.Equal(Season().Count(), GameHistory.Read(store).Count());
        Assert.Equal(["3"], Query("PRAGMA user_version"));
    }

    [Fact]
    public void LatestScoresAreTheModesNewestWithQueuedOnesLast()
    {
        using PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        for (int i = 0; i < 70; i++) GameHistory.Add(store, sFirst with { Mode = i % 2 == 0 ? "single" : "double", Score = i });
        store.Commit();
        Sql("INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
            "VALUES ('single', '2026-03-01T09:30:00Z', 'lots', 1, 1, 1, 1.0)");
        GameHistory.Add(store, sFirst with { Score = 1000 });

        var latest = new int[5];
        Assert.Equal(5, GameHistory.ReadLatestScores(store, "single", latest));
        Assert.Equal([62, 64, 66, 68, 1000], latest);
        var all = new int[100];
        Assert.Equal(36, GameHistory.ReadLatestScores(store, "single", all));
        Assert.Equal(0, all[0]);
    }

    // user_version, then the statements that make the file.
    public static TheoryData<string, string, string> DamagedHistories() => new()
    {
        { "games with other columns", "1", "CREATE TABLE games(name TEXT, points INTEGER)" },
        { "games a view", "1", "CREATE VIEW games AS SELECT 1 AS mode" },
        { "version 1 without games", "1", "" },
        { "version 2 without the day figures", "2", VersionOneGames },
        { "games with a required column of its own", "1", VersionOneGames.Replace("play_seconds REAL NOT NULL", "play_seconds REAL NOT NULL, player TEXT NOT NULL", StringComparison.Ordinal) },
        // Only the game finds this one, when it tries a row: a look reads it well enough.
        { "games refusing every row", "1", VersionOneGames + "; CREATE TRIGGER no BEFORE INSERT ON games BEGIN SELECT RAISE(ABORT, 'no'); END" },
        { "games a view in a version 0 file", "0", "CREATE VIEW games AS SELECT 1 AS mode" },
    };

    private const string VersionOneGames =
        "CREATE TABLE games(id INTEGER PRIMARY KEY, mode TEXT NOT NULL, finished_at TEXT NOT NULL, score INTEGER NOT NULL, " +
        "rounds_won INTEGER NOT NULL, max_tiles_met INTEGER NOT NULL, max_tiles_cleared INTEGER NOT NULL, play_seconds REAL NOT NULL)";

    [Theory]
    [MemberData(nameof(DamagedHistories))]
    public void AHistoryTableOfAnotherShapeIsDamage(string fixture, string version, string setup)
    {
        _ = fixture;
        Sql(VersionZeroFile + ";" + (setup.Length > 0 ? setup + ";" : "") + "PRAGMA user_version = " + version);
        byte[] original = File.ReadAllBytes(mPath);

        // A look leaves it where it is and says why in one line.
        if (!setup.Contains("TRIGGER", StringComparison.Ordinal))
        {
            var error = Assert.Throws<InvalidDataException>(() => PrefStore.OpenReadOnly(mPath, GameHistory.Schema));
            Assert.Contains(mPath, error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        Assert.Equal(original, File.ReadAllBytes(mPath));

        // The game moves it aside with the one warning line and starts afresh, able to keep its games.
        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            Assert.Equal(0, store.GetInt("sd_highscore"));
            GameHistory.Add(store, sFirst);
            store.Commit();
            Assert.False(store.HasPendingWrites);
        }
        string warning = Assert.Single(mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("memogrid: warning: ", warning);
        Assert.Contains("moved it to", warning);
        string aside = Assert.Single(FilesInFolder(), f => f.Contains(".damaged-", StringComparison.Ordinal))!;
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(mFolder, aside)));
    }
}

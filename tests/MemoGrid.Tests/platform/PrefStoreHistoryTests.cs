/*
 * Checks the finished-game history that PrefStore keeps beside its preferences, against real
 * SQLite files in a temporary folder. Sql shapes or edits the file past the store and Query reads
 * it back raw, while Games reads it through a store, so a result can be compared from both sides.
 * Stores are closed before the folder listing or the file's bytes are compared, because an open
 * WAL database has side files and may hold its newest data in them. mWarnings collects what a
 * writable open reports.
 */
using System.Globalization;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Platform;

public sealed class PrefStoreHistoryTests : IDisposable
{
    /// <summary>
    /// 81.25 is exact in binary, so the raw row prints as 81.25 and the game compares equal after a
    /// round trip.
    /// </summary>
    private static readonly FinishedGame sFirst =
        new("single", new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc), 1500, 7, 6, 5, 81.25);
    /// <summary>
    /// Zero score, rounds and cleared tiles, with a finish in the last second of a day: values that
    /// are legal and must not be taken for missing ones.
    /// </summary>
    private static readonly FinishedGame sSecond =
        new("double", new DateTime(2026, 3, 2, 23, 59, 59, DateTimeKind.Utc), 0, 0, 4, 0, 60.0);

    private readonly string mFolder;
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder or collected
    /// warnings.
    /// </summary>
    public PrefStoreHistoryTests()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "memogrid-history-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "prefs.db");
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no leftover handle
        // holds a lock or keeps side files alive.
        using var connection = new SqliteConnection($"Data Source={mPath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private List<string> Query(string sql)
    {
        // Read-only mode also means that a query on a missing file fails instead of creating it.
        using var connection = new SqliteConnection($"Data Source={mPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            // The invariant culture keeps 81.25 from becoming 81,25 on a machine with other
            // settings.
            for (int i = 0; i < cells.Length; i++)
                cells[i] = Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
            rows.Add(string.Join('|', cells));
        }
        return rows;
    }

    /// <summary>
    /// Sorted because GetFiles promises no order.
    /// </summary>
    private string[] FilesInFolder() => Directory.GetFiles(mFolder).Select(Path.GetFileName).Order().ToArray()!;

    private static List<FinishedGame> Games(PrefStore store)
    {
        var games = new List<FinishedGame>();
        store.ReadGames(games);
        return games;
    }

    // A file as the first build wrote it: the prefs table in WAL mode, no version, no history.
    private const string VersionZeroFile =
        "PRAGMA journal_mode = WAL;" +
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);" +
        "INSERT INTO prefs VALUES ('sd_highscore', 'int', 900), ('sd_prev_score_average', 'float', 850.0)";

    /// <summary>
    /// A file without a version must end at version 1 with its old rows unchanged and a games table
    /// that takes a row at once.
    /// </summary>
    [Theory]
    [InlineData("empty folder", "")]
    [InlineData("version 0 with records", VersionZeroFile)]
    [InlineData("version 0, no tables", "PRAGMA journal_mode = WAL; PRAGMA user_version = 0")]
    public void OlderFileUpgradesInPlaceKeepingItsRecords(string fixture, string setup)
    {
        // The name just labels the case in the test output.
        _ = fixture;
        // With no setup there is no file either, and Open has to create it.
        if (setup.Length > 0) Sql(setup);
        // A setup that inserts nothing may have no prefs table, and selecting from it would throw,
        // so the expected rows are then an empty list.
        List<string> before = setup.Length > 0 && setup.Contains("INSERT", StringComparison.Ordinal)
            ? Query("SELECT key, type, value FROM prefs ORDER BY key") : [];

        using (PrefStore store = PrefStore.Open(mPath, mWarnings))
        {
            Assert.Equal(before.Count == 0 ? 0 : 900, store.GetInt("sd_highscore"));
            Assert.Empty(Games(store));
            store.AddGame(sFirst);
        }

        Assert.Equal(["1"], Query("PRAGMA user_version"));
        // Where no rows are expected this still proves that the table was created, as the query
        // would throw without it.
        Assert.Equal(before, Query("SELECT key, type, value FROM prefs ORDER BY key"));
        Assert.Equal(["single|2026-03-01T09:30:00Z|1500|7|6|5|81.25"],
            Query("SELECT mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds FROM games"));
        using (PrefStore reopened = PrefStore.Open(mPath, mWarnings))
            Assert.Equal([sFirst], Games(reopened));
        // A lone prefs.db shows that closing removed the -wal and -shm files and that the upgrade
        // left no backup copy behind.
        Assert.Equal(["prefs.db"], FilesInFolder());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void NewerFileIsLeftAsItIsWithAMessage()
    {
        Sql("CREATE TABLE prefs(key TEXT PRIMARY KEY, value); CREATE TABLE players(name TEXT); PRAGMA user_version = 2");
        // Taken before the store first touches the file, so that even a changed header byte shows
        // in the comparison below.
        byte[] original = File.ReadAllBytes(mPath);

        var writable = Assert.ThrowsAny<IOException>(() => PrefStore.Open(mPath, mWarnings));
        var readOnly = Assert.ThrowsAny<IOException>(() => PrefStore.OpenReadOnly(mPath));

        foreach (var error in new[] { writable, readOnly })
        {
            Assert.Contains(mPath, error.Message);
            Assert.Contains("newer version", error.Message);
            Assert.Contains("store version 2", error.Message);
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
        // One fake clock serves as both wall clock and timer, so the wait after a failed commit
        // ends when the test advances it.
        var time = new FakeTimeProvider();
        using PrefStore store = PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(1), () => time.GetLocalNow().DateTime, time);
        // This committed 1 is what the file must still hold after the failed commit; a
        // half-written frame would show 2.
        store.SetInt("sd_games_played_count", 1);
        store.Commit();
        // An ABORT raised in either table has to undo the writes to the other one too, whichever
        // of them the commit makes first.
        Sql($"CREATE TRIGGER poison BEFORE INSERT ON {poisoned} BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        store.SetInt("sd_games_played_count", 2);
        store.SetInt("sd_highscore", 1500);
        store.AddGame(sFirst);
        store.Commit();

        Assert.True(store.HasPendingWrites);
        Assert.Equal(["sd_games_played_count|1"], Query("SELECT key, value FROM prefs ORDER BY key"));
        Assert.Equal(["0"], Query("SELECT count(*) FROM games"));
        // What the game reads meanwhile still includes the pending game.
        Assert.Equal([sFirst], Games(store));

        Sql("DROP TRIGGER poison");
        // Moves past the wait that follows a failed commit, so that the next Commit tries the file
        // again.
        time.Advance(TimeSpan.FromSeconds(10));
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["sd_games_played_count|2", "sd_highscore|1500"], Query("SELECT key, value FROM prefs ORDER BY key"));
        Assert.Equal([sFirst], Games(store));
    }

    [Fact]
    public void GamesReadBackInOrderWithPendingOnesLastAndTheVersionMoves()
    {
        using (PrefStore store = PrefStore.Open(mPath, mWarnings))
        {
            // The starting number is not assumed; the test looks at how far it moves from here.
            int v0 = store.HistoryVersion;
            store.AddGame(sFirst);
            store.Commit();
            store.AddGame(sSecond);
            // Two adds with a commit between them come to 2, so saving a game that was already
            // counted must not move the version again.
            Assert.Equal(v0 + 2, store.HistoryVersion);
            // Here sFirst comes from the file and sSecond is still pending; leaving the block
            // commits it for the reopened store.
            Assert.Equal([sFirst, sSecond], Games(store));
        }
        // Hand-edited rows the store cannot read are skipped, not fatal.
        Sql("INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
            "VALUES ('single', 'yesterday', 1, 1, 1, 1, 1.0), ('single', '2026-03-03T00:00:00Z', 'lots', 1, 1, 1, 1.0)");
        using PrefStore reopened = PrefStore.Open(mPath, mWarnings);
        List<FinishedGame> games = Games(reopened);
        Assert.Equal([sFirst, sSecond], games);
        // DateTime equality ignores Kind, so the comparison above would pass even if the times
        // came back without their UTC mark.
        Assert.All(games, g => Assert.Equal(DateTimeKind.Utc, g.FinishedAt.Kind));
    }

    /// <summary>
    /// Each case spoils one field of a valid game, so nothing else can cause the refusal; the text
    /// is a piece the message must contain.
    /// </summary>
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
        using PrefStore store = PrefStore.Open(mPath, mWarnings);
        var error = Assert.ThrowsAny<ArgumentException>(() => store.AddGame(game));
        Assert.Contains(reason, error.Message);
        // The refusal has to come before the game is queued, or a bad row would stay pending and
        // fail later commits.
        Assert.False(store.HasPendingWrites);
    }

    [Fact]
    public void ReadOnlyOpenOfAMissingFileCreatesNothing()
    {
        // Both the file and its folder are missing here, while mPath below lacks just the file;
        // either way the answer is null.
        string inside = Path.Combine(mFolder, "nowhere", "prefs.db");
        Assert.Null(PrefStore.OpenReadOnly(inside));
        Assert.Null(PrefStore.OpenReadOnly(mPath));
        Assert.False(Directory.Exists(Path.GetDirectoryName(inside)));
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void ReadOnlyOpenReadsAClosedFileAndLeavesNoSideFiles()
    {
        using (PrefStore store = PrefStore.Open(mPath, mWarnings))
        {
            store.SetInt("sd_highscore", 1500);
            store.AddGame(sFirst);
        }
        Assert.Equal(["prefs.db"], FilesInFolder());
        // Read after the writable store has closed, when its log has been folded into the main
        // file.
        byte[] original = File.ReadAllBytes(mPath);

        using (PrefStore? look = PrefStore.OpenReadOnly(mPath))
        {
            Assert.NotNull(look);
            Assert.Equal(1500, look.GetInt("sd_highscore"));
            Assert.Equal([sFirst], Games(look));
            // Writes on a read-only store fail at the call instead of waiting in memory for a
            // commit that cannot come.
            Assert.Throws<InvalidOperationException>(() => look.SetInt("sd_highscore", 1));
            Assert.Throws<InvalidOperationException>(() => look.AddGame(sSecond));
        }
        Assert.Equal(["prefs.db"], FilesInFolder());
        Assert.Equal(original, File.ReadAllBytes(mPath));
    }

    [Fact]
    public void ReadOnlyOpenSeesWhatARunningCopyHasCommitted()
    {
        using PrefStore running = PrefStore.Open(mPath, mWarnings);
        running.SetInt("sd_highscore", 1500);
        running.AddGame(sFirst);
        // The store stays open, so this commit may still be in the -wal file alone, and a look
        // that read just the main file would miss it.
        running.Commit();

        using PrefStore? look = PrefStore.OpenReadOnly(mPath);
        Assert.NotNull(look);
        Assert.Equal(1500, look.GetInt("sd_highscore"));
        Assert.Equal([sFirst], Games(look));
    }

    [Fact]
    public void ReadOnlyOpenOfAVersionZeroFileReadsItsRecordsAndNoHistory()
    {
        Sql(VersionZeroFile);
        byte[] original = File.ReadAllBytes(mPath);
        using (PrefStore? look = PrefStore.OpenReadOnly(mPath))
        {
            Assert.NotNull(look);
            Assert.Equal(900, look.GetInt("sd_highscore"));
            Assert.Empty(Games(look));
        }
        // A read-only open works with the old layout as it finds it: no upgrade, no games table
        // and still version 0.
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
            // The fixed seed gives the same bytes on each run.
            new Random(3).NextBytes(bytes);
            File.WriteAllBytes(mPath, bytes);
        }
        else
        {
            // This is a sound SQLite database whose prefs table has other columns, so the damage
            // shows in the schema and not in the file format.
            Sql("CREATE TABLE prefs(name TEXT, score INTEGER NOT NULL)");
        }
        byte[] original = File.ReadAllBytes(mPath);

        var error = Assert.Throws<InvalidDataException>(() => PrefStore.OpenReadOnly(mPath));
        Assert.Contains(mPath, error.Message);
        // The message has to fit on one line.
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(original, File.ReadAllBytes(mPath));
        // A writable open moves such a file aside under a .damaged- name; a read-only one must
        // not.
        Assert.Equal(["prefs.db"], FilesInFolder());
    }
}

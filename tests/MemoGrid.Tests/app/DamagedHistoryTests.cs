using MemoGrid.App;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;
using MemoGrid.Reliability;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.App;

/// Damage in the history, which a start does not look at: met where the history is read or
/// written, it sets the file aside and loses nothing the game holds.
public sealed class DamagedHistoryTests : IDisposable
{
    private static readonly DateTime sNow = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
    private const string STAMP = "20260504-140000";

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();
    private readonly uint mPage;
    private readonly byte[] mDamaged;

    public DamagedHistoryTests()
    {
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "prefs.db");
        mPage = DamagedHistory.Make(mPath);
        mDamaged = File.ReadAllBytes(mPath);
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private PrefStore Open() =>
        PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(1), () => new DateTime(2026, 5, 4, 14, 0, 0), GameHistory.Schema);

    private string[] WarningLines() => mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// A game end as the game records it: the keys it reads and writes, and its row, in one change.
    private static void FinishGame(PrefStore store) => store.Update(s =>
    {
        s.SetInt("sd_games_played_count", s.GetInt("sd_games_played_count") + 1);
        s.SetInt("sd_prev_games_score_0", 6100);
        GameHistory.Add(s, new FinishedGame("single", sNow, 6100, 7, 8, 7, 75));
    });

    [Fact]
    public void TheOpenChecksTheKeysAloneWithTheSqliteThatShipsAndSoStartsAsIfTheFileWereWhole()
    {
        using (var connection = SqliteDatabase.Open(mPath, readOnly: true))
        {
            // A table named to the integrity check restricts it to that table: SQLite 3.33 and later.
            Version version = Version.Parse(connection.ReadText("SELECT sqlite_version()")!);
            Assert.True(version >= new Version(3, 33, 0), $"SQLite {version} checks every page at each start");
            Assert.Equal("ok", connection.ReadText("PRAGMA quick_check(prefs)"));
            Assert.Contains($"page {mPage}:", connection.ReadText("PRAGMA quick_check"), StringComparison.OrdinalIgnoreCase);
        }

        using (PrefStore store = Open())
        {
            foreach (var (key, type, value) in DamagedHistory.Keys)
                Assert.Equal(value, type == "int" ? store.GetInt(key) : store.GetFloat(key));
            Assert.Null(store.SetAsideTo);
        }
        Assert.Empty(mWarnings.ToString());
        Assert.Equal(mDamaged, File.ReadAllBytes(mPath));
    }

    public static TheoryData<string> WhereTheDamageIsMet() => ["a game end's commit", "the commit at close", "a reading of the history"];

    [Theory]
    [MemberData(nameof(WhereTheDamageIsMet))]
    public void DamageMetLaterSetsTheFileAsideWithOneLineAndKeepsEveryKeyAndRow(string where)
    {
        using (PrefStore store = Open())
        {
            switch (where)
            {
                case "a game end's commit":
                    FinishGame(store);
                    break;
                case "the commit at close":
                    // Another copy holds the lock, so the game end is kept for the closing commit.
                    using (var holder = new SqliteConnection($"Data Source={mPath};Pooling=False"))
                    {
                        holder.Open();
                        using SqliteCommand begin = holder.CreateCommand();
                        begin.CommandText = "BEGIN IMMEDIATE";
                        begin.ExecuteNonQuery();
                        FinishGame(store);
                        Assert.True(store.HasPendingWrites);
                    }
                    break;
                default:
                    HistoryFigures figures = default;
                    store.Read(s => figures = GameHistory.ReadFigures(s, "single", sNow, TimeZoneInfo.Utc));
                    // Read again from the new file, which holds no history yet.
                    Assert.Equal(0, figures.Games);
                    FinishGame(store);
                    break;
            }
            if (where != "the commit at close")
            {
                Assert.False(store.HasPendingWrites);
                Assert.Equal(StoreFailure.None, store.Failure);
                Assert.Equal($"{mPath}.damaged-{STAMP}", store.SetAsideTo);
            }
        }

        string warning = Assert.Single(WarningLines());
        Assert.Equal($"memogrid: warning: '{mPath}' is not a readable preferences database (SQLite Error 11: 'database disk image is malformed'.); " +
            $"moved it to '{mPath}.damaged-{STAMP}' and started a new one with the preferences held in memory", warning);
        Assert.Equal(mDamaged, File.ReadAllBytes($"{mPath}.damaged-{STAMP}"));
        var file = StoreSnapshot.Read(mPath);
        Assert.Equal("ok", file.Integrity);
        // Every key, the game end's among them, and the one row written after the damage.
        var expected = DamagedHistory.Keys.ToDictionary(k => k.Key, k => k.Type == "int" ? (object)(long)k.Value : k.Value);
        expected["sd_games_played_count"] = (long)DamagedHistory.GamesPerMode + 1;
        expected["sd_prev_games_score_0"] = 6100L;
        Assert.Equal(expected.OrderBy(k => k.Key), file.Values.OrderBy(k => k.Key));
        Assert.Equal([("single", 6100L)], file.Games);
        using (PrefStore again = Open())
            Assert.Equal(DamagedHistory.GamesPerMode + 1, again.GetInt("sd_games_played_count"));
        Assert.Single(WarningLines());
    }

    /// A second copy that had the file open goes on with the file now at its path, not the
    /// one set aside: its game lands where both copies and the next start read.
    [Theory]
    [InlineData("another copy set it aside")]
    [InlineData("moved away by hand, nothing in its place")]
    public void ACopyWhoseFileWasMovedFromUnderItSavesToTheFileInItsPlace(string how)
    {
        using PrefStore second = Open();
        Assert.Equal(DamagedHistory.GamesPerMode, second.GetInt("sd_games_played_count"));
        string movedTo;
        if (how == "another copy set it aside")
        {
            using PrefStore first = Open();
            first.Read(s => GameHistory.ReadFigures(s, "single", sNow, TimeZoneInfo.Utc));
            movedTo = first.SetAsideTo!;
            first.SetInt("sd_highscore", 9900);
            first.Commit();
            Assert.False(first.HasPendingWrites);
        }
        else
        {
            movedTo = mPath + ".elsewhere";
            foreach (string suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(mPath + suffix)) File.Move(mPath + suffix, movedTo + suffix);
        }
        byte[] aside = File.ReadAllBytes(movedTo);
        Assert.True(second.OthersCommitted(), "the move went unseen");

        FinishGame(second);

        Assert.False(second.HasPendingWrites);
        Assert.Equal(StoreFailure.None, second.Failure);
        Assert.True(second.FollowedMovedFile);
        Assert.Equal(aside, File.ReadAllBytes(movedTo));
        var file = StoreSnapshot.Read(mPath);
        Assert.Equal("ok", file.Integrity);
        Assert.Equal([("single", 6100L)], file.Games);
        // The game end counted on from the file's own count; every other key as the copies left it.
        var expected = DamagedHistory.Keys.ToDictionary(k => k.Key, k => k.Type == "int" ? (object)(long)k.Value : k.Value);
        expected["sd_games_played_count"] = (long)DamagedHistory.GamesPerMode + 1;
        expected["sd_prev_games_score_0"] = 6100L;
        if (how == "another copy set it aside") expected["sd_highscore"] = 9900L;
        Assert.Equal(expected.OrderBy(k => k.Key), file.Values.OrderBy(k => k.Key));
        Assert.Contains($"memogrid: warning: '{mPath}' was moved away while it was open here (another copy sets a damaged file aside so); " +
            "saving to the file now in its place", WarningLines());
    }

    /// What stands at the path after the move may be of no use (a folder, garbage): the copy
    /// then keeps saving into its file where it went, loses nothing and touches the other thing.
    [Theory]
    [InlineData("a folder")]
    [InlineData("garbage")]
    public void ACopyWhoseFileWasMovedLeavesAnUnusableThingInItsPlaceAloneAndSavesOnWhereItWent(string what)
    {
        // A sound file of its own: the fixture's damage would be met first.
        string path = Path.Combine(mFolder, "sound", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using PrefStore store = PrefStore.Open(path, mWarnings, TimeSpan.FromSeconds(1), () => sNow, GameHistory.Schema);
        store.SetInt("sd_games_played_count", 4);
        store.Commit();
        string movedTo = path + ".elsewhere";
        foreach (string suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, movedTo + suffix);
        if (what == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(new string('x', 4096)));

        FinishGame(store);

        Assert.False(store.HasPendingWrites);
        Assert.False(store.FollowedMovedFile);
        Assert.Equal(what == "a folder", Directory.Exists(path));
        if (what == "garbage") Assert.Equal(new string('x', 4096), File.ReadAllText(path));
        string warning = Assert.Single(WarningLines());
        Assert.StartsWith($"memogrid: warning: '{path}' was moved away while it was open here, and what stands in its place cannot be used (", warning);
        Assert.EndsWith("); saving on to the file where it went", warning);
        store.Dispose();
        var moved = StoreSnapshot.Read(movedTo);
        Assert.Equal(5L, moved.Int("sd_games_played_count"));
        Assert.Equal([("single", 6100L)], moved.Games);
    }

    [Fact]
    public void ALookMeetsTheDamageAsItReadsAndLeavesTheFileAsItIs()
    {
        using PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema);
        Assert.Equal(DamagedHistory.GamesPerMode, look!.GetInt("sd_games_played_count"));

        var error = Assert.Throws<InvalidDataException>(() => look.Read(s => GameHistory.ReadFigures(s, "single", sNow, TimeZoneInfo.Utc)));

        Assert.Equal($"'{mPath}' is not a readable preferences database (SQLite Error 11: 'database disk image is malformed'.); it is left as it is", error.Message);
        Assert.Null(look.SetAsideTo);
        Assert.Equal(mDamaged, File.ReadAllBytes(mPath));
        Assert.Equal(["prefs.db"], Directory.GetFiles(mFolder).Select(Path.GetFileName));
    }
}

using System.Diagnostics;
using MemoGrid.Reliability;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.Desktop;

/// One run of the real executable in a 540 × 960 window under an Xvfb of its own, with its
/// records in a folder of its own, for tests that click and type at it. It runs with --frames
/// so it draws every frame, as a moving screen does, rather than waiting for events; one made
/// by <see cref="AsPlayed"/> runs as a player starts it, drawing only what changes.
public sealed class GameRun : IDisposable
{
    public const int Width = 540, Height = 960;

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-run-" + Guid.NewGuid().ToString("N"));
    private readonly XServer mX;
    private readonly MemoGridProcess mGame;

    public GameWindow Window { get; }

    public GameRun(params string[] extra) : this(true, extra) { }

    public static GameRun AsPlayed(params string[] extra) => new(false, extra);

    private GameRun(bool everyFrame, string[] extra)
    {
        Directory.CreateDirectory(mFolder);
        mX = Xvfb.Start();
        string[] frames = everyFrame ? ["--frames", "100000"] : [];
        string[] args = ["--data-dir", Data, "--no-ads", "--size", $"{Width}x{Height}", .. frames, .. extra];
        mGame = new MemoGridProcess(Path.Combine(mFolder, "home"), mX.Display, args);
        try { Window = GameWindow.Find(mX.Display, Width, Height, TimeSpan.FromSeconds(30)); }
        catch
        {
            mGame.Dispose();
            mX.Dispose();
            throw;
        }
    }

    private string Data => Path.Combine(mFolder, "data");

    public string Display => mX.Display;

    /// An integer the game has committed to its records, or null.
    public long? Stored(string key)
    {
        if (!File.Exists(Path.Combine(Data, "prefs.db"))) return null;
        using var db = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "select value from prefs where key = $key and type = 'int'";
        q.Parameters.AddWithValue("$key", key);
        return q.ExecuteScalar() is long v ? v : null;
    }

    /// The rows a query of the records file gives, read as the game last committed them; none
    /// before the file exists.
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> row)
    {
        var rows = new List<T>();
        if (!File.Exists(Path.Combine(Data, "prefs.db"))) return rows;
        using var db = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = sql;
        using var r = q.ExecuteReader();
        while (r.Read()) rows.Add(row(r));
        return rows;
    }

    /// Polls until the stored value differs from <paramref name="from"/>; returns what it became.
    public long? StoredChange(string key, long? from, TimeSpan within)
    {
        long? now = from;
        Until(() => (now = Stored(key)) != from, within);
        return now;
    }

    /// The first run's data-usage notice goes with Enter, its default answer.
    public void CloseFirstRunNotice() =>
        Assert.True(Until(() => { Window.Keys("Return"); return Stored("afterFirstRun") == 1; }, TimeSpan.FromSeconds(10)),
            "Enter did not close the data-usage notice");

    /// Returns once the game has read every input sent before: Tab moves the focus ring on,
    /// twice, each time waited for. Keys and clicks are read in the order they were sent, and
    /// the frames between the two moves let a raw click that raylib missed be counted.
    public void Settle()
    {
        for (int i = 0; i < 2; i++)
        {
            var before = Window.RingBox();
            Window.Keys("Tab");
            Assert.True(Until(() => Window.RingBox() is { } now && now != before, TimeSpan.FromSeconds(30)),
                "Tab did not move the focus ring");
        }
    }

    public static bool Until(Func<bool> done, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (done()) return true;
            Thread.Sleep(20);
        }
        return done();
    }

    // The hidden tile's fill is #7FA6E3, shaded a little from top to bottom.
    public static bool IsHidden(int rgb)
    {
        int r = rgb >> 16 & 0xFF, g = rgb >> 8 & 0xFF, b = rgb & 0xFF;
        return r is >= 0x60 and <= 0xA0 && g is >= 0x88 and <= 0xC4 && b >= 0xC8 && b - r > 50;
    }

    // The buttons' blue, #2769CB, and its hover shade.
    public static bool IsPrimary(int rgb) => Math.Abs((rgb >> 16 & 0xFF) - 0x27) < 24 && Math.Abs((rgb & 0xFF) - 0xCB) < 24;

    public void Dispose()
    {
        Window.Dispose();
        mGame.Dispose();
        mX.Dispose();
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }
}

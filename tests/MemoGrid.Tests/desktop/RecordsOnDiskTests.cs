using MemoGrid.Reliability;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.Desktop;

/// Where the records are kept and what the program does when they cannot be written.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RecordsOnDiskTests : IDisposable
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode ReadOnlyFolder = ReadOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-start-" + Guid.NewGuid().ToString("N"));
    private readonly string mData;

    public RecordsOnDiskTests()
    {
        mData = Path.Combine(mFolder, "data");
        Directory.CreateDirectory(mData);
        File.SetUnixFileMode(mFolder, MemoGridProcess.Anyone);
        File.SetUnixFileMode(mData, MemoGridProcess.Anyone);
    }

    public void Dispose()
    {
        try
        {
            File.SetUnixFileMode(mData, MemoGridProcess.Anyone);
            Directory.Delete(mFolder, true);
        }
        catch (IOException) { }
    }

    private MemoGridResult Play(int games, bool unprivileged = true) =>
        MemoGridProcess.Run(Path.Combine(mFolder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", mData, "--start", "single", "--demo", "perfect", "--games", games.ToString(), "--seed", "1"],
            unprivileged: unprivileged);

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void Records_that_cannot_be_written_stop_the_start_with_one_line(string readOnly)
    {
        Assert.Equal(0, Play(1).ExitCode);
        string db = Path.Combine(mData, "prefs.db");
        byte[] before = File.ReadAllBytes(db);
        if (readOnly == "file") File.SetUnixFileMode(db, ReadOnly);
        else File.SetUnixFileMode(mData, ReadOnlyFolder);

        var run = Play(1);

        Assert.Equal(1, run.ExitCode);
        string line = run.Stderr.Trim();
        Assert.StartsWith($"memogrid: cannot open the records in '{mData}': ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void Records_that_stop_saving_during_a_run_are_counted_at_exit_with_status_3()
    {
        Assert.Equal(0, Play(1).ExitCode);
        string db = Path.Combine(mData, "prefs.db");
        StoreFaults.RefuseGamesPlayedCount(db);

        var run = Play(1, unprivileged: false);

        Assert.Equal(3, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith($"memogrid: warning: could not save preferences to '{db}' (", l));
        Assert.EndsWith("; will retry", lines[0]);
        Assert.Matches(@"; 1 games row\(s\) and [1-9][0-9]* other change\(s\) lost$", lines[1]);
        Assert.Equal(1L, StoreSnapshot.Read(db).Single.GamesPlayed);
    }

    [Fact]
    public void Damage_in_the_history_is_one_line_for_stats_and_at_the_game_end_it_is_set_aside_with_every_record_kept()
    {
        string db = Path.Combine(mData, "prefs.db");
        uint page = App.DamagedHistory.Make(db);
        byte[] damaged = File.ReadAllBytes(db);

        var look = MemoGridProcess.Run(Path.Combine(mFolder, "home"), null, ["stats", "--data-dir", mData]);
        Assert.Equal(1, look.ExitCode);
        Assert.Empty(look.Stdout);
        Assert.Equal($"memogrid: '{db}' is not a readable preferences database (SQLite Error 11: 'database disk image is malformed'.); it is left as it is",
            look.Stderr.Trim());
        Assert.Equal(damaged, File.ReadAllBytes(db));

        // The start does not read the history: it plays, and the game end meets the damage.
        var run = Play(1, unprivileged: false);

        Assert.Equal(0, run.ExitCode);
        string line = run.Stderr.Trim();
        Assert.StartsWith($"memogrid: warning: '{db}' is not a readable preferences database (", line);
        Assert.Matches(@"; moved it to '[^']*\.damaged-[0-9-]+' and started a new one with the preferences held in memory$", line);
        // The file set aside is the damaged one, the keys the start committed to it before the game end included.
        byte[] aside = File.ReadAllBytes(Assert.Single(Directory.GetFiles(mData, "prefs.db.damaged-*")));
        int pageSize = aside[16] << 8 | aside[17];
        Assert.Equal(damaged.AsSpan((int)(page - 1) * pageSize, pageSize), aside.AsSpan((int)(page - 1) * pageSize, pageSize));
        var records = StoreSnapshot.Read(db);
        Assert.Equal("ok", records.Integrity);
        Assert.Equal(App.DamagedHistory.GamesPerMode + 1, records.Single.GamesPlayed);
        Assert.Equal(App.DamagedHistory.GamesPerMode, records.Double.GamesPlayed);
        Assert.Equal(Math.Max(App.DamagedHistory.Highscore, records.Single.Recent[0]!.Value), records.Single.Highscore);
        Assert.Equal(-1, records.Int("sound"));
        // The game end read the last score that the damaged file held, and moved it down one.
        Assert.Equal(4200, records.Single.Recent[1]);
        Assert.Equal("single", Assert.Single(records.Games!).Mode);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("/no/such/home", null)]
    [InlineData("relative/home", null)]
    [InlineData(null, "relative/data")]
    [InlineData(null, "")]
    public void Without_an_absolute_folder_for_the_records_the_start_names_what_to_set(string? home, string? dataHome)
    {
        string cwd = Path.Combine(mFolder, "cwd");
        Directory.CreateDirectory(Path.Combine(cwd, "relative", "home"));
        using var process = new MemoGridProcess(Path.Combine(mFolder, "home"), null, ["--headless", "--frames", "2", "--no-ads"],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = null },
            workingDirectory: cwd);
        var run = process.Wait();

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("memogrid: no folder for the records: set HOME (or XDG_DATA_HOME) to an absolute folder, or give --data-dir DIR",
            run.Stderr.Trim());
        Assert.Empty(Directory.GetFiles(cwd, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_absolute_XDG_folder_serves_without_a_home_and_a_relative_one_is_passed_over_for_home()
    {
        string data = Path.Combine(mFolder, "xdg-data");
        using (var noHome = new MemoGridProcess(Path.Combine(mFolder, "home"), null, ["--headless", "--frames", "2", "--no-ads"],
            new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = data }))
            Assert.Equal(0, noHome.Wait().ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "memogrid", "prefs.db")));

        // Settings in ~/.config are read although XDG_CONFIG_HOME is relative: a bad one shows it.
        string home = Path.Combine(mFolder, "home2");
        Directory.CreateDirectory(Path.Combine(home, ".config", "memogrid"));
        File.WriteAllText(Path.Combine(home, ".config", "memogrid", "settings.json"), "{ \"Nonsense\": 1 }");
        using var relative = new MemoGridProcess(home, null, ["--headless", "--frames", "2", "--no-ads", "--data-dir", mData],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = "relative/config" });
        var run = relative.Wait();
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(Path.Combine(home, ".config", "memogrid", "settings.json"), run.Stderr);
    }
}

/*
 * Runs the SQLite wrapper against a real database file to check statement reuse, error codes, null
 * results and the release of file handles. Each test gets its own temporary folder from the
 * constructor, and Dispose deletes it, so databases have to be closed before a test ends.
 * CreateTable supplies the table t that most tests start from, and DescriptorsOn asks the
 * operating system which files are really open.
 */
using System.Globalization;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Tests.Platform.Sqlite;

public sealed class SqliteDatabaseTests : IDisposable
{
    private const int SQLITE_ERROR = 1;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_CONSTRAINT = 19;
    private const int SQLITE_NOTADB = 26;
    /// <summary>
    /// An extended code carries the primary code in its low byte: 1555 = 6 × 256 + 19, and 19 is
    /// SQLITE_CONSTRAINT.
    /// </summary>
    private const int SQLITE_CONSTRAINT_PRIMARYKEY = 1555;

    private readonly string mFolder;
    private readonly string mPath;

    public SqliteDatabaseTests()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "memogrid-sqlite-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "t.db");
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// How many of this process's descriptors are open on path or its side files.
    internal static int DescriptorsOn(string path)
    {
        int count = 0;
        // Linux lists a process's open descriptors here as links to their files, so the count does
        // not depend on what the wrapper reports.
        foreach (string fd in Directory.GetFiles("/proc/self/fd"))
        {
            // The target is null when a descriptor has closed since the listing, as the one used
            // for the listing itself may have.
            string? target = new FileInfo(fd).LinkTarget;
            if (target != null && target.StartsWith(path, StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Column v has no declared type, so SQLite stores each value with the type it was given. The
    /// caller owns the returned database.
    /// </summary>
    private SqliteDatabase CreateTable()
    {
        var db = SqliteDatabase.Open(mPath);
        db.Execute("CREATE TABLE t(k TEXT PRIMARY KEY, v)");
        return db;
    }

    [Fact]
    public void DisposeClosesTheFileThoughStatementsAreStillOpen()
    {
        SqliteDatabase db = CreateTable();
        db.Execute("INSERT INTO t VALUES ('a', 1), ('b', 2)");
        SqliteStatement midway = db.Prepare("SELECT k FROM t");
        Assert.True(midway.Step());
        // One statement stands on a row and this one has not been stepped; neither is disposed, so
        // closing the database has to deal with both.
        db.Prepare("SELECT v FROM t");
        Assert.True(DescriptorsOn(mPath) > 0);

        db.Dispose();

        Assert.Equal(0, DescriptorsOn(mPath));
        Assert.Throws<ObjectDisposedException>(() => midway.Step());
    }

    [Fact]
    public void StatementRunsAgainAfterAFailedRun()
    {
        using SqliteDatabase db = CreateTable();
        using SqliteStatement insert = db.Prepare("INSERT INTO t(k, v) VALUES ($k, $v)");
        int k = insert.Parameter("$k"), v = insert.Parameter("$v");
        insert.Bind(k, "a");
        insert.Bind(v, 1L);
        insert.Run();

        // The bindings outlast the first run, so this inserts 'a' again and breaks the primary
        // key.
        var error = Assert.Throws<SqliteException>(insert.Run);
        Assert.Equal(SQLITE_CONSTRAINT, error.Code);
        Assert.Equal(SQLITE_CONSTRAINT_PRIMARYKEY, error.ExtendedCode);

        // SQLite refuses to bind to a statement that has not been reset, so these calls also show
        // that the failed run reset it.
        insert.Bind(k, "b");
        insert.Bind(v, 2.5);
        insert.Run();
        using SqliteStatement rows = db.Prepare("SELECT k, v, typeof(v) FROM t ORDER BY k");
        var seen = new List<string>();
        while (rows.Step())
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{rows.GetText(0)}:{rows.GetText(2)}:{rows.GetDouble(1)}"));
        Assert.Equal(["a:integer:1", "b:real:2.5"], seen);
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "syntax", SQLITE_ERROR },
        { "missing table", SQLITE_ERROR },
        { "write on a read-only open", SQLITE_READONLY },
        { "not a database", SQLITE_NOTADB },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresCarrySQLitesCodeAndMessage(string failure, int code)
    {
        // A real database comes first, so that the read-only open finds a file and the table t.
        CreateTable().Dispose();
        // These bytes lack SQLite's file header. Opening still succeeds, and the error comes when
        // Execute first reads the file.
        if (failure == "not a database")
            File.WriteAllBytes(mPath, new byte[4096]);
        using SqliteDatabase db = SqliteDatabase.Open(mPath, readOnly: failure == "write on a read-only open");

        var error = Assert.Throws<SqliteException>(() => db.Execute(failure switch
        {
            "syntax" => "SELEKT 1",
            "missing table" => "SELECT * FROM nowhere",
            _ => "INSERT INTO t VALUES ('a', 1)",
        }));

        Assert.Equal(code, error.PrimaryCode);
        Assert.Equal(code, error.ExtendedCode & 0xFF);
        Assert.StartsWith($"SQLite Error {code}: '", error.Message);
        // The compared length is that of the text with empty quotes, so anything longer proves
        // that SQLite's own message is included.
        Assert.True(error.Message.Length > $"SQLite Error {code}: ''.".Length, error.Message);
    }

    [Fact]
    public void OpenThatFailsIsAnExceptionAndLeavesNothingOpen()
    {
        string missing = Path.Combine(mFolder, "no", "such", "folder", "t.db");

        var error = Assert.Throws<SqliteException>(() => SqliteDatabase.Open(missing));

        Assert.Equal(14, error.PrimaryCode); // SQLITE_CANTOPEN
        // Matching on the folder catches any file opened below it, whatever its name.
        Assert.Equal(0, DescriptorsOn(mFolder));
    }

    [Fact]
    public void ReadTextIsNullForNoRowAndForOtherTypes()
    {
        using SqliteDatabase db = CreateTable();
        db.Execute("INSERT INTO t VALUES ('a', 7)");
        Assert.Equal("a", db.ReadText("SELECT k FROM t"));
        // The integer 7 gives null, not "7": ReadText does not convert.
        Assert.Null(db.ReadText("SELECT v FROM t"));
        Assert.Null(db.ReadText("SELECT k FROM t WHERE k = 'z'"));
        Assert.Equal(7, db.ReadInt64("SELECT v FROM t"));
    }
}

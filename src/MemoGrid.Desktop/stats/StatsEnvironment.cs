using System.Globalization;
using System.Text;

namespace MemoGrid.Desktop.Stats;

/// What the stats command takes from the world around it, so tests can fix it.
public sealed class StatsEnvironment
{
    public DateTime NowUtc { get; init; }
    /// The zone whose calendar days count as days played.
    public TimeZoneInfo Zone { get; init; } = TimeZoneInfo.Utc;
    public CultureInfo Culture { get; init; } = CultureInfo.InvariantCulture;
    /// Block characters for the sparkline; plain ASCII otherwise.
    public bool Unicode { get; init; }
    /// The folder from the environment when --data-dir is not given; null when there is none.
    public Func<string?, string?> ResolveDataDir { get; init; } = DataFolder.Resolve;

    public static StatsEnvironment FromProcess() => new()
    {
        NowUtc = DateTime.UtcNow,
        Zone = TimeZoneInfo.Local,
        Culture = CultureInfo.CurrentCulture,
        Unicode = WantsUnicode(Environment.GetEnvironmentVariable, Console.OutputEncoding),
    };

    /// Unicode unless NO_COLOR or TERM=dumb asks for plain output, or the locale's character set is not
    /// UTF-8. With no locale set at all the console's own encoding decides.
    public static bool WantsUnicode(Func<string, string?> env, Encoding consoleEncoding)
    {
        if (!string.IsNullOrEmpty(env("NO_COLOR")) || env("TERM") == "dumb") return false;
        string? locale = FirstSet(env, "LC_ALL", "LC_CTYPE", "LANG");
        if (locale is null) return consoleEncoding.CodePage == Encoding.UTF8.CodePage;
        int dot = locale.IndexOf('.');
        if (dot < 0) return false;
        string charset = locale[(dot + 1)..];
        int at = charset.IndexOf('@');
        if (at >= 0) charset = charset[..at];
        return charset.Equals("UTF-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
    }

    private static string? FirstSet(Func<string, string?> env, params string[] names)
    {
        foreach (string name in names)
        {
            string? value = env(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }
}

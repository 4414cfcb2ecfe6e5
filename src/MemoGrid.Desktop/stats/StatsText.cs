using System.Globalization;
using System.Text;
using MemoGrid.App;
using MemoGrid.Config;

namespace MemoGrid.Desktop.Stats;

/// The stats command's text table and CSV.
public static class StatsText
{
    public const string NoGames = "No games have been played yet.";
    public const string NoGamesThisWay = "No games have been played this way yet.";
    public const string CsvHeader = "mode,finished_at,score,rounds_won,max_tiles_met,max_tiles_cleared,play_seconds,way,game_id";
    public const string RoundsCsvHeader =
        "game_id,mode,way,finished_at,round,tiles,show_ms,won,first_touch_ms,last_touch_ms,touches";

    /// How many of the latest scores the sparkline shows.
    public const int SparklineGames = 30;

    private const string Blocks = "▁▂▃▄▅▆▇█";
    private const string AsciiLevels = "_.-=+*#@";
    private const int LabelWidth = 26;

    public static void WriteTable(TextWriter output, StatsReport report, CultureInfo culture, bool unicode)
    {
        var text = new StringBuilder();
        bool any = false;
        foreach (ModeReport m in report.Modes) any |= m.GamesPlayed > 0 || m.HistoryGames > 0;
        if (!any) text.Append(report.Modes.Count > 0 && report.Modes[0].Way != PlayWay.RuleName ? NoGamesThisWay : NoGames).Append('\n');

        foreach (ModeReport m in report.Modes)
        {
            // The timed test plays single digits and is judged by its rounds right, shown in
            // its own lines below: a score, a sequence or a double-digit block says nothing of it.
            bool timedTest = m.Way == PlayWay.TimedTestName;
            if (timedTest && m.Mode != FinishedGame.SingleMode) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(m.Mode == FinishedGame.SingleMode ? Strings.SingleDigit : Strings.DoubleDigit);
            if (m.Way != PlayWay.RuleName) text.Append(" (").Append(m.Way).Append(')');
            text.Append('\n');
            Row(text, "Games played", Number(m.GamesPlayed, culture));
            if (timedTest)
            {
                Row(text, "Days played", Number(m.DaysPlayed, culture));
                Row(text, "Games in the last 7 days", Number(m.GamesLast7Days, culture));
                Row(text, "Games in the last 30 days", Number(m.GamesLast30Days, culture));
                continue;
            }
            Row(text, "Best score", Number(m.BestScore, culture));
            Row(text, "Last score", Number(m.LastScore, culture));
            Row(text, "Previous scores", m.PreviousScores.Length == 0 ? "-" : Join(m.PreviousScores, culture));
            Row(text, "Average score", Average(m, culture));
            Row(text, "Longest sequence", Number(m.LongestSequence, culture));
            Row(text, "Days played", Number(m.DaysPlayed, culture));
            Row(text, "Games in the last 7 days", Number(m.GamesLast7Days, culture));
            Row(text, "Games in the last 30 days", Number(m.GamesLast30Days, culture));
            string spark = Sparkline(m.LastScores, unicode);
            Row(text, $"Last {SparklineGames} scores", spark.Length == 0 ? "-" : spark);
            if (m.Span is { } span) text.Append("  ").Append(span.Text).Append('\n');
        }
        if (report.TimedTestLines.Length > 0) text.Append('\n');
        foreach (string line in report.TimedTestLines) text.Append(line).Append('\n');
        output.Write(text.ToString());
    }

    /// The history of each mode in turn, one row a game, or with rounds one row a round (a
    /// game the file keeps no rounds of has none), written as each is read, in blocks of about
    /// 32 KiB (the console writes every call through at once).
    public static void WriteCsv(TextWriter output, StatsReport report, Func<string, IEnumerable<HistoryRound>> history, bool rounds)
    {
        const int Block = 32 * 1024;
        var text = new StringBuilder(Block + 256);
        text.Append(rounds ? RoundsCsvHeader : CsvHeader).Append('\n');
        foreach (ModeReport m in report.Modes)
        {
            foreach (HistoryRound row in history(m.Mode))
            {
                FinishedGame g = row.Game;
                if (!rounds)
                {
                    text.Append(m.Mode).Append(',');
                    Time(text, g.FinishedAt).Append(',');
                    Number(text, g.Score, "").Append(',');
                    Number(text, g.RoundsWon, "").Append(',');
                    Number(text, g.MaxTilesMet, "").Append(',');
                    Number(text, g.MaxTilesCleared, "").Append(',');
                    Number(text, g.PlaySeconds, "R").Append(',');
                    text.Append(WayNames.Name(g.Way)).Append(',');
                    Number(text, row.GameId, "");
                }
                else if (row.Round is { } r)
                {
                    Number(text, row.GameId, "").Append(',');
                    text.Append(m.Mode).Append(',').Append(WayNames.Name(g.Way)).Append(',');
                    Time(text, g.FinishedAt).Append(',');
                    Number(text, r.Round, "").Append(',');
                    Number(text, r.Tiles, "").Append(',');
                    Number(text, r.ShowMilliseconds, "").Append(',');
                    text.Append(r.Won ? "1," : "0,");
                    if (r.FirstTouchMilliseconds is { } first) Number(text, first, "");
                    text.Append(',');
                    if (r.LastTouchMilliseconds is { } last) Number(text, last, "");
                    text.Append(',');
                    for (int i = 0; i < r.Touches.Count; i++)
                    {
                        if (i > 0) text.Append(' ');
                        Number(text, r.Touches[i], "");
                    }
                }
                else
                {
                    continue;
                }
                text.Append('\n');
                if (text.Length < Block) continue;
                output.Write(text);
                text.Clear();
            }
        }
        output.Write(text);
    }

    private static StringBuilder Time(StringBuilder text, DateTime at)
    {
        Number(text, at.Year, "D4").Append('-');
        Number(text, at.Month, "D2").Append('-');
        Number(text, at.Day, "D2").Append('T');
        Number(text, at.Hour, "D2").Append(':');
        Number(text, at.Minute, "D2").Append(':');
        return Number(text, at.Second, "D2").Append('Z');
    }

    /// Formatted in place: the rows of a long history make no garbage.
    private static StringBuilder Number<T>(StringBuilder text, T value, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int n, format, CultureInfo.InvariantCulture);
        return text.Append(digits[..n]);
    }

    /// One character a score, its height from 0 up to the highest score shown; empty for no scores.
    public static string Sparkline(ReadOnlySpan<int> scores, bool unicode)
    {
        string levels = unicode ? Blocks : AsciiLevels;
        int top = 0;
        foreach (int s in scores) top = Math.Max(top, s);
        var line = new StringBuilder(scores.Length);
        foreach (int s in scores)
        {
            int level = top <= 0 ? 0 : (int)Math.Round(Math.Max(0, s) * (levels.Length - 1.0) / top, MidpointRounding.AwayFromZero);
            line.Append(levels[level]);
        }
        return line.ToString();
    }

    /// As the statistics screen writes it: the trend in brackets, one decimal, only when it is not 0;
    /// none below two games, where the screen shows none either.
    private static string Average(ModeReport m, CultureInfo culture)
    {
        if (m.GamesPlayed < 2) return "-";
        string average = m.AverageScore.ToString(culture);
        if (m.ImprovementPercent == 0f) return average;
        string sign = m.ImprovementPercent > 0f ? "+" : "";
        return $"{average} ({sign}{m.ImprovementPercent.ToString("F1", culture)}%)";
    }

    private static string Join(int[] scores, CultureInfo culture)
    {
        var parts = new string[scores.Length];
        for (int i = 0; i < scores.Length; i++) parts[i] = Number(scores[i], culture);
        return string.Join(", ", parts);
    }

    private static string Number(int n, CultureInfo culture) => n.ToString(culture);

    private static void Row(StringBuilder text, string label, string value) =>
        text.Append("  ").Append(label.PadRight(LabelWidth)).Append(' ').Append(value).Append('\n');
}

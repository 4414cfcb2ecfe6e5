using System.Buffers;
using System.Text;
using System.Text.Json;
using MemoGrid.App;

namespace MemoGrid.Desktop.Stats;

/// `memogrid stats --json`: each mode's figures and its whole history, indented, written as the
/// history is read, so a history of any length is written in the same memory.
public static class StatsJson
{
    // Bytes gathered before they go to the output.
    private const int Chunk = 32 * 1024;

    public static void Write(TextWriter output, StatsReport report, Func<string, IEnumerable<FinishedGame>> history)
    {
        var buffer = new ArrayBufferWriter<byte>(Chunk * 2);
        var chars = new char[Encoding.UTF8.GetMaxCharCount(Chunk * 2)];
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("modes");
            foreach (ModeReport m in report.Modes)
            {
                json.WriteStartObject();
                json.WriteString("mode", m.Mode);
                json.WriteNumber("gamesPlayed", m.GamesPlayed);
                json.WriteNumber("bestScore", m.BestScore);
                json.WriteNumber("lastScore", m.LastScore);
                json.WriteStartArray("previousScores");
                foreach (int score in m.PreviousScores) json.WriteNumberValue(score);
                json.WriteEndArray();
                json.WriteNumber("averageScore", m.AverageScore);
                json.WriteNumber("improvementPercent", m.ImprovementPercent);
                json.WriteNumber("longestSequence", m.LongestSequence);
                json.WriteNumber("daysPlayed", m.DaysPlayed);
                json.WriteNumber("gamesLast7Days", m.GamesLast7Days);
                json.WriteNumber("gamesLast30Days", m.GamesLast30Days);
                WriteSpan(json, m.Span);
                json.WriteStartArray("history");
                foreach (FinishedGame g in history(m.Mode))
                {
                    json.WriteStartObject();
                    json.WriteString("finishedAt", g.FinishedAt);
                    json.WriteNumber("score", g.Score);
                    json.WriteNumber("roundsWon", g.RoundsWon);
                    json.WriteNumber("maxTilesMet", g.MaxTilesMet);
                    json.WriteNumber("maxTilesCleared", g.MaxTilesCleared);
                    json.WriteNumber("playSeconds", g.PlaySeconds);
                    json.WriteEndObject();
                    if (json.BytesPending >= Chunk) Drain(json, buffer, chars, output);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            Drain(json, buffer, chars, output);
        }
        output.Write('\n');
    }

    /// The estimate with its interval, or nulls and the rounds it still needs.
    private static void WriteSpan(Utf8JsonWriter json, SpanEstimate span)
    {
        json.WriteStartObject("span");
        json.WriteNumber("rounds", span.Rounds);
        foreach (var (name, value) in (ReadOnlySpan<(string, double)>)[("estimate", span.Span), ("low", span.Low), ("high", span.High), ("slope", span.Slope)])
        {
            if (span.HasSpan) json.WriteNumber(name, Math.Round(value, 3));
            else json.WriteNull(name);
        }
        json.WriteNumber("roundsNeeded", span.RoundsNeeded);
        json.WriteString("text", span.Text);
        json.WriteEndObject();
    }

    private static void Drain(Utf8JsonWriter json, ArrayBufferWriter<byte> buffer, char[] chars, TextWriter output)
    {
        json.Flush();
        int n = Encoding.UTF8.GetChars(buffer.WrittenSpan, chars);
        output.Write(chars, 0, n);
        buffer.ResetWrittenCount();
    }
}

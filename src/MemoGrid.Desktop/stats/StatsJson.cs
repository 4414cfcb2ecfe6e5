using System.Buffers;
using System.Text;
using System.Text.Json;
using MemoGrid.App;
using MemoGrid.Config;

namespace MemoGrid.Desktop.Stats;

/// `memogrid stats --json`: each mode's figures and its whole history with every round,
/// indented, written as the history is read, so a history of any length is written in the same memory.
public static class StatsJson
{
    // Bytes gathered before they go to the output.
    private const int Chunk = 32 * 1024;

    public static void Write(TextWriter output, StatsReport report, Func<string, IEnumerable<HistoryRound>> history)
    {
        var buffer = new ArrayBufferWriter<byte>(Chunk * 2);
        var chars = new char[Encoding.UTF8.GetMaxCharCount(Chunk * 2)];
        // A round is one line of its own: indented, the rounds alone would be most of the output.
        var rounds = new ArrayBufferWriter<byte>(4096);
        using var roundJson = new Utf8JsonWriter(rounds);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("modes");
            foreach (ModeReport m in report.Modes)
            {
                json.WriteStartObject();
                json.WriteString("mode", m.Mode);
                json.WriteString("way", m.Way);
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
                bool open = false;
                foreach (HistoryRound row in history(m.Mode))
                {
                    if (row.First)
                    {
                        if (open) EndGame(json, rounds);
                        StartGame(json, row.Game);
                        rounds.ResetWrittenCount();
                        rounds.Write("["u8);
                        open = true;
                    }
                    if (row.Round is { } round)
                    {
                        rounds.Write(rounds.WrittenCount > 1 ? ",\n            "u8 : "\n            "u8);
                        roundJson.Reset();
                        WriteRound(roundJson, round);
                        roundJson.Flush();
                    }
                    if (json.BytesPending >= Chunk) Drain(json, buffer, chars, output);
                }
                if (open) EndGame(json, rounds);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            if (report.TimedTest is { } test) WriteTimedTest(json, test);
            json.WriteEndObject();
            Drain(json, buffer, chars, output);
        }
        output.Write('\n');
    }

    /// The estimate with its interval, or nulls and the rounds it still needs; null for a practice way.
    private static void WriteSpan(Utf8JsonWriter json, SpanEstimate? estimate)
    {
        if (estimate is not { } span)
        {
            json.WriteNull("span");
            return;
        }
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

    /// The latest timed test: per show time its trials, those right, the share and its 95 % interval.
    private static void WriteTimedTest(Utf8JsonWriter json, LatestTimedTest test)
    {
        json.WriteStartObject("timedTest");
        json.WriteString("finishedAt", test.FinishedAtUtc);
        json.WriteStartArray("showTimes");
        for (int i = 0; i < PlayWay.ShowTimes.Length; i++)
        {
            var interval = test.Result.Interval(i);
            json.WriteStartObject();
            json.WriteNumber("milliseconds", PlayWay.ShowTimes[i]);
            json.WriteNumber("trials", test.Result.Trials(i));
            json.WriteNumber("right", test.Result.Right(i));
            json.WriteNumber("share", test.Result.Share(i));
            json.WriteNumber("low95", interval.Low);
            json.WriteNumber("high95", interval.High);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void StartGame(Utf8JsonWriter json, FinishedGame g)
    {
        json.WriteStartObject();
        json.WriteString("way", WayNames.Name(g.Way));
        json.WriteString("finishedAt", g.FinishedAt);
        json.WriteNumber("score", g.Score);
        json.WriteNumber("roundsWon", g.RoundsWon);
        json.WriteNumber("maxTilesMet", g.MaxTilesMet);
        json.WriteNumber("maxTilesCleared", g.MaxTilesCleared);
        json.WriteNumber("playSeconds", g.PlaySeconds);
    }

    /// The game's rounds, gathered one a line, then the end of the game.
    private static void EndGame(Utf8JsonWriter json, ArrayBufferWriter<byte> rounds)
    {
        rounds.Write(rounds.WrittenCount > 1 ? "\n          ]"u8 : "]"u8);
        json.WritePropertyName("rounds");
        json.WriteRawValue(rounds.WrittenSpan, skipInputValidation: true);
        json.WriteEndObject();
    }

    private static void WriteRound(Utf8JsonWriter json, PlayedRound r)
    {
        json.WriteStartObject();
        json.WriteNumber("round", r.Round);
        json.WriteNumber("tiles", r.Tiles);
        json.WriteNumber("showMs", r.ShowMilliseconds);
        json.WriteBoolean("won", r.Won);
        WriteTime(json, "firstTouchMs", r.FirstTouchMilliseconds);
        WriteTime(json, "lastTouchMs", r.LastTouchMilliseconds);
        json.WriteStartArray("touches");
        for (int i = 0; i < r.Touches.Count; i++) json.WriteNumberValue(r.Touches[i]);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteTime(Utf8JsonWriter json, string name, int? ms)
    {
        if (ms is { } value) json.WriteNumber(name, value);
        else json.WriteNull(name);
    }

    private static void Drain(Utf8JsonWriter json, ArrayBufferWriter<byte> buffer, char[] chars, TextWriter output)
    {
        json.Flush();
        int n = Encoding.UTF8.GetChars(buffer.WrittenSpan, chars);
        output.Write(chars, 0, n);
        buffer.ResetWrittenCount();
    }
}

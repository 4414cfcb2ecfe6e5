using MemoGrid.App;

namespace MemoGrid.Desktop.Stats;

/// What `memogrid stats` reports: one entry per mode asked for. The history itself is not
/// held here: the JSON and CSV writers read it from the store as they write it.
public sealed class StatsReport
{
    public List<ModeReport> Modes { get; init; } = [];

    /// The latest timed test, when the report covers single digits and the history holds one.
    public LatestTimedTest? TimedTest { get; init; }

    /// Its lines, one per show time, with the day in the player's time zone.
    public string[] TimedTestLines { get; init; } = [];
}

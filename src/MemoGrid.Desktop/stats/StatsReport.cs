namespace MemoGrid.Desktop.Stats;

/// What `memogrid stats` reports: one entry per mode asked for. The history itself is not
/// held here: the JSON and CSV writers read it from the store as they write it.
public sealed class StatsReport
{
    public List<ModeReport> Modes { get; init; } = [];
}

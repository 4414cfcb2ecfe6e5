namespace MemoGrid.Desktop.Stats;

/// What `memogrid stats --json` prints: one entry per mode asked for.
public sealed class StatsReport
{
    public List<ModeReport> Modes { get; init; } = [];
}

using System.Diagnostics;

namespace MemoGrid.Reliability;

/// One line of the reliability table: how often a trial ran, how often it failed, its worst time.
public sealed class TrialRow(string name)
{
    public string Name { get; } = name;
    public int Tries { get; private set; }
    public int Failures { get; private set; }
    public TimeSpan Worst { get; private set; }
    public List<string> Examples { get; } = [];
    /// Figures of the row beyond its times, such as the CPU a try cost.
    public List<string> Notes { get; } = [];

    public void Note(string text) => Notes.Add(text);

    /// Runs one try; the trial returns its faults, and an exception counts as one.
    public void Try(Func<List<string>> trial)
    {
        var clock = Stopwatch.StartNew();
        List<string> problems;
        try { problems = trial(); }
        catch (Exception e) { problems = [$"{e.GetType().Name}: {e.Message}"]; }
        clock.Stop();
        Tries++;
        if (clock.Elapsed > Worst) Worst = clock.Elapsed;
        if (problems.Count == 0) return;
        Failures++;
        if (Examples.Count < 3) Examples.Add($"try {Tries}: {string.Join("; ", problems.Take(3))}");
    }
}

using MemoGrid.Config;

namespace MemoGrid.Game;

/// The timed test: five numbers from 1 to 9, shown for one of three fixed times and then
/// hidden, twenty trials at each time in a shuffled order.
public static class TimedTest
{
    public const int Tiles = 5;
    public const int SmallestNumber = 1;
    public const int LargestNumber = 9;
    public const int TrialsPerShowTime = 20;
    public static int TrialCount => TrialsPerShowTime * PlayWay.ShowTimes.Length;

    /// Seconds before each trial's numbers show. The game's three-second countdown would make
    /// sixty trials last three minutes longer; one second, with one tick, is time enough to
    /// look back at the grid.
    public const float LeadIn = 1.0f;

    /// Seconds the outcome of a trial stays on screen before the next one's lead-in.
    public const float ResultPause = 1.0f;

    /// The show times of the trials, in milliseconds, in the order they are played: every time
    /// <see cref="TrialsPerShowTime"/> times, shuffled uniformly from <paramref name="random"/>
    /// so a seeded run repeats its order.
    public static int[] Schedule(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var times = PlayWay.ShowTimes;
        var order = new int[TrialCount];
        for (int i = 0; i < order.Length; i++) order[i] = times[i / TrialsPerShowTime];
        // Fisher–Yates: every order of the trials equally likely.
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }
}

using MemoGrid.Config;

namespace MemoGrid.App;

/// A timed test's outcome: for each of <see cref="PlayWay.ShowTimes"/>, how many trials were
/// played and how many were fully right (all five numbers touched in order).
public sealed class TimedTestResult
{
    private readonly int[] mTrials = new int[PlayWay.ShowTimes.Length];
    private readonly int[] mRight = new int[PlayWay.ShowTimes.Length];

    /// Takes in one trial; false (and nothing counted) for a show time the test does not use.
    public bool Add(int showMilliseconds, bool right)
    {
        int i = IndexOf(showMilliseconds);
        if (i < 0) return false;
        mTrials[i]++;
        if (right) mRight[i]++;
        return true;
    }

    public void Clear()
    {
        Array.Clear(mTrials);
        Array.Clear(mRight);
    }

    /// Trials taken in, at every show time.
    public int TotalTrials
    {
        get
        {
            int n = 0;
            for (int i = 0; i < mTrials.Length; i++) n += mTrials[i];
            return n;
        }
    }

    /// Trials at the <paramref name="i"/>-th show time, in the order of <see cref="PlayWay.ShowTimes"/>.
    public int Trials(int i) => mTrials[i];

    public int Right(int i) => mRight[i];

    /// The share right at the i-th show time, 0 to 1; 0 when it had no trials.
    public double Share(int i) => mTrials[i] == 0 ? 0 : mRight[i] / (double)mTrials[i];

    public WilsonInterval Interval(int i) => WilsonInterval.Of(mRight[i], mTrials[i]);

    /// Where <paramref name="showMilliseconds"/> stands in <see cref="PlayWay.ShowTimes"/>, or −1.
    public static int IndexOf(int showMilliseconds) => Array.IndexOf(PlayWay.ShowTimes, showMilliseconds);
}

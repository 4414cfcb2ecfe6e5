namespace MemoGrid.App;

/// The Wilson score interval of a share: how far the true rate of being right may lie from
/// <c>right / trials</c>. Unlike the share plus or minus a normal error it stays inside 0 to 1
/// and is not empty at 0 or at every trial right, which twenty trials often give.
/// <param name="Low">The lower bound, 0 to 1.</param>
/// <param name="High">The upper bound, 0 to 1.</param>
public readonly record struct WilsonInterval(double Low, double High)
{
    /// The normal quantile that leaves 2.5 % above it: a 95 % interval.
    public const double Z95 = 1.959963984540054;

    /// The 95 % interval of <paramref name="right"/> out of <paramref name="trials"/>; with no
    /// trials nothing is known, and the interval is all of 0 to 1.
    public static WilsonInterval Of(int right, int trials) => Of(right, trials, Z95);

    public static WilsonInterval Of(int right, int trials, double z)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trials);
        if (right < 0 || right > trials)
            throw new ArgumentOutOfRangeException(nameof(right), right, $"right must lie from 0 to the {trials} trials");
        if (!(z > 0) || double.IsInfinity(z)) throw new ArgumentOutOfRangeException(nameof(z), z, "z must be a positive number");
        if (trials == 0) return new WilsonInterval(0, 1);

        double n = trials, p = right / n, z2 = z * z;
        double scale = 1 + z2 / n;
        double centre = (p + z2 / (2 * n)) / scale;
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / scale;
        // At 0 or all right one bound is exactly the share; rounding must not move it past.
        double low = right == 0 ? 0 : Math.Max(0, centre - half);
        double high = right == trials ? 1 : Math.Min(1, centre + half);
        return new WilsonInterval(low, high);
    }
}

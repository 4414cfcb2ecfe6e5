using System.Globalization;

namespace MemoGrid.Bench;

/// Repeated measurements of one figure: reported as the median with the spread (min..max),
/// since a single run on a shared machine says little.
internal sealed class Samples(double[] values)
{
    public double[] Values { get; } = values;

    public double Median
    {
        get
        {
            var s = (double[])Values.Clone();
            Array.Sort(s);
            int n = s.Length;
            return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
        }
    }

    public double Min => Values.Min();
    public double Max => Values.Max();

    /// "12.3 (11.9..14.0)" in the given format.
    public string Describe(string format) => string.Create(CultureInfo.InvariantCulture,
        $"{Median.ToString(format, CultureInfo.InvariantCulture)} ({Min.ToString(format, CultureInfo.InvariantCulture)}..{Max.ToString(format, CultureInfo.InvariantCulture)})");
}

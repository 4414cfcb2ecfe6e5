/*
 * Compares text made and read with Invariant.Numbers against the framework's invariant culture.
 * The expected result is worked out at run time, so a row holds only the input and the format or
 * style.
 */
using System.Globalization;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class InvariantTests
{
    // The culture-free format stands in for the invariant culture's: any text it makes or reads
    // must be the same.
    [Theory]
    [InlineData(0, "")]
    [InlineData(-42, "")]
    [InlineData(2147483647, "")]
    [InlineData(-2147483648, "")]
    [InlineData(255, "x4")]
    [InlineData(255, "X2")]
    [InlineData(1234567, "N0")]
    public void IntegersFormatAsTheInvariantCulture(int value, string format) =>
        Assert.Equal(value.ToString(format, CultureInfo.InvariantCulture), value.ToString(format, Invariant.Numbers));

    /// <summary>
    /// The rows cover rounding (12.46 becomes 12.5), a padded whole number (-3.0) and the words for
    /// NaN and negative infinity.
    /// </summary>
    [Theory]
    [InlineData(12.46f, "F1")]
    [InlineData(-3f, "F1")]
    [InlineData(2.5f, "")]
    [InlineData(float.NaN, "")]
    [InlineData(float.NegativeInfinity, "")]
    public void FloatsFormatAsTheInvariantCulture(float value, string format) =>
        Assert.Equal(value.ToString(format, CultureInfo.InvariantCulture), value.ToString(format, Invariant.Numbers));

    [Theory]
    [InlineData("17", NumberStyles.None)]
    [InlineData("-17", NumberStyles.AllowLeadingSign)]
    [InlineData("+17", NumberStyles.AllowLeadingSign)]
    [InlineData("-17", NumberStyles.None)]
    [InlineData("1,000", NumberStyles.Integer)]
    [InlineData(" 8 ", NumberStyles.Integer)]
    public void ParsesAsTheInvariantCulture(string text, NumberStyles styles)
    {
        // Refusals must match too: "-17" with no style and "1,000" without the thousands style
        // both fail, and TryParse then leaves 0 in want.
        bool expected = int.TryParse(text, styles, CultureInfo.InvariantCulture, out int want);
        Assert.Equal(expected, int.TryParse(text, styles, Invariant.Numbers, out int got));
        Assert.Equal(want, got);
    }
}

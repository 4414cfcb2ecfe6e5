using System.Globalization;

namespace MemoGrid.Platform;

/// Culture-free formatting and parsing for texts that are not shown to the player: keys,
/// options, messages. CultureInfo.InvariantCulture, and NumberFormatInfo.InvariantInfo
/// which reads it, start the culture machinery and load the ICU library on first use; only
/// the few texts that show numbers in the player's own format need that.
public static class Invariant
{
    /// The invariant culture's number format: "-", "." and "," between groups.
    public static readonly NumberFormatInfo Numbers = NumberFormatInfo.ReadOnly(new NumberFormatInfo());
}

using System.Diagnostics.CodeAnalysis;
using MemoGrid.Platform;

namespace MemoGrid.Config;

/// How a game is played, and the name the history keeps it under ("rule", "study",
/// "show-430", "show-430-held-5", "timed-test"). Only <see cref="Rule"/> counts in the records.
/// <param name="ShowMilliseconds">For <see cref="PlayStyle.FixedShow"/>: one of <see cref="ShowTimes"/>.</param>
/// <param name="HeldCount">For <see cref="PlayStyle.FixedShow"/>: the tile count every round keeps,
/// or 0 when it adapts.</param>
public readonly record struct PlayWay(PlayStyle Style, int ShowMilliseconds = 0, int HeldCount = 0)
{
    public static readonly PlayWay Rule = new(PlayStyle.Rule);
    public static readonly PlayWay Study = new(PlayStyle.Study);
    public static readonly PlayWay TimedTest = new(PlayStyle.TimedTest);

    /// The show times a player can fix, longest first; the timed test uses the same three.
    public static readonly int[] ShowTimes = [650, 430, 210];

    public const string RuleName = "rule";
    public const string StudyName = "study";
    public const string TimedTestName = "timed-test";
    private const string ShowPrefix = "show-";
    private const string HeldInfix = "-held-";

    public static PlayWay Fixed(int showMilliseconds, int heldCount = 0) => new(PlayStyle.FixedShow, showMilliseconds, heldCount);

    /// Whether the game's records (best, recent scores, average, trend) take this game in.
    public bool CountsInRecords => Style == PlayStyle.Rule;

    /// Whether the tile count follows the game's adaptive rule.
    public bool Adapts => Style is PlayStyle.Rule or PlayStyle.Study || (Style == PlayStyle.FixedShow && HeldCount == 0);

    /// A way the game can play: a fixed show time is one of <see cref="ShowTimes"/> and a held
    /// count lies within the grid's 3 to 9; the other styles carry neither.
    public bool IsValid => Style switch
    {
        PlayStyle.Rule or PlayStyle.Study or PlayStyle.TimedTest => ShowMilliseconds == 0 && HeldCount == 0,
        PlayStyle.FixedShow => Array.IndexOf(ShowTimes, ShowMilliseconds) >= 0
            && (HeldCount == 0 || HeldCount is >= GameConsts.MinNumbers and <= GameConsts.MaxNumbers),
        _ => false,
    };

    /// The history's name of this way; the way must be valid.
    public string Name
    {
        get
        {
            if (!IsValid) throw new InvalidOperationException($"not a way of play: {Style} {ShowMilliseconds} ms, {HeldCount} tiles");
            return Style switch
            {
                PlayStyle.Rule => RuleName,
                PlayStyle.Study => StudyName,
                PlayStyle.TimedTest => TimedTestName,
                // Not through CultureInfo: the store names every way as it opens, before the first frame.
                _ => HeldCount == 0
                    ? ShowPrefix + ShowMilliseconds.ToString(Invariant.Numbers)
                    : ShowPrefix + ShowMilliseconds.ToString(Invariant.Numbers) + HeldInfix + HeldCount.ToString(Invariant.Numbers),
            };
        }
    }

    public override string ToString() => IsValid ? Name : $"{Style} {ShowMilliseconds} ms, {HeldCount} tiles (not a way of play)";

    /// The way a history name stands for; exactly the names <see cref="Name"/> gives, nothing else.
    public static bool TryParse(string? name, [NotNullWhen(true)] out PlayWay? way)
    {
        way = name switch
        {
            RuleName => Rule,
            StudyName => Study,
            TimedTestName => TimedTest,
            _ => ParseFixed(name),
        };
        return way is not null;
    }

    private static PlayWay? ParseFixed(string? name)
    {
        if (name is null || !name.StartsWith(ShowPrefix, StringComparison.Ordinal)) return null;
        string rest = name[ShowPrefix.Length..];
        int held = 0;
        int at = rest.IndexOf(HeldInfix, StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!TryDigits(rest[(at + HeldInfix.Length)..], out held)) return null;
            rest = rest[..at];
        }
        if (!TryDigits(rest, out int ms)) return null;
        var way = Fixed(ms, held);
        // "show-0650" or "show-430-held-05" are not names the game writes.
        return way.IsValid && way.Name == name ? way : null;
    }

    private static bool TryDigits(string text, out int value)
    {
        value = 0;
        if (text.Length is 0 or > 4) return false;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}

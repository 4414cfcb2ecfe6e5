using System.Text;
using MemoGrid.Config;

namespace MemoGrid.App;

/// Every way of play the history can hold, with its name made once, so a row's way is read
/// from SQLite's text and written out again without making a string of it.
public static class WayNames
{
    private static readonly PlayWay[] sWays = AllWays();
    private static readonly string[] sNameTexts = Array.ConvertAll(sWays, w => w.Name);
    private static readonly byte[][] sNames = Array.ConvertAll(sNameTexts, Encoding.UTF8.GetBytes);

    public static IReadOnlyList<PlayWay> All => sWays;

    /// The names as an SQL list ('rule', 'study', …) for the statements that take only the rows the readings take.
    public static string SqlList { get; } = "(" + string.Join(", ", Array.ConvertAll(sWays, w => "'" + w.Name + "'")) + ")";

    /// The way's <see cref="PlayWay.Name"/>, the same string each time.
    public static string Name(PlayWay way)
    {
        int i = Array.IndexOf(sWays, way);
        return i >= 0 ? sNameTexts[i] : way.Name;
    }

    internal static bool TryRead(ReadOnlySpan<byte> name, out PlayWay way)
    {
        for (int i = 0; i < sNames.Length; i++)
        {
            if (!name.SequenceEqual(sNames[i])) continue;
            way = sWays[i];
            return true;
        }
        way = default;
        return false;
    }

    private static PlayWay[] AllWays()
    {
        var ways = new List<PlayWay> { PlayWay.Rule, PlayWay.Study, PlayWay.TimedTest };
        foreach (int ms in PlayWay.ShowTimes)
        {
            ways.Add(PlayWay.Fixed(ms));
            for (int held = GameConsts.MinNumbers; held <= GameConsts.MaxNumbers; held++)
                ways.Add(PlayWay.Fixed(ms, held));
        }
        return ways.ToArray();
    }
}

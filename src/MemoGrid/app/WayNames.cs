using System.Text;
using MemoGrid.Config;

namespace MemoGrid.App;

/// Every way of play the history can hold, with its name's bytes, so a row's way is read from
/// SQLite's text without making a string of it.
internal static class WayNames
{
    private static readonly PlayWay[] sWays = AllWays();
    private static readonly byte[][] sNames = Array.ConvertAll(sWays, w => Encoding.UTF8.GetBytes(w.Name));

    public static IReadOnlyList<PlayWay> All => sWays;

    /// The names as an SQL list ('rule', 'study', …) for the statements that take only the rows the readings take.
    public static string SqlList { get; } = "(" + string.Join(", ", Array.ConvertAll(sWays, w => "'" + w.Name + "'")) + ")";

    public static bool TryRead(ReadOnlySpan<byte> name, out PlayWay way)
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

using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

// Which way of play the figures are of: the game's rule (the records) unless the player picks
// a practice way the history has games of, whose figures are counted from its games.
public sealed partial class StatsScreen
{
    private PlayWay mWay = PlayWay.Rule;
    private readonly List<PlayWay> mWays = new();
    private string mWayText = "";
    private readonly Style mWayHitArea = new();

    /// The way the figures are of.
    internal PlayWay ShownWay => mWay;

    /// Where the way's choice lay in the last pass; empty when the history has the rule's games only.
    internal Rect mWayChoiceArea;

    private void ReadWays(PrefStore store)
    {
        GameHistory.ReadWays(store, mWays);
        // A way whose games have all gone (another copy's file set aside) falls back to the rule.
        if (!mWays.Contains(mWay)) mWay = PlayWay.Rule;
        mWayText = string.Format(CultureInfo.CurrentCulture, Strings.StatsWayShown, Label(mWay));
    }

    private WayRecords ReadPractice(PrefStore store, string mode, out int score, out int highscore, out int played,
        out float average, out float improvement)
    {
        WayRecords records = WayRecords.Read(store, mode, mWay);
        score = records.RecentScore(0);
        highscore = records.Highscore;
        played = records.GamesPlayed;
        average = records.ScoreAverage;
        improvement = records.Improvement;
        return records;
    }

    /// The top-right corner's choice, drawn with the screen's own label style; a press (or
    /// Enter on it) shows the next way.
    private void DrawWayChoice(Style style)
    {
        mWayChoiceArea = default;
        if (mWays.Count < 2) return;
        int w = Screen.Width;
        int left = w / 2 + Gu.Dim(110);
        var area = new Rect(left, Gu.Dim(20), w - Gu.Dim(20) - left, Gu.Dim(90));
        style.RichText = true;
        style.FontStyle = FontStyle.Normal;
        style.FontSize = Gu.Dim(30);
        style.Alignment = TextAnchor.UpperRight;
        style.Normal.TextColor = mColors.Muted;
        // Inset, so the text keeps clear of the edge of the highlight a hover or focus draws.
        Gui.Label(new Rect(area.X, area.Y + Gu.Dim(6), area.Width - Gu.Dim(16), area.Height - Gu.Dim(6)), mWayText);
        Gui.FocusArea(area);
        mWayChoiceArea = area;
        if (!Gui.Button(area, "", mWayHitArea)) return;
        mWay = mWays[(mWays.IndexOf(mWay) + 1) % mWays.Count];
        ReadRecords();
    }

    private static string Label(PlayWay way) => way.Style switch
    {
        PlayStyle.Study => Strings.WayStudy,
        PlayStyle.TimedTest => Strings.TimedTest,
        PlayStyle.FixedShow when way.HeldCount > 0 => string.Format(CultureInfo.CurrentCulture, Strings.StatsWayFixedHeld, way.ShowMilliseconds, way.HeldCount),
        PlayStyle.FixedShow => string.Format(CultureInfo.CurrentCulture, Strings.StatsWayFixed, way.ShowMilliseconds),
        _ => Strings.WayRule,
    };
}

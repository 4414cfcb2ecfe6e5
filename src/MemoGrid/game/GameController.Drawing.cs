using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;
using F = MemoGrid.Config.GameConsts.GameFinished;

namespace MemoGrid.Game;

// The game screen's drawing step: start-round message, round result, finished panel, back button.
public sealed partial class GameController
{
    /// Optional plate behind the back button's icon and caption; the caption is white and
    /// needs something dark under it on a light screen.
    public Texture2D? BackPlateTex;

    /// Optional plate behind the start countdown's seconds.
    public Texture2D? CountdownPlateTex;

    /// Optional cards behind the round-result message, one for each outcome; nine-sliced with
    /// <see cref="ResultCardBorder"/>.
    public Texture2D? CorrectBandTex;
    public Texture2D? WrongBandTex;
    public int ResultCardBorder;

    /// Optional pill behind a value drawn in one of the bright greens, which do not read on the
    /// light screen; nine-sliced with half its height as the border.
    public Texture2D? ValuePlateTex;

    // Between the world's tiles and the tiles' numbers (depth 1).
    private const int ResultBackDepth = 2;
    // The result card's height over the message's font size: a line with room above and below.
    private const float BandHeight = 1.5f;
    // The result message stands in the top bar, which no tile reaches: it grows to this share of
    // its full size, so "Correct!" ends at D(120) and "Wrong number" at D(80).
    private const float ResultScale = 0.6f;
    // Centre line of the top bar, in design units.
    private const float TopBarMiddle = 105f;

    // The countdown's plate sits at the right of the top bar, clear of the tiles and the texts.
    private const float CountdownPlateUnits = 120f;
    private const float CountdownPlateRight = 110f;
    private const float CountdownPlateMiddle = 135f;

    // A practice game names its way on a line of its own at the very top; the top bar and the
    // grid below it move down by that band, so the line covers nothing.
    internal const float PracticeBandUnits = 56f;
    private const float PracticeFontUnits = 36f;
    private const float PracticeSideUnits = 20f;

    // The theme's colours for this pass: the light screens' greys and black, or the theme's own.
    private ThemeColors mColors = ThemeColors.Light;

    // Invisible: no background and never given a text.
    private readonly Style mBackButtonStyle = new();
    // Backgrounds only: the result card and the pills behind green values.
    private readonly Style mCardStyle = new();
    private readonly Style mPlateStyle = new();

    // Texts are formatted only when their value changes, so a drawing pass does not allocate.
    // The seconds and the counted-up score change while the countdown runs: live texts.
    private readonly LiveText mSecondsText = new("{0}");
    private readonly LiveText mStartText = new(Strings.StartRoundText);
    private readonly LiveText mRoundText = new(Strings.Round);
    private readonly LiveText mScoreText = new(Strings.Score);
    // The result message grows over its first frames: laid out in place at each size.
    private readonly LiveText mCorrectText = new LiveText(Strings.Correct).Set(0);
    private readonly LiveText mWrongText = new LiveText(Strings.WrongNumber).Set(0);
    private readonly CachedText mPlayedText = new(Strings.OverallPlayed);
    private readonly CachedText mPlayedOnceText = new(Strings.OverallPlayedOne);
    private readonly CachedText mRoundsWonText = new(Strings.RoundsWon);
    private readonly CachedText mLongestText = new(Strings.LongestSequence);
    private readonly CachedText mBestText = new(Strings.BestScore);
    private readonly CachedText mWayBestText = new(Strings.PracticeBest);
    private readonly CachedText mTotalText = new(Strings.TotalScore);
    private readonly CachedText[] mPrevScoreTexts = PrevScoreTexts();
    private readonly AverageText mAverageText = new();
    // The practice line of the way being played, formatted when a game of another way begins,
    // and its font size, fitted again when the text or the window's width changes.
    private string? mPracticeLine;
    private PlayWay mPracticeLineWay;
    private int mPracticeFont, mPracticeFitWidth, mPracticeFitHeight;

    /// Design units the game screen's top bar starts below: the practice line's band, or none.
    internal float TopBandUnits => mPracticeLine is null ? 0f : PracticeBandUnits;

    // A top-bar position in design units, below the practice band when there is one.
    private int Top(float units) => Gu.Dim(units + TopBandUnits);

    protected internal override void OnGUI()
    {
        Gui.Skin = GuiSkin;
        mColors = ActiveTheme.Of(Host).Colors;
        GuiSkin.Label.Normal.TextColor = mColors.Text;
        // The skin is shared: the screen before this one (the options) may have left its label
        // plain, bold or unwrapped, and the top bar's texts carry markup.
        GuiSkin.Label.RichText = true;
        GuiSkin.Label.FontStyle = FontStyle.Normal;
        GuiSkin.Label.WordWrap = true;
        if (mExplaining)
        {
            DrawExplanation();
            if (DrawBackButton()) GameManager.Of(Host).QuitToMenu();
            return;
        }
        if (GridShows) DrawGrid();
        if (mGameStartCountdown.Active)
        {
            if (IsTimedTest) DrawTrialLeadIn();
            else DrawStartRound();
        }
        if (mNextRoundCountdown.Active) DrawNextRound();
        if (mGameState == GameState.GameFinished)
        {
            if (IsTimedTest) DrawTimedTestFinished();
            else DrawGameFinished();
        }
        if (mPracticeLine is not null) DrawPracticeLine(mPracticeLine);
        if (mGameStartCountdown.Active || mGameState == GameState.GameFinished)
        {
            if (DrawBackButton())
            {
                if (mGameState == GameState.GameFinished) GameManager.Of(Host).QuitToMenu();
                else GetBehaviour<PauseScreen>()!.DoPause();
            }
        }
    }

    private void DrawStartRound()
    {
        int w = Screen.Width;
        int seconds = (int)MathF.Ceiling(mGameStartCountdown.Remaining);
        int px = w - Gu.Dim(CountdownPlateRight), py = Top(CountdownPlateMiddle);
        if (CountdownPlateTex is not null)
        {
            int d = Gu.Dim(CountdownPlateUnits);
            Gui.DrawTexture(new Rect(px - d / 2, py - d / 2, d, d), CountdownPlateTex);
        }
        // The seconds stand on their plate, the texts on the screen: each in what reads there.
        Gu.SetColor(mColors.CountdownText);
        Gu.Label(px, py, Gu.Dim(GameConsts.MessageTimeFontSize), mSecondsText.Set(seconds));
        Gu.SetColor(mColors.Strong);

        LiveText startText = mStartText.Set(mNumCount);
        Gu.Label(w / 2 + Gu.Dim(0), Top(40), Gu.Dim(GameConsts.MessageTextFontSize), startText);

        LiveText roundText = mRoundText.Set(mRoundNum, GameConsts.NumberOfRounds);

        // The finished round's points count once its successor's countdown begins.
        mTotalScore += mScore;
        mScore = 0;

        LiveText scoreText = mScoreText.Set((int)mDisplayedScore.Value);

        int length = startText.Length + roundText.Length + scoreText.Length;
        var label = Gui.Skin.Label;
        if (w >= Screen.Height && Gu.Dim(13.333333f) * length <= w)
        {
            label.FontSize = Gu.Dim(40);
            label.Alignment = TextAnchor.UpperLeft;
            Gui.Label(new Rect(Gu.Dim(10), Top(10), w / 2, Gu.Dim(100)), scoreText);
            label.Alignment = TextAnchor.UpperRight;
            PlatedLabel(new Rect(w / 2, Top(10), w / 2 - Gu.Dim(10), Gu.Dim(100)), roundText);
        }
        else
        {
            label.FontSize = Gu.Dim(GameConsts.RoundFontSize);
            label.Alignment = TextAnchor.MiddleCenter;
            PlatedLabel(Centred(w / 2 + Gu.Dim(0), Top(100)), roundText);
            Gu.Label(w / 2 + Gu.Dim(0), Top(160), Gu.Dim(GameConsts.ScoreFontSize), scoreText);
        }
    }

    private void DrawNextRound()
    {
        int w = Screen.Width, h = Screen.Height;
        float size = mTextSizeAnimation.Value * ResultScale;
        if (!mRoundStatus) size /= 1.5f;
        LiveText text = mRoundStatus ? mCorrectText : mWrongText;
        int fontSize = Gu.Dim(size);
        int middle = Top(TopBarMiddle);

        // Over the tiles but under their numbers, so every number stays black on its tile.
        Gui.Depth = ResultBackDepth;
        Gui.DrawTexture(new Rect(0, 0, w, h), mSemiTex);
        Gui.Depth = 0;
        var card = mRoundStatus ? CorrectBandTex : WrongBandTex;
        if (card is not null && fontSize > 0)
        {
            mCardStyle.Normal.Background = card;
            mCardStyle.Normal.BackgroundBorder = ResultCardBorder;
            int margin = Gu.Dim(20);
            // Both outcomes share the card's size: that of the larger message.
            float height = Gu.Dim(mTextSizeAnimation.Value * ResultScale) * BandHeight;
            Gui.Label(new Rect(margin, middle - height / 2, w - 2 * margin, height), "", mCardStyle);
        }
        Gu.Label(w / 2 + Gu.Dim(0), middle, fontSize, text);
    }

    private void DrawGameFinished()
    {
        int w = Screen.Width, h = Screen.Height;
        int cx = w / 2 + Gu.Dim(0);
        var label = Gui.Skin.Label;

        Gui.DrawTexture(new Rect(0, 0, w, h), mWhiteTex);

        label.RichText = true;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = mColors.Strong;
        Gu.Label(cx, Top(90), Gu.Dim(F.GameFinishedFontSize), Strings.GameFinished);
        label.FontStyle = FontStyle.Normal;

        // A practice game's figures are its way's own, from the history; the records did not
        // take it in, and the panel says so where the rule's games count their games.
        bool practice = !mPlayWay.CountsInRecords;
        if (practice)
        {
            Gu.Label(cx, Top(170), Gu.Dim(35), Strings.PracticeNotCounted);
        }
        else
        {
            var played = mGamesPlayedCount == 1 ? mPlayedOnceText : mPlayedText;
            Gu.Label(cx, Gu.Dim(170), Gu.Dim(35), played.Get(mGamesPlayedCount));
        }
        CentredPlatedLabel(cx, Top(220), Gu.Dim(35), (practice ? mWayBestText : mBestText).Get(mHighscore));
        Gu.Label(cx, Top(310), Gu.Dim(45), mTotalText.Get(mTotalScore));

        label.Normal.TextColor = mColors.Muted;
        // Design units of the last row drawn so far, where the game's own rows follow.
        int lastRow = 310;
        int earlier = RecentScores.Earlier(mGamesPlayedCount);
        if (earlier > 0)
        {
            Gu.Label(cx, Top(380), Gu.Dim(40), Strings.PrevScores);

            int n = earlier + 1;
            label.FontSize = Gu.Dim(F.ItemFontSize);
            label.Alignment = TextAnchor.LowerLeft;
            var keys = StoredKeys.ForMode(GameManager.Of(Host).mNumType == GameManager.NumType.SingleDigit).PrevGamesScore;
            for (int i = 1; i <= earlier; i++)
            {
                int score = mPlayWay.CountsInRecords ? keys[i].Get(Prefs) : mWayRecords.RecentScore(i);
                Gui.Label(new Rect(w / 2 - Gu.Dim(50), Top(315 + 50 * i), Gu.Dim(500), Gu.Dim(100)),
                    mPrevScoreTexts[i].Get(i, score));
            }

            int y = 460 + 50 * (n - 1);
            label.Normal.TextColor = mColors.Strong;
            CentredPlatedLabel(cx, Top(y), Gu.Dim(40), mAverageText.Get(mScoreAverage, mImprovement));
            lastRow = y;

            if (mImprovement != 0)
            {
                label.FontSize = Gu.Dim(44);
                label.Alignment = TextAnchor.MiddleCenter;
                PlatedLabel(new Rect(10, h - Gu.Dim(305), w - 20, Gu.Dim(175)), TrendMessage());
            }
        }

        DrawGameFigures(cx, lastRow);

        if (DrawPlayAgain()) RestartGame();
    }

    /// What the history keeps of the game just played, below the records' rows.
    private void DrawGameFigures(int cx, int lastRow)
    {
        var label = Gui.Skin.Label;
        label.Normal.TextColor = mColors.Muted;
        int y = lastRow + 70;
        Gu.Label(cx, Top(y), Gu.Dim(F.ItemFontSize), mRoundsWonText.Get(mRoundsWon, mRoundsCount));
        Gu.Label(cx, Top(y + 50), Gu.Dim(F.ItemFontSize), mLongestText.Get(mMaxTilesCleared));
        if (mHighscoreBeaten) Gu.Label(cx, Top(y + 100), Gu.Dim(F.ItemFontSize), Strings.NewBest);
    }

    private string TrendMessage()
    {
        if (mHighscoreBeaten) return Strings.ImprovementHighscoreBeaten;
        if (mImprovement > 0) return Strings.ImprovementBeatHighscore;
        if (mImprovement < -20) return Strings.DegradationLot;
        return Strings.DegradationSmall;
    }

    private bool DrawPlayAgain()
    {
        Gui.Skin = GuiSkin;
        // Enter or Space on the finished panel plays again.
        Gui.MarkDefault();
        int w = Screen.Width, h = Screen.Height;
        var button = GuiSkin.Button;
        button.FontSize = Gu.Dim(F.PlayAgainFontSize);
        button.Normal.TextColor = mColors.ButtonText;
        return Gui.Button(new Rect(w - Gu.Dim(360), h - Gu.Dim(170), Gu.Dim(350), Gu.Dim(160)), Strings.PlayAgain);
    }

    private bool DrawBackButton()
    {
        int w = Gu.Dim(128), h = Gu.Dim(64), m = Gu.Dim(20);
        int top = Top(60) + m;
        var area = new Rect(m, top, w, Gu.Dim(40) + h + m / 2);

        if (BackPlateTex is not null) Gui.DrawTexture(area, BackPlateTex);
        Gui.DrawTexture(new Rect(m, top, w, h), BackTex);

        var label = Gui.Skin.Label;
        label.FontSize = Gu.Dim(40);
        label.Normal.TextColor = mColors.BackOnPlate;
        label.Alignment = TextAnchor.UpperCenter;
        Gui.Label(new Rect(m, Top(60) + h + m / 2, w, 100), Strings.Back);

        return Gui.Button(area, "", mBackButtonStyle);
    }

    /// The way of play named in the band above the top bar, at a size that fits the window's width.
    private void DrawPracticeLine(string text)
    {
        int w = Screen.Width, h = Screen.Height;
        var label = Gui.Skin.Label;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = mColors.Text;
        label.Alignment = TextAnchor.MiddleCenter;
        // One line, shrunk to fit rather than wrapped; the shared style keeps its wrapping.
        bool wrap = label.WordWrap;
        label.WordWrap = false;
        if (w != mPracticeFitWidth || h != mPracticeFitHeight || mPracticeFont == 0) FitPracticeLine(text, label);
        label.FontSize = mPracticeFont;
        Gui.Label(new Rect(0, 0, w, Gu.Dim(PracticeBandUnits)), text);
        label.WordWrap = wrap;
        label.FontStyle = FontStyle.Normal;
    }

    private void FitPracticeLine(string text, Style label)
    {
        int w = Screen.Width;
        mPracticeFitWidth = w;
        mPracticeFitHeight = Screen.Height;
        int font = Math.Max(1, Gu.Dim(PracticeFontUnits));
        label.FontSize = font;
        float room = w - 2 * Gu.Dim(PracticeSideUnits);
        float width = Gui.CalcSize(label, text).X;
        if (width > room && room > 0) font = Math.Max(1, (int)(font * room / width));
        mPracticeFont = font;
    }

    /// The band's text for a way of play, made when a game of another way begins; none under the rule.
    private void SetPracticeLine()
    {
        if (mPracticeLine is not null && mPracticeLineWay == mPlayWay) return;
        mPracticeLineWay = mPlayWay;
        mPracticeFont = 0;
        var culture = CultureInfo.CurrentCulture;
        mPracticeLine = mPlayWay.Style switch
        {
            PlayStyle.Study => Strings.PracticeStudy,
            PlayStyle.FixedShow when mPlayWay.HeldCount > 0 =>
                string.Format(culture, Strings.PracticeShownHeld, mPlayWay.ShowMilliseconds, mPlayWay.HeldCount),
            PlayStyle.FixedShow => string.Format(culture, Strings.PracticeShown, mPlayWay.ShowMilliseconds),
            _ => null,
        };
    }

    /// The rectangle <see cref="Gu.Label(int, int, int, string)"/> centres a label in.
    private static Rect Centred(int x, int y) => new(x - 2000, y - 2000, 4000, 4000);

    private void CentredPlatedLabel(int x, int y, int fontSize, string text)
    {
        var label = Gui.Skin.Label;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        PlatedLabel(Centred(x, y), text);
    }

    private void PlatedLabel(Rect rect, string text)
    {
        if (ValuePlateTex is not null) mPlateStyle.Normal.Background = ValuePlateTex;
        Gu.LabelOnPlates(rect, text, ValuePlateTex is null ? null : mPlateStyle);
    }

    private void PlatedLabel(Rect rect, LiveText text)
    {
        if (ValuePlateTex is not null) mPlateStyle.Normal.Background = ValuePlateTex;
        Gu.LabelOnPlates(rect, text, ValuePlateTex is null ? null : mPlateStyle);
    }

    private static CachedText[] PrevScoreTexts()
    {
        var texts = new CachedText[GameConsts.Prefs.MaxSavedPrevGamesScore + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = new CachedText("{0}. {1}");
        return texts;
    }

    /// A composite format with one or two integers, formatted again only when they or the
    /// current culture change.
    private sealed class CachedText
    {
        private readonly string mFormat;
        private string? mText;
        private int mA, mB;
        private CultureInfo? mCulture;

        public CachedText(string format) => mFormat = format;

        public string Get(int a) => Get(a, 0);

        public string Get(int a, int b)
        {
            var culture = CultureInfo.CurrentCulture;
            if (mText is null || a != mA || b != mB || !ReferenceEquals(culture, mCulture))
            {
                mA = a;
                mB = b;
                mCulture = culture;
                mText = string.Format(culture, mFormat, a, b);
            }
            return mText;
        }
    }

    /// The average line with its coloured trend in brackets.
    private sealed class AverageText
    {
        private string? mText;
        private int mAverageBits, mImprovementBits;
        private CultureInfo? mCulture;

        public string Get(float average, float improvement)
        {
            var culture = CultureInfo.CurrentCulture;
            int a = BitConverter.SingleToInt32Bits(average), b = BitConverter.SingleToInt32Bits(improvement);
            if (mText is null || a != mAverageBits || b != mImprovementBits || !ReferenceEquals(culture, mCulture))
            {
                mAverageBits = a;
                mImprovementBits = b;
                mCulture = culture;
                mText = string.Format(culture, Strings.AverageScore, average) + Strings.Trend(improvement, culture);
            }
            return mText;
        }
    }
}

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

    /// Optional plate behind the start countdown's seconds, which stand at the screen's centre
    /// and may fall on a tile.
    public Texture2D? CountdownPlateTex;

    /// Optional bands behind the round-result message, one for each outcome.
    public Texture2D? CorrectBandTex;
    public Texture2D? WrongBandTex;

    // Between the world's tiles and the tiles' numbers (depth 1).
    private const int ResultBackDepth = 2;
    // The result band's height over the message's font size: a line with room above and below.
    private const float BandHeight = 1.6f;

    // Diameter of the countdown's plate, in design units: room for a digit of D(80).
    private const float CountdownPlateUnits = 150f;

    private static readonly Color sLabelGrey = Color.FromBytes(70, 70, 70);
    private static readonly Color sListGrey = Color.FromBytes(60, 60, 60);

    // Invisible: no background and never given a text.
    private readonly Style mBackButtonStyle = new();

    // Texts are formatted only when their value changes, so a drawing pass does not allocate.
    private readonly CachedText mSecondsText = new("{0}");
    private readonly CachedText mStartText = new(Strings.StartRoundText);
    private readonly CachedText mRoundText = new(Strings.Round);
    private readonly CachedText mScoreText = new(Strings.Score);
    private readonly CachedText mPlayedText = new(Strings.OverallPlayed);
    private readonly CachedText mBestText = new(Strings.BestScore);
    private readonly CachedText mTotalText = new(Strings.TotalScore);
    private readonly CachedText[] mPrevScoreTexts = PrevScoreTexts();
    private readonly AverageText mAverageText = new();

    protected internal override void OnGUI()
    {
        Gui.Skin = GuiSkin;
        GuiSkin.Label.Normal.TextColor = sLabelGrey;
        if (mGameStartCountdown.Active) DrawStartRound();
        if (mNextRoundCountdown.Active) DrawNextRound();
        if (mGameState == GameState.GameFinished) DrawGameFinished();
        if (mGameStartCountdown.Active || mGameState == GameState.GameFinished)
        {
            if (DrawBackButton())
            {
                if (mGameState == GameState.GameFinished) GameManager.Instance.QuitToMenu();
                else GetBehaviour<PauseScreen>()!.DoPause();
            }
        }
    }

    private void DrawStartRound()
    {
        int w = Screen.Width, h = Screen.Height;
        int seconds = (int)MathF.Ceiling(mGameStartCountdown.Remaining);
        if (CountdownPlateTex is not null)
        {
            int d = Gu.Dim(CountdownPlateUnits);
            Gui.DrawTexture(new Rect(w / 2 - d / 2, h / 2 - d / 2, d, d), CountdownPlateTex);
        }
        Gu.SetColor(Color.Black);
        Gu.Label(w / 2 + Gu.Dim(0), h / 2 + Gu.Dim(0), Gu.Dim(GameConsts.MessageTimeFontSize), mSecondsText.Get(seconds));

        string startText = mStartText.Get(mNumCount);
        Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(40), Gu.Dim(GameConsts.MessageTextFontSize), startText);

        string roundText = mRoundText.Get(mRoundNum, GameConsts.NumberOfRounds);

        // The finished round's points count once its successor's countdown begins.
        mTotalScore += mScore;
        mScore = 0;

        string scoreText = mScoreText.Get((int)mDisplayedScore.Value);

        int length = startText.Length + roundText.Length + scoreText.Length;
        if (w >= h && Gu.Dim(13.333333f) * length <= w)
        {
            var label = Gui.Skin.Label;
            label.FontSize = Gu.Dim(40);
            label.Alignment = TextAnchor.UpperLeft;
            Gui.Label(new Rect(Gu.Dim(10), Gu.Dim(10), w / 2, Gu.Dim(100)), scoreText);
            label.Alignment = TextAnchor.UpperRight;
            Gui.Label(new Rect(w / 2, Gu.Dim(10), w / 2 - Gu.Dim(10), Gu.Dim(100)), roundText);
        }
        else
        {
            Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(100), Gu.Dim(GameConsts.RoundFontSize), roundText);
            Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(160), Gu.Dim(GameConsts.ScoreFontSize), scoreText);
        }
    }

    private void DrawNextRound()
    {
        int w = Screen.Width, h = Screen.Height;
        float size = mRoundStatus ? mTextSizeAnimation.Value : mTextSizeAnimation.Value / 1.5f;
        string text = mRoundStatus ? Strings.Correct : Strings.WrongNumber;
        int fontSize = Gu.Dim(size);
        var band = new Rect(0, h / 2 - fontSize * BandHeight / 2, w, fontSize * BandHeight);

        // Over the tiles but under their numbers: the numbers revealed by a mistake stay black on
        // what they stand on, and the white band of a mistake lies under them too.
        Gui.Depth = ResultBackDepth;
        Gui.DrawTexture(new Rect(0, 0, w, h), mSemiTex);
        if (!mRoundStatus && WrongBandTex is not null && fontSize > 0) Gui.DrawTexture(band, WrongBandTex);
        Gui.Depth = 0;
        // The dark band of a success covers the numbers under it: black would not read on it.
        if (mRoundStatus && CorrectBandTex is not null && fontSize > 0) Gui.DrawTexture(band, CorrectBandTex);
        Gu.Label(w / 2 + Gu.Dim(0), h / 2 + Gu.Dim(0), fontSize, text);
    }

    private void DrawGameFinished()
    {
        int w = Screen.Width, h = Screen.Height;
        int cx = w / 2 + Gu.Dim(0);
        var label = Gui.Skin.Label;

        Gui.DrawTexture(new Rect(0, 0, w, h), mWhiteTex);

        label.RichText = true;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = Color.Black;
        Gu.Label(cx, Gu.Dim(90), Gu.Dim(F.GameFinishedFontSize), Strings.GameFinished);
        label.FontStyle = FontStyle.Normal;

        Gu.Label(cx, Gu.Dim(170), Gu.Dim(35), mPlayedText.Get(mGamesPlayedCount));
        Gu.Label(cx, Gu.Dim(220), Gu.Dim(35), mBestText.Get(mHighscore));
        Gu.Label(cx, Gu.Dim(310), Gu.Dim(45), mTotalText.Get(mTotalScore));

        label.Normal.TextColor = sListGrey;
        int earlier = RecentScores.Earlier(mGamesPlayedCount);
        if (earlier > 0)
        {
            Gu.Label(cx, Gu.Dim(380), Gu.Dim(40), Strings.PrevScores);

            int n = earlier + 1;
            label.FontSize = Gu.Dim(F.ItemFontSize);
            label.Alignment = TextAnchor.LowerLeft;
            var keys = RecentScores.Keys(GameManager.Instance.mNumType == GameManager.NumType.SingleDigit);
            for (int i = 1; i <= earlier; i++)
            {
                int score = Prefs.GetInt(keys[i], 0);
                Gui.Label(new Rect(w / 2 - Gu.Dim(50), Gu.Dim(315 + 50 * i), Gu.Dim(500), Gu.Dim(100)),
                    mPrevScoreTexts[i].Get(i, score));
            }

            int y = 460 + 50 * (n - 1);
            label.Normal.TextColor = Color.Black;
            Gu.Label(cx, Gu.Dim(y), Gu.Dim(40), mAverageText.Get(mScoreAverage, mImprovement));

            if (mImprovement != 0)
            {
                label.FontSize = Gu.Dim(44);
                label.Alignment = TextAnchor.MiddleCenter;
                Gui.Label(new Rect(10, h - Gu.Dim(305), w - 20, Gu.Dim(175)), TrendMessage());
            }
        }

        if (DrawPlayAgain()) RestartGame();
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
        button.Normal.TextColor = Color.White;
        return Gui.Button(new Rect(w - Gu.Dim(360), h - Gu.Dim(170), Gu.Dim(350), Gu.Dim(160)), Strings.PlayAgain);
    }

    private bool DrawBackButton()
    {
        int w = Gu.Dim(128), h = Gu.Dim(64), m = Gu.Dim(20);
        int top = Gu.Dim(60) + m;
        var area = new Rect(m, top, w, Gu.Dim(40) + h + m / 2);

        if (BackPlateTex is not null) Gui.DrawTexture(area, BackPlateTex);
        Gui.DrawTexture(new Rect(m, top, w, h), BackTex);

        var label = Gui.Skin.Label;
        label.FontSize = Gu.Dim(40);
        label.Normal.TextColor = Color.White;
        label.Alignment = TextAnchor.UpperCenter;
        Gui.Label(new Rect(m, Gu.Dim(60) + h + m / 2, w, 100), Strings.Back);

        return Gui.Button(area, "", mBackButtonStyle);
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

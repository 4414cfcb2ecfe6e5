using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Game;

/// The game-play screen as the game composes it, with the clock held still: every test
/// advances time on purpose with <see cref="Step"/>.
internal sealed class GameScreen : IDisposable
{
    public TestHost T { get; }
    public GameController Gc { get; }
    public PauseScreen Pause { get; }

    public GameScreen(int width = 1080, int height = 1920)
    {
        T = new TestHost(width, height);
        GameLaunch.Start(T.Host, new LaunchOptions { StartMode = "single" });
        T.Backend.FixedDeltaTime = 0;
        T.Frames(1);
        var behaviours = T.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).ToList();
        Gc = behaviours.OfType<GameController>().Single();
        Pause = behaviours.OfType<PauseScreen>().Single();
    }

    public int W => T.Backend.Width;
    public int H => T.Backend.Height;
    public string SceneName => T.Host.CurrentScene!.Name;

    /// One frame of <paramref name="seconds"/> real time, then the clock holds again.
    public void Step(float seconds)
    {
        T.Backend.FixedDeltaTime = seconds;
        T.Frames(1);
        T.Backend.FixedDeltaTime = 0;
    }

    public DrawCommand Text(string caption)
    {
        int i = T.DrawList.FindText(caption);
        if (i < 0) throw new Xunit.Sdk.XunitException($"no text '{caption}' in the last pass");
        return T.DrawList[i];
    }

    public List<DrawCommand> Commands()
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < T.DrawList.Count; i++) list.Add(T.DrawList[i]);
        return list;
    }

    public DrawCommand Texture(Texture2D tex) =>
        Commands().Single(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, tex));

    public List<string> Captions() =>
        Commands().Where(c => c.Kind == DrawKind.Text && c.Depth == 0).Select(c => c.Caption!).ToList();

    /// The rectangle a label centred on (x, y) is laid out in.
    public static Rect Centred(int x, int y) => new(x - 2000, y - 2000, 4000, 4000);

    /// Where a tile stands on the screen, in interface pixels.
    public (float X, float Y) TilePoint(GameObject tile)
    {
        var p = T.Host.World.MainCamera.WorldToScreenPoint(tile.Transform.Position);
        return (p.X, H - p.Y);
    }

    public GameObject TileWith(int number) =>
        Gc.mNumbersObjects.First(o => o.GetBehaviour<NumberController>()!.Number == number);

    /// From the start countdown to the phase in which the player touches the tiles.
    public void ToPlaying()
    {
        Step(GameConsts.GameStartTime);
        Step(Gc.mNumShowTime);
        Assert.Equal(GameController.GameState.Playing, Gc.mGameState);
    }

    /// Ends the game as the result step leaves it, with these results.
    public void Finish(int games, int best = 1500, int total = 1380, float average = 1182, float improvement = 0, bool beaten = false)
    {
        Gc.mGameStartCountdown.Stop();
        Gc.destroyNumbers();
        Gc.mGameState = GameController.GameState.GameFinished;
        Gc.mGamesPlayedCount = games;
        Gc.mHighscore = best;
        Gc.mTotalScore = total;
        Gc.mScoreAverage = average;
        Gc.mImprovement = improvement;
        Gc.mHighscoreBeaten = beaten;
        Gc.mRoundsWon = 7;
        Gc.mMaxTilesCleared = 6;
        int[] previous = [total, 1350, 1200, 990, 870, 1500];
        for (int i = 0; i < previous.Length; i++) T.Host.Store.SetInt(GameConsts.Prefs.SD_PrevGamesScore + i, previous[i]);
        Step(0);
    }

    public void Dispose() => T.Dispose();
}

/// Sets the current culture for the length of a test.
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo mSaved = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = mSaved;
}

public sealed class GameScreenTests : IDisposable
{
    private static readonly Color sGrey = Color.FromBytes(60, 60, 60);
    private const string Start4 = "Click following <b>4</b> numbers in the ascending order";
    private const string Round1 = "Round: <b><color=#00ff12ff>1/10</color></b>";
    private const string Score0 = "<b>Score: 0</b>";

    private readonly CultureScope mCulture = new("en-US");
    private GameScreen? mS;

    public void Dispose()
    {
        mS?.Dispose();
        mCulture.Dispose();
    }

    private GameScreen Open(int width = 1080, int height = 1920) => mS = new GameScreen(width, height);

    private static void AssertText(GameScreen s, string caption, Rect rect, int fontSize, Color color)
    {
        var c = s.Text(caption);
        Assert.Equal(rect, c.Rect);
        Assert.Equal(fontSize, c.FontSize);
        Assert.Equal(color, c.Color);
    }

    // Both screens have a shorter side of 1080 pixels: D(n) = n × 1080 / 1250, truncated.
    private static void AssertBackButton(GameScreen s)
    {
        var look = GameScreenLook.Of(s.T.Host);
        Assert.Equal(new Rect(17, 68, 110, 55), s.Texture(look.Back).Rect);
        Assert.Equal(new Rect(17, 68, 110, 97), s.Texture(look.BackPlate).Rect);
        AssertText(s, Strings.Back, new Rect(17, 114, 110, 100), 34, Color.White);
    }

    // A round plate D(120) across under the seconds at the right of the top bar, drawn before them.
    private static void AssertCountdownPlate(GameScreen s, Rect expected)
    {
        var plate = s.Texture(GameScreenLook.Of(s.T.Host).CountdownPlate);
        Assert.Equal(expected, plate.Rect);
        Assert.Equal(0, plate.Depth);
        Assert.True(plate.Order < s.Text("3").Order);
    }

    [Fact]
    public void StartRound_Portrait1080x1920_TwoLinesAtTheWorkedPositions()
    {
        var s = Open(1080, 1920);

        AssertText(s, "3", GameScreen.Centred(985, 116), 69, Color.Black);
        AssertCountdownPlate(s, new Rect(934, 65, 103, 103));
        AssertText(s, Start4, GameScreen.Centred(540, 34), 34, Color.Black);
        AssertText(s, Round1, GameScreen.Centred(540, 86), 34, Color.Black);
        AssertText(s, Score0, GameScreen.Centred(540, 138), 34, Color.Black);
        AssertGreenOnItsPlate(s, Round1);
        AssertBackButton(s);
    }

    [Fact]
    public void StartRound_Landscape1920x1080_OneRowScoreLeftRoundRight()
    {
        var s = Open(1920, 1080);

        AssertText(s, "3", GameScreen.Centred(1825, 116), 69, Color.Black);
        AssertCountdownPlate(s, new Rect(1774, 65, 103, 103));
        AssertText(s, Start4, GameScreen.Centred(960, 34), 34, Color.Black);
        AssertText(s, Score0, new Rect(8, 8, 960, 86), 34, Color.Black);
        AssertText(s, Round1, new Rect(960, 8, 952, 86), 34, Color.Black);
        var score = s.Text(Score0).Text!.Runs;
        Assert.Equal(8f, score[0].X);
        var round = s.Text(Round1).Text!.Runs;
        Assert.Equal(1912f, round[^1].X + round[^1].Width);
        AssertGreenOnItsPlate(s, Round1);
        AssertBackButton(s);
    }

    // The three texts are 113 characters at the start of a game; one row needs D(13) × 113 ≤ W on a landscape screen.
    [Theory]
    [InlineData(1243, 1100, true)]   // D(13) = 11: 1243 fits exactly
    [InlineData(1242, 1100, false)]
    [InlineData(2400, 2000, true)]   // D(13) = 17: 1921
    [InlineData(2000, 2400, false)]  // would fit, but a portrait screen always takes two lines
    [InlineData(2000, 2000, true)]   // a square screen counts as landscape
    [InlineData(1100, 1100, false)]  // 1243 > 1100
    public void ScoreDisplay_OneRowOnlyOnLandscapeWhenTheTextsFit(int width, int height, bool oneRow)
    {
        var s = Open(width, height);

        Assert.Equal(113, Start4.Length + Round1.Length + Score0.Length);
        var score = s.Text(Score0).Rect;
        var round = s.Text(Round1).Rect;
        if (oneRow)
        {
            Assert.Equal(width / 2, score.Width);
            Assert.Equal(width / 2, round.X);
        }
        else
        {
            Assert.Equal(4000, score.Width);
            Assert.Equal(width / 2 - 2000, round.X);
            Assert.True(round.Y < score.Y, "round above score");
        }
    }

    [Theory]
    [InlineData(0f, "3")]     // exactly 3.0 left
    [InlineData(0.5f, "3")]
    [InlineData(1.0f, "2")]
    [InlineData(2.0f, "1")]   // exactly 1.0 left
    [InlineData(2.99f, "1")]
    public void Countdown_ShowsTheSecondsRoundedUp(float elapsed, string shown)
    {
        var s = Open();
        s.Step(elapsed);

        Assert.True(s.Gc.mGameStartCountdown.Active);
        var digits = s.Captions().Where(c => c is "1" or "2" or "3" or "0" or "4").ToList();
        Assert.Equal([shown], digits);
        Assert.Equal(GameScreen.Centred(985, 116), s.Text(shown).Rect);
    }

    [Fact]
    public void Countdown_MovesTheRoundIntoTheTotal_AndShowsTheSmoothedScore()
    {
        var s = Open();
        s.Gc.mScore = 1500;

        s.Step(0);
        Assert.Equal((1500, 0), (s.Gc.mTotalScore, s.Gc.mScore));
        Assert.True(s.T.HasText(Score0), "the old total shows until the count-up runs");

        s.Step(0.5f);
        Assert.Equal(1500, s.Gc.mTotalScore);
        Assert.True(s.T.HasText("<b>Score: 500</b>"));

        s.Step(1.2f);
        Assert.True(s.T.HasText("<b>Score: 1500</b>"));
    }

    [Theory]
    [InlineData(true, "<color=#00ff12ff>Correct!</color>", 51, 103)]
    [InlineData(false, "<color=#cb2727ff>Wrong number</color>", 34, 69)]
    public void RoundResult_GrowsOverTheDimmedScreen_WrongAtTwoThirdsOfCorrect(bool correct, string caption, int midSize, int endSize)
    {
        var s = Open();
        s.Gc.mGameStartCountdown.Stop();
        s.Gc.mRoundStatus = correct;
        s.Gc.mNextRoundCountdown.Start();

        s.Step(0.1f);
        AssertText(s, caption, GameScreen.Centred(540, 90), midSize, Color.FromBytes(70, 70, 70));
        var look = GameScreenLook.Of(s.T.Host);
        var dim = s.Texture(look.Semi);
        Assert.Equal(new Rect(0, 0, 1080, 1920), dim.Rect);
        Assert.True(dim.Order < s.Text(caption).Order, "the dim lies under the message");
        // The card: 1.5 × the larger message's font size high, D(20) in from both sides, centred
        // on the message in the top bar. The dim lies under the tiles' numbers (depth 1).
        var band = s.Texture(correct ? look.CorrectBand : look.WrongBand);
        Assert.Equal(new Rect(17, 90 - 51 * 0.75f, 1046, 51 * 1.5f), band.Rect);
        Assert.Equal((2, 0), (dim.Depth, band.Depth));
        Assert.True(band.Order > dim.Order && band.Order < s.Text(caption).Order);
        Assert.DoesNotContain(s.Commands(), c => ReferenceEquals(c.Texture, correct ? look.WrongBand : look.CorrectBand));
        Assert.DoesNotContain(Strings.Back, s.Captions());

        s.Step(0.15f);
        Assert.Equal(endSize, s.Text(caption).FontSize);
        s.Step(0.5f);
        Assert.Equal(endSize, s.Text(caption).FontSize);
    }

    [Fact]
    public void NumbersShownAndPlaying_TheScreenDrawsNothing()
    {
        var s = Open();

        s.Step(GameConsts.GameStartTime);
        Assert.True(s.Gc.mNumShowCountdown.Active);
        Assert.DoesNotContain(s.Commands(), c => c.Depth == 0);
        Assert.Contains(s.Commands(), c => c.Kind == DrawKind.Text && c.Depth == 1);

        s.Step(s.Gc.mNumShowTime);
        Assert.Equal(GameController.GameState.Playing, s.Gc.mGameState);
        Assert.DoesNotContain(s.Commands(), c => c.Depth == 0);
    }

    // The invisible button covers the icon and the caption: (17, 68) to (127, 165), exclusive.
    [Theory]
    [InlineData(17, 68, true)]
    [InlineData(126, 164, true)]
    [InlineData(60, 165, false)]
    [InlineData(127, 100, false)]
    [InlineData(16, 100, false)]
    public void BackButton_DuringTheCountdown_PausesWithinItsArea(float x, float y, bool pauses)
    {
        var s = Open();
        s.T.Click(x, y);

        Assert.Equal(pauses, s.Pause.mIsPaused);
        Assert.Equal(pauses ? 0f : 1f, s.T.Host.Time.TimeScale);
        Assert.Equal(ScreenNames.GamePlay, s.SceneName);
    }

    private static string Average(string trend) => "Average score in last games: <b>1182</b>" + trend;

    public static TheoryData<int, float, bool, string?, string?> FinishedCases => new()
    {
        // games, improvement, best beaten, average line, trend message
        { 1, 0f, true, null, null },
        { 2, 0f, false, Average(""), null },
        { 6, 0f, false, Average(""), null },
        { 9, 12.46f, false, Average(" (<color=#19c131ff>+12.5%</color>)"), Strings.ImprovementBeatHighscore },
        { 6, -3f, false, Average(" (<color=#cb2727ff>-3.0%</color>)"), Strings.DegradationSmall },
        { 6, -20f, false, Average(" (<color=#cb2727ff>-20.0%</color>)"), Strings.DegradationSmall },
        { 6, -20.1f, false, Average(" (<color=#cb2727ff>-20.1%</color>)"), Strings.DegradationLot },
        { 6, -5f, true, Average(" (<color=#cb2727ff>-5.0%</color>)"), Strings.ImprovementHighscoreBeaten },
    };

    [Theory]
    [MemberData(nameof(FinishedCases))]
    public void FinishedPanel_Portrait1080x1920(int games, float improvement, bool beaten, string? average, string? trend)
    {
        var s = Open();
        s.Finish(games, improvement: improvement, beaten: beaten);

        Assert.Equal(new Rect(0, 0, 1080, 1920), s.Texture(GameScreenLook.Of(s.T.Host).White).Rect);
        AssertText(s, Strings.GameFinished, GameScreen.Centred(540, 77), 86, Color.Black);
        Assert.All(s.Text(Strings.GameFinished).Text!.Runs.ToArray(), r => Assert.True(r.Bold));
        string played = games == 1 ? "Overall played 1 game" : $"Overall played {games} games";
        AssertText(s, played, GameScreen.Centred(540, 146), 30, Color.Black);
        Assert.False(s.Text(played).Text!.Runs[0].Bold);
        AssertText(s, "Best score: <color=#19c131ff><b>1500</b></color>", GameScreen.Centred(540, 190), 30, Color.Black);
        AssertText(s, "<b>Score: <color=#2769cbff>1380</color></b>", GameScreen.Centred(540, 267), 38, Color.Black);
        AssertText(s, Strings.PlayAgain, new Rect(769, 1774, 302, 138), 47, Color.White);
        AssertBackButton(s);

        int rows = Math.Min(games, 6) - 1;
        string[] listed = ["1. 1350", "2. 1200", "3. 990", "4. 870", "5. 1500"];
        int[] rowY = [315, 358, 401, 444, 488];
        for (int i = 0; i < listed.Length; i++)
        {
            if (i < rows) AssertText(s, listed[i], new Rect(497, rowY[i], 432, 86), 34, sGrey);
            else Assert.DoesNotContain(listed[i], s.Captions());
        }

        AssertGreenOnItsPlate(s, "Best score: <color=#19c131ff><b>1500</b></color>");

        // The game's own figures, below the records' rows.
        static int D(int n) => n * 1080 / 1250;
        int figures = games == 1 ? 380 : games == 2 ? 580 : 780;
        AssertText(s, "Rounds won: <b>7</b> of 10", GameScreen.Centred(540, D(figures)), 34, sGrey);
        AssertText(s, "Longest sequence: <b>6</b>", GameScreen.Centred(540, D(figures + 50)), 34, sGrey);
        if (beaten) AssertText(s, Strings.NewBest, GameScreen.Centred(540, D(figures + 100)), 34, sGrey);
        else Assert.DoesNotContain(Strings.NewBest, s.Captions());

        if (games == 1)
        {
            Assert.Equal(
                new[] { Strings.GameFinished, played, "Best score: <color=#19c131ff><b>1500</b></color>",
                    "<b>Score: <color=#2769cbff>1380</color></b>", "Rounds won: <b>7</b> of 10", "Longest sequence: <b>6</b>",
                    Strings.NewBest, Strings.PlayAgain, Strings.Back },
                s.Captions());
            return;
        }
        AssertText(s, Strings.PrevScores, GameScreen.Centred(540, 328), 34, sGrey);
        int averageY = games == 2 ? 440 : 613;
        AssertText(s, average!, GameScreen.Centred(540, averageY), 34, Color.Black);

        var trends = new[] { Strings.ImprovementHighscoreBeaten, Strings.ImprovementBeatHighscore, Strings.DegradationLot, Strings.DegradationSmall };
        Assert.Equal(trend is null ? [] : new[] { trend }, s.Captions().Where(trends.Contains));
        if (trend is not null) AssertText(s, trend, new Rect(10, 1657, 1060, 151), 38, Color.Black);
        // A falling average is no error: the encouragement is in the text colour, not red.
        if (trend is Strings.DegradationSmall or Strings.DegradationLot)
            Assert.All(s.Text(trend).Text!.Runs.ToArray(), r => Assert.Equal(ThemeColors.Light.Text, r.Color));
        if (trend is Strings.ImprovementBeatHighscore or Strings.ImprovementHighscoreBeaten) AssertGreenOnItsPlate(s, trend);
        if (improvement > 0) AssertGreenOnItsPlate(s, average!);
    }

    /// Every run in one of the bright greens lies on a dark pill drawn just before its text.
    private static void AssertGreenOnItsPlate(GameScreen s, string caption)
    {
        var text = s.Text(caption);
        var plates = s.Commands().Where(c => ReferenceEquals(c.Texture, GameScreenLook.Of(s.T.Host).ValuePlate) && c.Order < text.Order).ToList();
        int greens = 0;
        foreach (var run in text.Text!.Runs)
        {
            if (run.Color.Rgba is not (0x00FF12FF or 0x19C131FF)) continue;
            greens++;
            Assert.Contains(plates, p => p.Rect.X <= run.X && p.Rect.XMax >= run.X + run.Width && p.Rect.Y <= run.Y && p.Rect.Height >= run.FontSize);
        }
        Assert.True(greens > 0, $"no green in '{caption}'");
    }

    [Fact]
    public void FinishedPanel_Landscape1920x1080()
    {
        var s = Open(1920, 1080);
        s.Finish(6, improvement: -20.1f);

        AssertText(s, Strings.GameFinished, GameScreen.Centred(960, 77), 86, Color.Black);
        AssertText(s, "1. 1350", new Rect(917, 315, 432, 86), 34, sGrey);
        AssertText(s, Average(" (<color=#cb2727ff>-20.1%</color>)"), GameScreen.Centred(960, 613), 34, Color.Black);
        AssertText(s, Strings.DegradationLot, new Rect(10, 817, 1900, 151), 38, Color.Black);
        AssertText(s, Strings.PlayAgain, new Rect(1609, 934, 302, 138), 47, Color.White);
        AssertBackButton(s);
    }

    [Fact]
    public void FinishedPanel_NumbersFollowTheCurrentCulture()
    {
        var s = Open();
        using (new CultureScope("de-DE"))
        {
            s.Finish(6, best: 12345, average: 1182, improvement: -20.1f);
            Assert.True(s.T.HasText("Best score: <color=#19c131ff><b>12345</b></color>"));
            Assert.True(s.T.HasText(Average(" (<color=#cb2727ff>-20,1%</color>)")));
        }
        s.Step(0);
        Assert.True(s.T.HasText(Average(" (<color=#cb2727ff>-20.1%</color>)")), "a changed culture formats again");
    }

    [Fact]
    public void PlayAgain_RestartsInPlace()
    {
        var s = Open();
        s.Finish(2);

        s.T.Click(s.Text(Strings.PlayAgain).Rect);

        s.Step(0);
        Assert.Equal(GameController.GameState.Waiting, s.Gc.mGameState);
        Assert.Equal(1, s.Gc.mRoundNum);
        Assert.DoesNotContain(Strings.GameFinished, s.Captions());
        Assert.True(s.T.HasText("3"));
        Assert.True(s.T.HasText(Round1));
    }

    [Fact]
    public void BackButton_OnTheFinishedPanel_LeavesForTheMenu()
    {
        var s = Open();
        s.Finish(2);

        s.T.Click(s.Text(Strings.Back).Rect);

        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
        Assert.False(s.Pause.mIsPaused);
    }

    [Fact]
    public void DrawingSteps_DoNotAllocate()
    {
        var s = Open();
        s.Gc.mScore = 120;
        s.Step(0.05f);
        AssertDrawingAllocatesNothing(s);

        s.T.Escape();
        AssertDrawingAllocatesNothing(s);
        s.T.Escape();

        // The tiles draw their numbers.
        s.Step(GameConsts.GameStartTime);
        Assert.True(s.Gc.mNumShowCountdown.Active);
        AssertDrawingAllocatesNothing(s);

        // The grid from a cell key, and the key caps on the hidden tiles.
        s.T.Settings.Keys.Hints = KeySettings.HintBlock.NumberPad;
        s.Step(s.Gc.mNumShowTime);
        Assert.Equal(GameController.GameState.Playing, s.Gc.mGameState);
        // A key on an empty cell: play goes on, with the caps on every tile.
        int empty = Enumerable.Range(1, 9).First(c => s.Gc.mTilePlaces.All(p => p.Cell != c));
        s.T.Backend.PressKey(s.T.Settings.Keys.NumberPadCells[empty - 1].Key);
        s.Step(0);
        Assert.Equal(GameController.GameState.Playing, s.Gc.mGameState);
        Assert.Contains(s.Commands(), c => ReferenceEquals(c.Texture, GameAssets.Of(s.T.Host).KeyCap));
        Assert.Contains(s.Commands(), c => c.Kind == DrawKind.Line);
        AssertDrawingAllocatesNothing(s);

        s.Finish(6, improvement: -20.1f);
        AssertDrawingAllocatesNothing(s);
    }

    // The drawing steps alone, a few passes over the last frame's state: the host's own
    // frame work is not what is measured here.
    private static void AssertDrawingAllocatesNothing(GameScreen s)
    {
        var tiles = s.Gc.mNumbersObjects.Select(o => o.GetBehaviour<NumberController>()!).ToArray();
        void Pass()
        {
            s.Gc.OnGUI();
            s.Pause.OnGUI();
            foreach (var t in tiles) t.OnGUI();
        }
        Pass();
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 4; i++) Pass();
        });
    }
}

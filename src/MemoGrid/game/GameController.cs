using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Game;

/// The round controller of the game-play screen: ten rounds of showing, hiding and
/// touching numbers, with a tile count that follows the player's runs of success and failure.
public sealed partial class GameController : Behaviour
{
    public enum GameState
    {
        Playing = 0,
        Waiting = 1,
        GameFinished = 2,
    }

    public GameObject mNumberTemplate = null!;
    public Texture2D mSemiTex = null!;
    public Texture2D mWhiteTex = null!;
    public Skin GuiSkin = null!;
    public AudioClip TimeSfx = null!;
    public AudioClip ClickSfx = null!;
    public AudioClip MistakeSfx = null!;
    public AudioClip DoneSfx = null!;
    public Texture2D BackTex = null!;
    internal List<GameObject> mNumbersObjects;
    internal List<int> mCreatedNumbers;
    internal Countdown mGameStartCountdown;
    internal Countdown mNumShowCountdown = null!;
    internal Countdown mNextRoundCountdown;
    internal GameState mGameState;
    internal float mNumShowTime;
    internal int mNumCount;
    internal int mNumClickedCount;
    internal int mRoundsCount;
    internal int mRoundNum;
    internal bool mRoundStatus;
    internal int mSameRoundStatusCount;
    internal bool mPrevRoundStatus;
    internal SmoothValue mDisplayedScore;
    internal TextSizeAnimation mTextSizeAnimation;
    internal int mTotalScore;
    internal int mScore;
    internal bool isTouch;
    internal int mHighscore;
    internal int mGamesPlayedCount;
    internal float mImprovement;
    internal bool mHighscoreBeaten;
    internal float mScoreAverage;
    internal float mPlayTimeSfx;
    /// How the game on the screen is played, taken from the player's options as it begins.
    internal PlayWay mPlayWay = PlayWay.Rule;

    /// Studying: the round's numbers stand, touches already count, and the first one hides them.
    internal bool mStudying;

    // Reused by every touch so matching one does not allocate.
    private readonly List<BoxCollider2D> mTouchHits = new(4);
    private PauseScreen? mPauseScreen;
    // Set while the pause overlay shows and until the pointer is next seen up: a press made on
    // the overlay ("Resume", "Menu", or beside them) belongs to the overlay, also once it is gone.
    private bool mHoldingBackTouches;

    public GameController()
    {
        mNumbersObjects = new List<GameObject>();
        mCreatedNumbers = new List<int>();
        mGameStartCountdown = new Countdown(false, GameConsts.GameStartTime);
        mNextRoundCountdown = new Countdown(false, GameConsts.NextRoundTime);
        mGameState = GameState.Waiting;
        mDisplayedScore = new SmoothValue(0, GameConsts.ScoreDisplayChangeSpeed);
        mTextSizeAnimation = new TextSizeAnimation(GameConsts.TextSizeAnimationChangeSpeed);
    }

    protected internal override void Start()
    {
        mPauseScreen = GetBehaviour<PauseScreen>();
        // The timed test's screen is composed with its way; every other game plays the player's.
        if (IsTimedTest)
        {
            PrepareTimedTest();
        }
        else
        {
            mRoundsCount = GameConsts.NumberOfRounds;
            mGameState = GameState.Waiting;
            mPlayTimeSfx = GameConsts.GameStartTime;
            mPlayWay = PlayerOptions.Of(Host).Way;
            BeginGame(FirstCount(StoredStartCount()));
        }
        GameManager.Of(Host).LoadInterstitial();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (mGameState != GameState.GameFinished) mPlaySeconds += dt;
        mRoundLog.Tick(dt);
        mGameStartCountdown.Update(dt);
        mNumShowCountdown.Update(dt);
        mNextRoundCountdown.Update(dt);
        // A countdown changes nothing on the screen until it ends, yet must end on time.
        if (Time.TimeScale > 0f && (mGameStartCountdown.Active || mNumShowCountdown.Active || mNextRoundCountdown.Active))
            Application.RequestFrame();

        if (mGameStartCountdown.Active && GameManager.Of(Host).Sound && mGameStartCountdown.Remaining < mPlayTimeSfx)
        {
            mPlayTimeSfx -= 1;
            PlayOnce(TimeSfx);
        }

        // Before any touch is matched, so a touch finds the tiles where they are now drawn.
        if (ScreenResizedSinceLayout) LayOutTilesAgain();

        bool pointerTouch = ReadTouch(out var touchPosition);
        HoldBackOverlayTouches(pointerTouch);
        // A cell key is a touch too, after the pointer's: one touch a frame, whatever made it.
        int keyedCell = pointerTouch ? 0 : FirstCellKey();
        if (keyedCell > 0) mCellKeysSeen = true;
        isTouch = pointerTouch || keyedCell > 0;
        if (isTouch && AcceptsTouches)
        {
            if (pointerTouch) checkNumberClick(touchPosition);
            // A key on an empty cell touches nothing and costs nothing.
            else if (TileInCell(keyedCell) is { } keyedTile) MatchTile(keyedTile);
        }

        if (mGameStartCountdown.Expired)
        {
            mGameStartCountdown.Stop();
            mPlayTimeSfx = LeadInSeconds;
            if (mPlayWay.Style != PlayStyle.Study) mNumShowCountdown.Start();
            initNumbersSprite();
            showNumbersValue();
            mRoundLog.Shown();
            if (mPlayWay.Style == PlayStyle.Study)
            {
                // The touches count from the next frame on, as when the numbers hide.
                mStudying = true;
                mGameState = GameState.Playing;
                GiveKeyHints(true);
            }
        }
        else if (mGameStartCountdown.Active)
        {
            mDisplayedScore.PullTowards(mTotalScore, PlayerOptions.Of(Host).MotionDelta(dt));
        }

        if (mNumShowCountdown.Expired)
        {
            mNumShowCountdown.Stop();
            hideNumbersValue();
            mRoundLog.Hidden();
            mGameState = GameState.Playing;
        }

        if (mNextRoundCountdown.Expired)
        {
            mTextSizeAnimation.Reset();
            mNextRoundCountdown.Stop();
            NextRound();
        }
        else if (mNextRoundCountdown.Active)
        {
            mTextSizeAnimation.PullTowards(GameConsts.TextSizeAnimationMaxFontSize, PlayerOptions.Of(Host).MotionDelta(dt));
        }
    }

    /// The first touch that began this frame, else a press of the primary button, in world units.
    private bool ReadTouch(out Vector2 touchPosition)
    {
        touchPosition = Vector2.Zero;
        int touches = Input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            touchPosition = ToWorld(touch.Position.X, touch.Position.Y);
            return true;
        }
        if (!Input.GetMouseButtonDown(0)) return false;
        var mouse = Input.MousePosition;
        touchPosition = ToWorld(mouse.X, mouse.Y);
        return true;
    }

    private void HoldBackOverlayTouches(bool touchThisFrame)
    {
        if (Paused) mHoldingBackTouches = true;
        else if (mHoldingBackTouches && !touchThisFrame && Input.TouchCount == 0 && !Input.GetMouseButton(0))
            mHoldingBackTouches = false;
    }

    private bool Paused => mPauseScreen is not null && mPauseScreen.mIsPaused;

    /// Whether a touch this frame is matched against the tiles: only while the player is
    /// touching tiles and nothing of the pause overlay is under the finger. Every source of
    /// touches (pointer, touch screen, keys) goes through this gate and <see cref="MatchTile"/>.
    internal bool AcceptsTouches => mGameState == GameState.Playing && !mHoldingBackTouches;

    internal void checkNumberClick(Vector2 touchPosition)
    {
        if (Host.World.OverlapCircle(touchPosition, GameConsts.TouchRadius, mTouchHits) == 0) return;
        // The screen holds no other colliders; anything else found is ignored.
        var tile = mTouchHits[0].GameObject.GetBehaviour<NumberController>();
        if (tile is not null) MatchTile(tile);
    }

    /// A touch on a tile, from the pointer or from the tile's key: the one place that scores.
    private void MatchTile(NumberController tile)
    {
        if (tile.Clicked) return;
        // The study ends with the first touch, which is matched like any other.
        if (mStudying)
        {
            mStudying = false;
            hideNumbersValue();
        }
        mRoundLog.Touched(tile.Number);

        int expected = mCreatedNumbers[mNumClickedCount];
        if (tile.Number == expected)
        {
            tile.correctSprite();
            mNumClickedCount++;
            int k = mNumClickedCount;
            mRoundStatus = true;
            mScore += mNumCount * k / 2 * 10;
            if (k != mNumbersObjects.Count && GameManager.Of(Host).Sound) PlayOnce(ClickSfx);
        }
        else
        {
            showNumbersValue();
            tile.wrongSprite();
            MarkTileWith(expected);
            mRoundStatus = false;
            if (GameManager.Of(Host).Sound) PlayOnce(MistakeSfx);
        }

        if (mNumClickedCount == mNumbersObjects.Count)
        {
            if (mRoundStatus && GameManager.Of(Host).Sound) PlayOnce(DoneSfx);
        }
        else if (mRoundStatus)
        {
            return;
        }

        NoteRoundEnded();
        mGameState = GameState.Waiting;
        mNextRoundCountdown.Start();
    }

    private void MarkTileWith(int number)
    {
        for (int i = 0; i < mNumbersObjects.Count; i++)
        {
            var t = mNumbersObjects[i].GetBehaviour<NumberController>()!;
            if (t.Number == number) t.MarkAsNext();
        }
    }

    internal void NextRound()
    {
        if (mRoundNum == mRoundsCount)
        {
            GameFinished();
            return;
        }

        if (mPlayWay.Adapts)
        {
            (mNumCount, mSameRoundStatusCount) =
                TileCountRule.Step(mNumCount, mSameRoundStatusCount, mRoundStatus, mPrevRoundStatus, mRoundNum == 1);
        }

        mNumClickedCount = 0;
        mPrevRoundStatus = mRoundStatus;
        mRoundNum++;
        mNumShowTime = RoundShowTime();
        mNumShowCountdown = new Countdown(false, mNumShowTime);
        destroyNumbers();
        createNumbers();
        mGameStartCountdown.Start();
    }

    /// A new game on the same screen, one tile below where the last one ended.
    public void RestartGame()
    {
        if (IsTimedTest)
        {
            mDisplayedScore = new SmoothValue(0, GameConsts.ScoreDisplayChangeSpeed);
            StartTrials();
            return;
        }
        mRoundsCount = GameConsts.NumberOfRounds;
        mGameState = GameState.Waiting;
        // The shown score belongs to the game: the new one counts up from 0, not down from the last.
        mDisplayedScore = new SmoothValue(0, GameConsts.ScoreDisplayChangeSpeed);
        var previous = mPlayWay;
        mPlayWay = PlayerOptions.Of(Host).Way;
        // Another game of the same way goes on from where this one ended; a way changed
        // meanwhile (by another copy) starts as a first game of it would.
        BeginGame(FirstCount(previous == mPlayWay ? TileCountRule.StartCount(mNumCount) : StoredStartCount()));
    }

    /// An adapting game's first count from the mode's last game of the rule; practice never writes it.
    private int StoredStartCount() => TileCountRule.StartCount(Records.LastNumberCount.Get(Prefs));

    /// The first round's tile count: a held count for every round, else the adapting start.
    private int FirstCount(int adaptingStart) => !mPlayWay.Adapts && mPlayWay.HeldCount > 0 ? mPlayWay.HeldCount : adaptingStart;

    /// The current round's show time in seconds: a fixed one, or the rule's for its tile count;
    /// 0 when studying, where the numbers stand until the first touch.
    private float RoundShowTime() => mPlayWay.Style switch
    {
        PlayStyle.FixedShow => mPlayWay.ShowMilliseconds / 1000f,
        PlayStyle.Study => 0f,
        PlayStyle.TimedTest => TrialShowMilliseconds / 1000f,
        _ => ShowTimeFor(GameManager.Of(Host).mNumType, mNumCount),
    };

    /// The part of a game's set-up that the screen start and "Play again" share.
    private void BeginGame(int numCount)
    {
        mNumCount = numCount;
        mStudying = false;
        SetPracticeLine();
        mNumClickedCount = 0;
        mTotalScore = 0;
        mScore = 0;
        mRoundNum = 1;
        mNumShowTime = RoundShowTime();
        mNumShowCountdown = new Countdown(false, mNumShowTime);
        mSameRoundStatusCount = 0;
        ResetGameTally();
        mGameStartCountdown.Start();
        createNumbers();
    }

    /// The round controller of a screen, or null on screens without one.
    public static GameController? Find(Scene? scene)
    {
        if (scene is null) return null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].GetBehaviour<GameController>();
            if (c is not null) return c;
        }
        return null;
    }

    /// How long the numbers of a round with n tiles stay shown, in the current mode.
    internal static float ShowTimeFor(GameManager.NumType mode, int n)
    {
        if (mode == GameManager.NumType.SingleDigit)
            return GameConsts.SDNumShowTime + (n - GameConsts.StartingNumberCount) * GameConsts.SDNumShowTimeAddition;
        return GameConsts.DDNumShowTime + (n - GameConsts.StartingNumberCount) * GameConsts.DDNumShowTimeAddition;
    }

    /// The cell (1 to 9) of the first cell key pressed this frame, or 0.
    private int FirstCellKey()
    {
        var keys = Settings.Of(Host).Keys;
        int n = Input.KeyCount;
        for (int i = 0; i < n; i++)
        {
            int cell = keys.CellOf(Input.GetKey(i));
            if (cell > 0) return cell;
        }
        return 0;
    }

    private NumberController? TileInCell(int cell)
    {
        for (int i = 0; i < mTilePlaces.Count; i++)
            if (mTilePlaces[i].Cell == cell) return Tile(i);
        return null;
    }

    private Vector2 ToWorld(float x, float y)
    {
        var p = Host.World.MainCamera.ScreenToWorldPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    private void PlayOnce(AudioClip clip) => GameObject.AudioSource?.PlayOneShot(clip, PlayerOptions.Of(Host).VolumeScale);
}

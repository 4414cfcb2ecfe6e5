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

    // Reused by every touch so matching one does not allocate.
    private readonly List<BoxCollider2D> mTouchHits = new(4);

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
        mRoundsCount = GameConsts.NumberOfRounds;
        mGameState = GameState.Waiting;
        mPlayTimeSfx = GameConsts.GameStartTime;
        int last = Prefs.GetInt(LastNumberCountKey, 0);
        BeginGame(FirstCount(last));
        GameManager.Instance.LoadInterstitial();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        mGameStartCountdown.Update(dt);
        mNumShowCountdown.Update(dt);
        mNextRoundCountdown.Update(dt);

        if (mGameStartCountdown.Active && GameManager.Instance.Sound && mGameStartCountdown.Remaining < mPlayTimeSfx)
        {
            mPlayTimeSfx -= 1;
            PlayOnce(TimeSfx);
        }

        isTouch = false;
        var touchPosition = Vector2.Zero;
        int touches = Input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            isTouch = true;
            touchPosition = ToWorld(touch.Position.X, touch.Position.Y);
            break;
        }
        if (!isTouch && Input.GetMouseButtonDown(0))
        {
            isTouch = true;
            var mouse = Input.MousePosition;
            touchPosition = ToWorld(mouse.X, mouse.Y);
        }
        if (isTouch && mGameState == GameState.Playing) checkNumberClick(touchPosition);

        if (mGameStartCountdown.Expired)
        {
            mGameStartCountdown.Stop();
            mPlayTimeSfx = GameConsts.GameStartTime;
            mNumShowCountdown.Start();
            initNumbersSprite();
            showNumbersValue();
        }
        else if (mGameStartCountdown.Active)
        {
            mDisplayedScore.PullTowards(mTotalScore, dt);
        }

        if (mNumShowCountdown.Expired)
        {
            mNumShowCountdown.Stop();
            hideNumbersValue();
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
            mTextSizeAnimation.PullTowards(GameConsts.TextSizeAnimationMaxFontSize, dt);
        }

        GameManager.Instance.checkOrientationChange();
    }

    internal void checkNumberClick(Vector2 touchPosition)
    {
        if (Host.World.OverlapCircle(touchPosition, GameConsts.TouchRadius, mTouchHits) == 0) return;
        // The screen holds no other colliders; anything else found is ignored.
        var tile = mTouchHits[0].GameObject.GetBehaviour<NumberController>();
        if (tile is null || tile.Clicked) return;

        int expected = mCreatedNumbers[mNumClickedCount];
        if (tile.Number == expected)
        {
            tile.correctSprite();
            mNumClickedCount++;
            int k = mNumClickedCount;
            mRoundStatus = true;
            mScore += mNumCount * k / 2 * 10;
            if (k != mNumbersObjects.Count && GameManager.Instance.Sound) PlayOnce(ClickSfx);
        }
        else
        {
            showNumbersValue();
            tile.wrongSprite();
            mRoundStatus = false;
            if (GameManager.Instance.Sound) PlayOnce(MistakeSfx);
        }

        if (mNumClickedCount == mNumbersObjects.Count)
        {
            if (mRoundStatus && GameManager.Instance.Sound) PlayOnce(DoneSfx);
        }
        else if (mRoundStatus)
        {
            return;
        }

        mGameState = GameState.Waiting;
        mNextRoundCountdown.Start();
    }

    internal void NextRound()
    {
        if (mRoundNum == mRoundsCount)
        {
            GameFinished();
            return;
        }

        bool s = mRoundStatus, p = mPrevRoundStatus;
        int c = mSameRoundStatusCount;
        if (s && p && c == 1 && mNumCount <= GameConsts.MaxNumbers - 1)
        {
            mNumCount++;
            mSameRoundStatusCount = 0;
        }
        else if (!s && !p && c == 1 && mNumCount >= GameConsts.MinNumbers + 1)
        {
            mNumCount--;
            mSameRoundStatusCount = 0;
        }
        else if (mRoundNum == 1 || s == p)
        {
            mSameRoundStatusCount = c + 1;
        }
        else if (!s && c == 0)
        {
            mSameRoundStatusCount = 1;
        }

        mNumShowTime = ShowTimeFor(mNumCount);
        mNumShowCountdown = new Countdown(false, mNumShowTime);
        mNumClickedCount = 0;
        mPrevRoundStatus = mRoundStatus;
        mRoundNum++;
        destroyNumbers();
        createNumbers();
        mGameStartCountdown.Start();
    }

    /// A new game on the same screen, one tile below where the last one ended.
    public void RestartGame()
    {
        mRoundsCount = GameConsts.NumberOfRounds;
        mGameState = GameState.Waiting;
        BeginGame(Math.Max(GameConsts.StartingNumberCount, mNumCount - 1));
    }

    /// The part of a game's set-up that the screen start and "Play again" share.
    private void BeginGame(int numCount)
    {
        mNumCount = numCount;
        mNumShowTime = ShowTimeFor(mNumCount);
        mNumShowCountdown = new Countdown(false, mNumShowTime);
        mNumClickedCount = 0;
        mTotalScore = 0;
        mScore = 0;
        mRoundNum = 1;
        mSameRoundStatusCount = 0;
        mGameStartCountdown.Start();
        createNumbers();
    }

    /// The first round's tile count from the count the mode's last game ended with.
    /// The store may hold anything; the count is kept where a round can be built.
    internal static int FirstCount(int last)
    {
        // long: last - 1 must not wrap for int.MinValue.
        long count = Math.Max(GameConsts.StartingNumberCount, (long)last - 1);
        return (int)Math.Min(count, GameConsts.MaxNumbers);
    }

    /// How long the numbers of a round with n tiles stay shown, in the current mode.
    internal static float ShowTimeFor(int n)
    {
        if (GameManager.Instance.mNumType == GameManager.NumType.SingleDigit)
            return GameConsts.SDNumShowTime + (n - GameConsts.StartingNumberCount) * GameConsts.SDNumShowTimeAddition;
        return GameConsts.DDNumShowTime + (n - GameConsts.StartingNumberCount) * GameConsts.DDNumShowTimeAddition;
    }

    private Vector2 ToWorld(float x, float y)
    {
        var p = Host.World.MainCamera.ScreenToWorldPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    private void PlayOnce(AudioClip clip) => GameObject.AudioSource?.PlayOneShot(clip);
}

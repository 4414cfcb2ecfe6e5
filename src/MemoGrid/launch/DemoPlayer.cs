using System.Globalization;
using System.Numerics;
using MemoGrid.Config;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Launch;

/// Plays the game like a person with a perfect memory (or a careless one): once the
/// numbers are hidden it points at a tile, presses and lets go, at a human pace. Every
/// touch goes through the pointer, so the game sees it exactly as it would see a player's.
/// On the main menu it starts a single-digit game; on the finished panel it plays again; a
/// full-screen advert it closes with the advert's close control after a look at it.
public sealed class DemoPlayer : IHostOverlay
{
    public enum PlayStyle
    {
        /// Always the smallest number not yet found.
        Perfect,
        /// Any tile not yet touched.
        Random,
        /// Like Perfect, but the first touch of every K-th round is a wrong tile.
        FailEvery,
    }

    // Seconds: a look at the hidden grid before the first touch, then the gaps between touches.
    private const float ReactionMin = 0.45f, ReactionMax = 0.8f;
    private const float TouchGapMin = 0.28f, TouchGapMax = 0.55f;
    private const float ButtonDelay = 1.2f;
    private const float AdLookMin = 1.5f, AdLookMax = 3f;
    // World units off the tile's centre; well inside the tile and out of a neighbour's reach.
    private const float AimJitter = 0.12f;

    private readonly Host mHost;
    private readonly IPointerDriver mPointer;
    private readonly System.Random mRandom;
    private readonly List<NumberController> mCandidates = new(GameConsts.MaxNumbers);

    private Scene? mScene;
    private GameController? mController;
    private GameController.GameState mLastState;
    private float mWait;
    private bool mHeld;
    private bool mSeesAdvert;
    private float mAdWait;

    public PlayStyle Style { get; }
    /// K of <see cref="PlayStyle.FailEvery"/>; 0 otherwise.
    public int FailEvery { get; }
    public bool CapturesInput => false;

    public DemoPlayer(Host host, IPointerDriver pointer, PlayStyle style, int failEvery = 0)
    {
        if (style == PlayStyle.FailEvery && failEvery < 1)
            throw new ArgumentOutOfRangeException(nameof(failEvery), "a failing round comes every 1 or more rounds");
        mHost = host;
        mPointer = pointer;
        Style = style;
        FailEvery = style == PlayStyle.FailEvery ? failEvery : 0;
        // Its own stream, seeded from the run's, so a seeded run stays repeatable.
        mRandom = new System.Random(host.Random.Next());
    }

    /// "perfect", "random" or "fail:K" with K a whole number of 1 or more.
    public static DemoPlayer Parse(Host host, IPointerDriver pointer, string demo) =>
        TryParseStyle(demo, out var style, out int failEvery)
            ? new DemoPlayer(host, pointer, style, failEvery)
            : throw new ArgumentException($"unknown demo '{demo}': use perfect, random or fail:K with K of 1 or more", nameof(demo));

    /// Reads "perfect", "random" or "fail:K" with K a whole number of 1 or more.
    public static bool TryParseStyle(string demo, out PlayStyle style, out int failEvery)
    {
        failEvery = 0;
        style = demo == "random" ? PlayStyle.Random : demo == "perfect" ? PlayStyle.Perfect : PlayStyle.FailEvery;
        if (style != PlayStyle.FailEvery) return true;
        return demo.StartsWith("fail:", StringComparison.Ordinal)
            && int.TryParse(demo.AsSpan(5), NumberStyles.None, Invariant.Numbers, out failEvery) && failEvery >= 1;
    }

    /// The pointer of the host's backend, if it can be pointed.
    public static IPointerDriver PointerFor(Host host) =>
        host.Backend as IPointerDriver ?? throw new InvalidOperationException("this backend offers no pointer the demo player can drive");

    public void OnGUI(GuiContext gui)
    {
        // The demo's moves are timed: it never lets the window wait for input.
        mHost.RequestFrame();
        // A press lasts one frame; nothing else happens in the frame that lets go.
        if (mHeld)
        {
            mPointer.ReleasePointer();
            mHeld = false;
            return;
        }

        if (CloseControl() is Rect close)
        {
            // Real seconds: the game's clock may stand still behind the advert.
            if (!mSeesAdvert) mAdWait = Between(AdLookMin, AdLookMax);
            mSeesAdvert = true;
            mAdWait -= mHost.Time.UnscaledDeltaTime;
            if (mAdWait <= 0) Press(close.X + close.Width / 2, close.Y + close.Height / 2);
            return;
        }
        mSeesAdvert = false;

        var scene = mHost.CurrentScene;
        if (!ReferenceEquals(scene, mScene))
        {
            mScene = scene;
            mController = GameController.Find(scene);
            mLastState = mController?.mGameState ?? GameController.GameState.Waiting;
            mWait = ButtonDelay;
        }

        mWait -= mHost.Time.DeltaTime;
        var c = mController;
        if (c is null)
        {
            // A dialog over the menu takes the input: answer it the way that changes least.
            if (mWait <= 0 && !PressCaption(gui, "Close message") && !PressCaption(gui, Strings.LATER))
                PressCaption(gui, Strings.SingleDigit);
            return;
        }

        if (c.mGameState != mLastState)
        {
            mLastState = c.mGameState;
            if (mLastState == GameController.GameState.Playing) mWait = Between(ReactionMin, ReactionMax);
            else if (mLastState == GameController.GameState.GameFinished) mWait = ButtonDelay;
        }
        if (mWait > 0) return;

        if (c.mGameState == GameController.GameState.Playing)
        {
            var tile = ChooseTile(c);
            if (tile is not null) PressTile(tile);
            mWait = Between(TouchGapMin, TouchGapMax);
        }
        else if (c.mGameState == GameController.GameState.GameFinished)
        {
            PressCaption(gui, Strings.PlayAgain);
        }
        else if (c.mExplaining)
        {
            PressCaption(gui, Strings.TimedTestBegin);
        }
    }

    /// The close control of an overlay that takes the input, such as an interstitial advert.
    private Rect? CloseControl()
    {
        var overlays = mHost.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i] is IClosableOverlay o && o.CapturesInput && o.CloseControl is Rect r) return r;
        return null;
    }

    private NumberController? ChooseTile(GameController c)
    {
        if (c.mNumClickedCount >= c.mCreatedNumbers.Count) return null;
        int expected = c.mCreatedNumbers[c.mNumClickedCount];
        bool failNow = Style == PlayStyle.FailEvery && c.mNumClickedCount == 0 && c.mRoundNum % FailEvery == 0;

        mCandidates.Clear();
        var tiles = c.mNumbersObjects;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i].GetBehaviour<NumberController>();
            if (t is null || t.Clicked) continue;
            if (Style == PlayStyle.Random || (failNow ? t.Number != expected : t.Number == expected)) mCandidates.Add(t);
        }
        return mCandidates.Count == 0 ? null : mCandidates[mRandom.Next(mCandidates.Count)];
    }

    private void PressTile(NumberController tile)
    {
        var world = tile.Transform.Position + new Vector3(Between(-AimJitter, AimJitter), Between(-AimJitter, AimJitter), 0);
        var screen = mHost.World.MainCamera.WorldToScreenPoint(world);
        Press(screen.X, Coords.FlipY(screen.Y, mHost.Screen.Height));
    }

    // Buttons are found by their caption in this pass's drawing, as a player finds them by eye.
    private bool PressCaption(GuiContext gui, string caption)
    {
        mWait = ButtonDelay;
        int i = gui.DrawList.FindText(caption);
        if (i < 0) return false;
        var r = gui.DrawList[i].Rect;
        Press(r.X + r.Width / 2, r.Y + r.Height / 2);
        return true;
    }

    private void Press(float x, float y)
    {
        mPointer.MovePointer(x, y);
        mPointer.PressPointer();
        mHeld = true;
    }

    private float Between(float a, float b) => a + (b - a) * mRandom.NextSingle();
}

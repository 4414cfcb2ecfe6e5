using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Game;

/// One number tile: its look, its number drawn over it, and its size for the screen.
public sealed class NumberController : Behaviour
{
    /// The sprite set of the four looks: face, hidden, correct, wrong.
    public const string SpriteSetName = "NumSprites";

    public Skin NumberSkin = null!;
    /// Optional ring drawn round the tile while it is marked as the one that was due next.
    public Texture2D? NextMarkerTex;
    /// How a key hint is drawn: a key cap on the hidden tile's corner; none draws no hints.
    public Style? KeyCapStyle;
    private string? mKeyHint;
    internal int mNumber;
    internal bool mShowNum;
    internal bool mClicked;
    internal bool mHidden;
    internal float mDiff;
    internal bool mMarkedNext;

    // The marker ring's size over the tile's; its ring lies just outside the tile's corners.
    private const float MarkerScale = 1.3f;

    // Formatted when the number is set and laid out in place where the tile stands, so
    // neither a new round's numbers nor their places leave anything behind. Each tile has its
    // own, made as it is cloned from the template.
    private LiveText mNumberText = NewNumberText(0);

    public int Number
    {
        get => mNumber;
        set
        {
            mNumber = value;
            mNumberText.Set(value);
        }
    }

    public bool Clicked { get => mClicked; set => mClicked = value; }

    protected internal override void Awake() => mNumberText = NewNumberText(mNumber);

    private static LiveText NewNumberText(int number) => new LiveText("{0}", Invariant.Numbers).Set(number);

    protected internal override void Start() => FitToScreen();

    /// The tile's size for the screen's shorter side; again after every resize.
    internal void FitToScreen()
    {
        mDiff = 1.0f;
        int s = Screen.Width < Screen.Height ? Screen.Width : Screen.Height;
        if (s > 1000) mDiff = 1.5f;
        else if (s <= 545) mDiff = 546f / s;
        float k = 1 / mDiff;
        Transform.LocalScale = new System.Numerics.Vector3(k, k, k);
    }

    protected internal override void OnGUI()
    {
        // Behind the game screen and the pause overlay, which draw at depth 0.
        Gui.Depth = 1;
        bool hint = KeyHintShows;
        if (!mShowNum && !mMarkedNext && !hint) return;

        var camera = Host.World.MainCamera;
        var bounds = GameObject.SpriteRenderer!.Bounds;
        var c = camera.WorldToScreenPoint(Transform.Position);
        var a = camera.WorldToScreenPoint(bounds.Min);
        var b = camera.WorldToScreenPoint(bounds.Max);
        float w = b.X - a.X, h = b.Y - a.Y;
        var box = new Rect(c.X - w / 2, Screen.Height - c.Y - h / 2, w, h);

        if (mMarkedNext && NextMarkerTex is not null)
        {
            float d = MarkerScale * MathF.Max(w, h);
            Gui.DrawTexture(new Rect(box.X + w / 2 - d / 2, box.Y + h / 2 - d / 2, d, d), NextMarkerTex);
        }
        if (hint) DrawKeyCap(box);
        if (!mShowNum) return;

        Gui.Skin = NumberSkin;
        var style = NumberSkin.Label;
        style.Normal.TextColor = ActiveTheme.Of(Host).Colors.Tiles.Number;
        style.FontSize = Gu.Dim(GameConsts.NumberFontSize / mDiff);
        style.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(box, mNumberText);
    }

    /// The key of the tile's cell, shown on a key cap while the tile is hidden in play; null for none.
    public string? KeyHint { get => mKeyHint; set => mKeyHint = value; }

    /// Studying: the tile takes touches while its number still shows, so its key shows with it.
    internal bool mHintWhileShown;

    private bool KeyHintShows => mKeyHint is not null && !mMarkedNext && KeyCapStyle is not null
        && (mHidden && !mShowNum || mHintWhileShown && !mClicked);

    // A key cap over the tile's top-left corner, reaching out past it: small, framed and off the
    // middle where numbers stand, it never reads as one; wider for a long key name.
    private void DrawKeyCap(Rect box)
    {
        var style = KeyCapStyle!;
        float side = MathF.Max(CapShare * box.Height, MinCapPixels);
        style.FontSize = (int)(side * 0.55f);
        style.Normal.BackgroundBorder = style.Normal.Background is { } cap ? cap.Width / 4 : 0;
        float width = MathF.Max(side, Gui.CalcSize(style, mKeyHint!).X + side * 0.4f);
        // A small tile's cap rises above it rather than reach its middle.
        float x = box.X - CapOut * box.Width, y = MathF.Min(box.Y - CapOut * box.Height, box.Y + CapEnd * box.Height - side);
        Gui.Label(new Rect(x, y, width, side), mKeyHint!, style);
    }

    // The cap's side over the tile's, how far it reaches out past the tile, where it ends at the
    // latest, and its smallest side.
    private const float CapShare = 0.4f;
    private const float CapOut = 0.1f;
    private const float CapEnd = 0.28f;
    private const float MinCapPixels = 20f;

    /// Marks the tile as the one that should have been touched next, until it is destroyed.
    public void MarkAsNext() => mMarkedNext = true;

    public void showNumber() => mShowNum = true;

    // Part of the tile's interface beside showNumber; the round hides numbers with hiddenSprite.
    public void hideNumber() => mShowNum = false;

    public void initSprite()
    {
        mHidden = false;
        SetLook(0);
        mShowNum = true;
    }

    public void hiddenSprite()
    {
        mHintWhileShown = false;
        mHidden = true;
        SetLook(1);
        mShowNum = false;
    }

    public void correctSprite()
    {
        mHidden = false;
        mClicked = true;
        SetLook(2);
        mShowNum = true;
    }

    public void wrongSprite()
    {
        mHidden = false;
        mClicked = true;
        SetLook(3);
        mShowNum = true;
    }

    private void SetLook(int index) =>
        GameObject.SpriteRenderer!.Sprite = Host.World.LoadSpriteSet(SpriteSetName)[index];
}

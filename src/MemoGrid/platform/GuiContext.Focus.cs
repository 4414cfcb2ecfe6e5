namespace MemoGrid.Platform;

// Keyboard focus: which button holds it, the keys that move and press it, and its ring.
public sealed partial class GuiContext
{
    // Buttons that took input, in drawing order: this pass's and the last pass's.
    private const int MaxFocusable = 64;
    private int[] mFocusIds = new int[MaxFocusable];
    private Rect[] mFocusRects = new Rect[MaxFocusable];
    private int mFocusCount;
    private int[] mLastFocusIds = new int[MaxFocusable];
    private Rect[] mLastFocusRects = new Rect[MaxFocusable];
    private int mLastFocusCount;
    private int mDefaultId, mLastDefaultId;
    private bool mNextIsDefault;
    private Rect mNextFocusArea;
    private bool mHasNextFocusArea;
    private int mFocusId;
    private bool mFocusSeen;
    private bool mFocusVisible;
    private int mKeyPressId;

    /// The keys that move the focus and press the focused button.
    public NavigationKeys Navigation { get; set; } = new();
    public FocusRing FocusRing { get; set; } = new();
    /// What a button with no look of its own (a hit area over an icon) shows while the pointer
    /// is over it or holds it; nothing unless set.
    public StyleState BareHover { get; set; } = new();
    /// The focus ring shows: the player is using the keys.
    public bool FocusVisible => mFocusVisible;
    /// Where the focused button was drawn in the pass that last ended, or null.
    public Rect? FocusedRect
    {
        get
        {
            int i = Array.IndexOf(mFocusIds, mFocusId, 0, mFocusCount);
            return mFocusId != 0 && i >= 0 ? mFocusRects[i] : null;
        }
    }

    /// How many buttons this pass has drawn so far; <see cref="ControlRect"/> tells where.
    public int ControlCount => mFocusCount;

    /// Where the i-th button of this pass lies on the screen (its ring's area where it has one).
    public Rect ControlRect(int i) => mFocusRects[i];

    /// A window or overlay shown in this pass shuts the other buttons out of the next; the
    /// keys must not lead there.
    private void KeepReachableFocusables()
    {
        bool overlay = mOverlayCapturesThisPass, modal = mModalShownThisPass;
        if (!overlay && !modal) return;
        int kept = 0;
        for (int i = 0; i < mFocusCount; i++)
        {
            int id = mFocusIds[i];
            bool inOverlay = (id & OverlayBit) != 0;
            bool reachable = inOverlay || (!overlay && id >> ScopeShift == mOpenModalId + 2);
            if (!reachable) continue;
            mFocusIds[kept] = id;
            mFocusRects[kept++] = mFocusRects[i];
        }
        mFocusCount = kept;
        if (Array.IndexOf(mFocusIds, mDefaultId, 0, kept) < 0) mDefaultId = 0;
    }

    /// A new screen starts with nothing focused.
    internal void ResetFocus()
    {
        mFocusId = 0;
        mFocusVisible = false;
        mLastFocusCount = 0;
        mLastDefaultId = 0;
    }

    /// The next button drawn is the default one of its screen or window: Enter and Space
    /// press it while no button has the focus.
    public void MarkDefault() => mNextIsDefault = true;

    /// The next button shows its focus ring around this rectangle rather than its own, for a
    /// button whose look reaches past where it takes a press.
    public void FocusArea(Rect rect)
    {
        mNextFocusArea = ToScreen(rect);
        mHasNextFocusArea = true;
    }

    /// Whether a key press of this frame matches one of the bindings; for overlays, which
    /// read the keys themselves.
    public bool KeyPressed(KeyBinding[] bindings) => mInput.KeyPressed(bindings);

    private void BeginFocusPass(FrameInput input)
    {
        (mLastFocusIds, mFocusIds) = (mFocusIds, mLastFocusIds);
        (mLastFocusRects, mFocusRects) = (mFocusRects, mLastFocusRects);
        mLastFocusCount = mFocusCount;
        mFocusCount = 0;
        mLastDefaultId = mDefaultId;
        mDefaultId = 0;
        mFocusSeen = false;
        mKeyPressId = 0;
        if (input.PointerMoved)
        {
            mFocusVisible = false;
            mFocusId = 0;
        }
        var nav = Navigation;
        for (int i = 0; i < input.KeyCount; i++)
        {
            var key = input.Key(i);
            if (KeyBinding.AnyMatches(nav.Next, key)) MoveFocus(+1);
            else if (KeyBinding.AnyMatches(nav.Previous, key)) MoveFocus(-1);
            else if (KeyBinding.AnyMatches(nav.Up, key)) MoveFocus(0, -1);
            else if (KeyBinding.AnyMatches(nav.Down, key)) MoveFocus(0, 1);
            else if (KeyBinding.AnyMatches(nav.Left, key)) MoveFocus(-1, 0);
            else if (KeyBinding.AnyMatches(nav.Right, key)) MoveFocus(1, 0);
            else if (KeyBinding.AnyMatches(nav.Press, key)) PressByKey();
        }
    }

    private int LastIndexOf(int id) => id == 0 ? -1 : Array.IndexOf(mLastFocusIds, id, 0, mLastFocusCount);

    /// Shows the ring; true when something already had the focus, so the key may move it.
    private bool ShowFocus()
    {
        mFocusVisible = true;
        if (LastIndexOf(mFocusId) >= 0) return true;
        mFocusId = LastIndexOf(mLastDefaultId) >= 0 ? mLastDefaultId : mLastFocusCount > 0 ? mLastFocusIds[0] : 0;
        return false;
    }

    private void MoveFocus(int step)
    {
        if (!ShowFocus()) return;
        int n = mLastFocusCount;
        mFocusId = mLastFocusIds[((LastIndexOf(mFocusId) + step) % n + n) % n];
    }

    /// To the button nearest in the direction (dx, dy), its offset across the direction
    /// counting double; none there, the focus stays.
    private void MoveFocus(int dx, int dy)
    {
        if (!ShowFocus()) return;
        var from = mLastFocusRects[LastIndexOf(mFocusId)];
        float cx = from.X + from.Width / 2, cy = from.Y + from.Height / 2;
        float best = float.MaxValue;
        for (int i = 0; i < mLastFocusCount; i++)
        {
            var r = mLastFocusRects[i];
            float ox = r.X + r.Width / 2 - cx, oy = r.Y + r.Height / 2 - cy;
            float along = ox * dx + oy * dy, across = MathF.Abs(ox * dy - oy * dx);
            if (along < 1f) continue;
            float score = along + 2 * across;
            if (score < best)
            {
                best = score;
                mFocusId = mLastFocusIds[i];
            }
        }
    }

    private void PressByKey()
    {
        if (mFocusVisible && LastIndexOf(mFocusId) >= 0) mKeyPressId = mFocusId;
        else if (LastIndexOf(mLastDefaultId) >= 0) mKeyPressId = mLastDefaultId;
        else ShowFocus();
    }

    /// The ring follows the button's corners: the band's width scales with the drawn corner,
    /// so the ring's outer radius is the button's plus the band, concentric with it.
    private void DrawFocusRing(Rect r, StyleState state)
    {
        var ring = FocusRing;
        float shorter = MathF.Min(r.Width, r.Height);
        float corner = state.Background is { } bg ? CornerOnScreen(bg, state.BackgroundBorder, r) : shorter * ring.BareCornerShare;
        if (ring.Texture is null || ring.Border <= 0 || ring.Band <= 0 || ring.Band >= ring.Border)
        {
            float t = ring.MinBand;
            var o = new Rect(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t);
            Fill(FromScreen(new Rect(o.X, o.Y, o.Width, t)), ring.Color);
            Fill(FromScreen(new Rect(o.X, o.YMax - t, o.Width, t)), ring.Color);
            Fill(FromScreen(new Rect(o.X, r.Y, t, r.Height)), ring.Color);
            Fill(FromScreen(new Rect(o.XMax - t, r.Y, t, r.Height)), ring.Color);
            return;
        }
        float share = (float)ring.Band / ring.Border;
        // corner = buttonCorner + band, band = share × corner.
        float outer = MathF.Max(corner / (1 - share), ring.MinBand / share);
        float band = outer * share;
        ref var c = ref Record(DrawKind.Texture, new Rect(r.X - band, r.Y - band, r.Width + 2 * band, r.Height + 2 * band));
        c.Texture = ring.Texture;
        c.Border = ring.Border;
        c.Corner = outer;
        c.Color = Color.White;
    }

    private Rect FromScreen(Rect r) => new(r.X - mOrigin.X, r.Y - mOrigin.Y, r.Width, r.Height);
}

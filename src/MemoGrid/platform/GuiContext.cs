using System.Numerics;

namespace MemoGrid.Platform;

/// The immediate-mode interface layer. Behaviours call it in their drawing step; it
/// records a draw list and resolves button presses in the same pass.
///
/// A button, frame by frame (pointer over the button unless said otherwise):
/// <code>
///   frame  pointer event        active control    Button() returns
///   1      pressed over it      becomes this one  false
///   2      held                 this one          false (drawn in its active look)
///   3      released over it     none              true   ← the only pass that reports it
///   3'     released elsewhere   none              false
/// </code>
/// A press that begins elsewhere never activates the button. While a modal window is
/// shown (this pass or the last), only the window's own controls take input.
///
/// Keyboard focus: every button that takes input can hold it. The keys are read at the start
/// of a pass against the buttons of the last one: Tab and Shift+Tab go through them in the
/// order they were drawn, wrapping; an arrow goes to the nearest in its direction; Enter or
/// Space presses the focused button in this pass, or, with none focused, the default button
/// of the screen (<see cref="MarkDefault"/>). The first key press only shows the ring, on the
/// default button or the first; the next mouse move hides it and drops the focus. A modal
/// window or a capturing overlay keeps the focus among its own buttons.
public sealed partial class GuiContext
{
    private readonly TextLayouter mLayouter;
    private FrameInput mInput = new();

    private int mActiveId;
    private bool mActiveSeen;
    private int mControlCounter;
    private int mWindowScope = -1;

    private bool mModalShownLastPass;
    private bool mModalShownThisPass;
    private Rect mModalRectLastPass, mModalRectThisPass;
    private int mOpenModalId = int.MinValue;

    private bool mInOverlay;
    private bool mOverlayCapturedLastPass;
    private bool mOverlayCapturesThisPass;

    private Vector2 mOrigin;
    private Rect mClip;
    private bool mClipped;

    public DrawList DrawList { get; } = new();
    public Skin Skin { get; set; } = new();
    /// Drawing depth of the commands that follow: higher is further back.
    public int Depth { get; set; }
    public TextLayouter Layouter => mLayouter;
    public GuiContext(TextLayouter layouter) => mLayouter = layouter;

    internal void BeginPass(FrameInput input, bool overlayCapturesInput = false)
    {
        mInput = input;
        DrawList.Clear();
        mControlCounter = 0;
        mActiveSeen = false;
        mModalShownLastPass = mModalShownThisPass;
        mModalShownThisPass = false;
        mModalRectLastPass = mModalRectThisPass;
        mModalRectThisPass = default;
        mOverlayCapturedLastPass = mOverlayCapturesThisPass;
        mOverlayCapturesThisPass = overlayCapturesInput;
        mWindowScope = -1;
        mOrigin = Vector2.Zero;
        mClipped = false;
        Depth = 0;
        BeginFocusPass(input);
    }

    internal void EndPass()
    {
        // A held control that was not drawn this pass can never be released over.
        if (!mActiveSeen) mActiveId = 0;
        if (mInput.PointerReleased) mActiveId = 0;
        // Focus on a button that is gone (another screen, a closed window) is dropped.
        if (!mFocusSeen) mFocusId = 0;
        KeepReachableFocusables();
        mNextIsDefault = false;
    }

    /// Overlays (adverts) draw above everything; one that captures input blocks all other controls.
    public void BeginOverlay(bool captureInput)
    {
        mInOverlay = true;
        if (captureInput) mOverlayCapturesThisPass = true;
    }

    public void EndOverlay() => mInOverlay = false;

    /// An overlay took the input in this pass or the last: an advert is in front of the screen.
    internal bool OverlayCapturedInput => mOverlayCapturedLastPass || mOverlayCapturesThisPass;

    /// Where the modal window of the last pass lay on the screen; empty when none showed.
    /// What draws before a window can keep clear of it.
    public Rect LastModalWindow => mModalRectLastPass;

    private bool InputAllowed
    {
        get
        {
            if (mInOverlay) return true;
            if (mOverlayCapturedLastPass || mOverlayCapturesThisPass) return false;
            if (mWindowScope >= 0) return mWindowScope == mOpenModalId;
            return !(mModalShownLastPass || mModalShownThisPass);
        }
    }

    private DrawLayer CurrentLayer => mInOverlay ? DrawLayer.Overlay : mWindowScope >= 0 ? DrawLayer.Modal : DrawLayer.Interface;

    private Rect ToScreen(Rect r) => new(r.X + mOrigin.X, r.Y + mOrigin.Y, r.Width, r.Height);

    private bool PointerOver(Rect screenRect)
    {
        var p = mInput.Pointer;
        if (!screenRect.Contains(p.X, p.Y)) return false;
        return !mClipped || mClip.Contains(p.X, p.Y);
    }

    private ref DrawCommand Record(DrawKind kind, Rect screenRect)
    {
        ref var c = ref DrawList.Add();
        c.Kind = kind;
        c.Layer = CurrentLayer;
        c.Depth = Depth;
        c.Rect = screenRect;
        c.Clip = mClip;
        c.Clipped = mClipped;
        c.Color = Color.White;
        return ref c;
    }

    public void DrawTexture(Rect rect, Texture2D? texture) => DrawTexture(rect, texture, Color.White);

    public void DrawTexture(Rect rect, Texture2D? texture, Color tint)
    {
        if (texture is null) return;
        ref var c = ref Record(DrawKind.Texture, ToScreen(rect));
        c.Texture = texture;
        c.Color = tint;
    }

    public void Fill(Rect rect, Color color)
    {
        ref var c = ref Record(DrawKind.Fill, ToScreen(rect));
        c.Color = color;
    }

    /// A straight line of the given thickness between two points.
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float half = thickness / 2;
        var box = new Rect(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half,
            MathF.Abs(to.X - from.X) + thickness, MathF.Abs(to.Y - from.Y) + thickness);
        ref var c = ref Record(DrawKind.Line, ToScreen(box));
        c.From = from + mOrigin;
        c.To = to + mOrigin;
        c.Thickness = thickness;
        c.Color = color;
    }

    public void Label(Rect rect, string text) => Label(rect, text, Skin.Label);

    public void Label(Rect rect, string text, Style style)
    {
        var r = ToScreen(rect);
        DrawBackground(r, style.Normal);
        DrawText(r, text, style, style.Normal.TextColor);
    }

    public void Label(Rect rect, LiveText text) => Label(rect, text, Skin.Label);

    public void Label(Rect rect, LiveText text, Style style)
    {
        var r = ToScreen(rect);
        DrawBackground(r, style.Normal);
        if (text.Length == 0 || style.FontSize <= 0) return;
        Color color = style.Normal.TextColor;
        RecordText(r, mLayouter.Layout(text, r, style, color), null, style, color);
    }

    public bool Button(Rect rect, string text) => Button(rect, text, Skin.Button);

    public bool Button(Rect rect, string text, Style style)
    {
        var r = ToScreen(rect);
        bool pressed = ButtonBehaviour(r, out var state, style, out bool focused, out var ringRect);
        DrawBackground(r, state);
        if (!ReferenceEquals(state, style.Normal) && IsBare(style)) DrawBackground(ringRect, BareHover);
        if (text.Length > 0) DrawText(r, text, style, state.TextColor);
        if (focused) DrawFocusRing(ringRect, ringRect == r ? state : style.Normal);
        return pressed;
    }

    /// An image button: the style's background, then the texture fitted inside, keeping its shape.
    public bool Button(Rect rect, Texture2D texture) => Button(rect, texture, Skin.Button);

    public bool Button(Rect rect, Texture2D texture, Style style)
    {
        var r = ToScreen(rect);
        bool pressed = ButtonBehaviour(r, out var state, style, out bool focused, out var ringRect);
        DrawBackground(r, state);
        if (!ReferenceEquals(state, style.Normal) && IsBare(style)) DrawBackground(ringRect, BareHover);
        if (focused) DrawFocusRing(ringRect, ringRect == r ? state : style.Normal);
        float scale = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
        float w = texture.Width * scale, h = texture.Height * scale;
        ref var c = ref Record(DrawKind.Texture, new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h));
        c.Texture = texture;
        return pressed;
    }

    /// A modal window: its contents use window-relative coordinates and are clipped to it;
    /// while it is shown only its own controls take input.
    public Rect ModalWindow(int id, Rect rect, Action<int> drawContents, string title) =>
        ModalWindow(id, rect, drawContents, title, Skin.Window);

    public Rect ModalWindow(int id, Rect rect, Action<int> drawContents, string title, Style style)
    {
        if (mWindowScope >= 0) throw new InvalidOperationException("modal windows do not nest");
        mModalShownThisPass = true;
        mOpenModalId = id;
        var saveDepth = Depth;
        mWindowScope = id;
        var r = ToScreen(rect);
        mModalRectThisPass = r;
        DrawBackground(r, style.Normal);
        if (title.Length > 0)
            DrawText(new Rect(r.X, r.Y, r.Width, style.FontSize * 2), title, style, style.Normal.TextColor);
        var saveOrigin = mOrigin;
        mOrigin = new Vector2(r.X, r.Y);
        mClip = r;
        mClipped = true;
        int saveCounter = mControlCounter;
        mControlCounter = 0;
        try
        {
            drawContents(id);
        }
        finally
        {
            mControlCounter = saveCounter;
            mOrigin = saveOrigin;
            mClipped = false;
            mWindowScope = -1;
            Depth = saveDepth;
        }
        return rect;
    }

    /// Size the style needs for <paramref name="text"/> on one line, in pixels.
    public Vector2 CalcSize(Style style, string text)
    {
        var (w, h) = mLayouter.Measure(text, style);
        return new Vector2(w, h);
    }

    // A control's id: the window it is in, whether it is an overlay's, and its place in the pass.
    private const int ScopeShift = 20;
    private const int OverlayBit = 1 << 19;

    private int NextControlId() => ((mWindowScope + 2) << ScopeShift) | (mInOverlay ? OverlayBit : 0) | ++mControlCounter;

    private bool ButtonBehaviour(Rect r, out StyleState state, Style style, out bool focused, out Rect ringRect)
    {
        int id = NextControlId();
        bool allowed = InputAllowed;
        bool over = allowed && PointerOver(r);
        bool pressed = false;
        focused = false;
        ringRect = mHasNextFocusArea ? mNextFocusArea : r;
        mHasNextFocusArea = false;
        // Kept for the next pass's keys; those that a window or overlay will shut out go at the pass's end.
        if (mFocusCount < MaxFocusable)
        {
            mFocusIds[mFocusCount] = id;
            mFocusRects[mFocusCount++] = ringRect;
        }
        if (mNextIsDefault) mDefaultId = id;
        if (allowed)
        {
            if (id == mFocusId)
            {
                mFocusSeen = true;
                focused = mFocusVisible;
            }
            if (id == mKeyPressId)
            {
                pressed = true;
                mKeyPressId = 0;
            }
        }
        mNextIsDefault = false;
        if (allowed && mInput.PointerPressed && over && mActiveId == 0) mActiveId = id;
        if (mActiveId == id)
        {
            mActiveSeen = true;
            if (mInput.PointerReleased)
            {
                pressed |= over;
                mActiveId = 0;
            }
        }
        if (mActiveId == id && over) state = style.Active;
        else if (over && mActiveId == 0 && !mInput.PointerReleased) state = style.Hover;
        else state = style.Normal;
        if (!allowed && mActiveId == id) mActiveId = 0;
        return pressed;
    }

    private void DrawBackground(Rect screenRect, StyleState state)
    {
        if (state.Background is null) return;
        ref var c = ref Record(DrawKind.Texture, screenRect);
        c.Texture = state.Background;
        c.Border = state.BackgroundBorder;
        c.Corner = CornerOnScreen(state.Background, state.BackgroundBorder, screenRect);
    }

    /// A nine-sliced background keeps the texture's proportions: its corners scale with the
    /// control, as the whole texture would if it were fitted into the control, so a small
    /// button keeps its rounded ends and a large one does not look square.
    internal static float CornerOnScreen(Texture2D texture, int border, Rect rect) =>
        border * MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);

    private static bool IsBare(Style style) =>
        style.Normal.Background is null && style.Hover.Background is null && style.Active.Background is null;

    private void DrawText(Rect screenRect, string text, Style style, Color color)
    {
        if (text.Length == 0 || style.FontSize <= 0) return;
        RecordText(screenRect, mLayouter.Layout(text, screenRect, style, color), text, style, color);
    }

    private void RecordText(Rect screenRect, TextLayout layout, string? caption, Style style, Color color)
    {
        ref var c = ref Record(DrawKind.Text, screenRect);
        c.Text = layout;
        c.Caption = caption;
        c.FontSize = TextLayouter.Legible(style.FontSize);
        c.Color = color;
    }
}

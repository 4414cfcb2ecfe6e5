using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// A small notice while the records cannot be saved: it says why and stays until a commit
/// succeeds again. It takes no input, so the game plays on beneath it; the writes stay pending
/// and the store retries them on a timer. It sits along the bottom edge, above any banner, unless a
/// button or a tile lies there: then it moves up to the lowest place that covers none.
public sealed class SaveFailureNotice : IHostOverlay
{
    private readonly Host mHost;
    private readonly Style mPill;
    private readonly Style mText;
    private Texture2D mDot = null!;

    // The layout is worked out again only when the text or the screen changes.
    private StoreFailure mLaidOutFor;
    private int mLaidOutWidth, mLaidOutHeight;
    private float mLaidOutBanner;
    private string mCaption = "";
    private Rect mPillRect, mDotRect, mTextRect;
    private float mMargin;

    public SaveFailureNotice(Host host)
    {
        mHost = host;
        mPill = new Style("save-notice") { Normal = { BackgroundBorder = 24 } };
        mText = new Style("save-notice-text") { Alignment = TextAnchor.MiddleLeft, RichText = true, WordWrap = true };
        var theme = ActiveTheme.Of(host);
        Paint(theme.Colors);
        theme.OnChange(Paint);
    }

    private void Paint(ThemeColors c)
    {
        mPill.Normal.Background = TextureFactory.Renew(mPill.Normal.Background,
            TextureFactory.RoundedRect("save-notice", 96, 96, 24, c.Panel, c.Mistake, 4));
        mText.Normal.TextColor = c.Text;
        mDot = TextureFactory.Renew(mDot, TextureFactory.RoundedRect("save-notice-dot", 32, 32, 16, c.Mistake));
    }

    public bool CapturesInput => false;

    /// Where the notice was last drawn; empty while the records save.
    internal Rect Area => mHost.Store.Failure == StoreFailure.None ? default : mPillRect;

    public void OnGUI(GuiContext gui)
    {
        var failure = mHost.Store.Failure;
        if (failure == StoreFailure.None) return;
        int w = mHost.Screen.Width, h = mHost.Screen.Height;
        float banner = BannerHeight();
        if (failure != mLaidOutFor || w != mLaidOutWidth || h != mLaidOutHeight || banner != mLaidOutBanner)
            Layout(gui, failure, w, h, banner);
        Place(gui, h, banner);
        gui.Label(mPillRect, "", mPill);
        gui.DrawTexture(mDotRect, mDot);
        gui.Label(mTextRect, mCaption, mText);
    }

    private void Layout(GuiContext gui, StoreFailure failure, int w, int h, float banner)
    {
        mLaidOutFor = failure;
        mLaidOutWidth = w;
        mLaidOutHeight = h;
        mLaidOutBanner = banner;
        mCaption = failure switch
        {
            StoreFailure.DiskFull => Strings.RecordsNotSavedDiskFull,
            StoreFailure.ReadOnly => Strings.RecordsNotSavedReadOnly,
            StoreFailure.Busy => Strings.RecordsNotSavedBusy,
            _ => Strings.RecordsNotSavedOther,
        };

        float u = Math.Min(w, h);
        mText.FontSize = Math.Max(12, (int)MathF.Round(u * 0.028f));
        float font = mText.FontSize;
        float margin = MathF.Round(font * 0.8f), pad = MathF.Round(font * 0.9f), dot = MathF.Round(font * 0.6f);
        float maxText = MathF.Max(1f, w - 2 * margin - 3 * pad - dot);
        float oneLine = gui.CalcSize(mText, mCaption).X;
        int lines = oneLine <= maxText ? 1 : 2;
        float textW = MathF.Min(oneLine, maxText);
        float textH = MathF.Ceiling(lines * font * 1.3f);
        float pillW = textW + 3 * pad + dot, pillH = textH + pad;
        float bottom = h - margin - banner;
        mMargin = margin;
        mPillRect = new Rect(MathF.Round((w - pillW) / 2f), MathF.Round(bottom - pillH), MathF.Round(pillW), MathF.Round(pillH));
        mDotRect = new Rect(mPillRect.X + pad, MathF.Round(mPillRect.Y + (pillH - dot) / 2f), dot, dot);
        mTextRect = new Rect(mDotRect.X + dot + pad, mPillRect.Y + MathF.Round(pad / 2f), MathF.Ceiling(textW) + 1, textH);
    }

    /// The lowest place that covers no button, tile, text or dialog drawn before it; failing
    /// that, the lowest that covers no button or tile; failing that, the bottom. Worked out every
    /// frame, since tiles come and go with the rounds.
    private void Place(GuiContext gui, int h, float banner)
    {
        float lowest = MathF.Round(h - mMargin - banner - mPillRect.Height);
        float step = MathF.Max(2f, MathF.Round(mPillRect.Height / 6f));
        float y = lowest;
        if (!FirstFree(gui, lowest, step, withText: true, ref y)) FirstFree(gui, lowest, step, withText: false, ref y);
        float dy = y - mPillRect.Y;
        if (dy == 0) return;
        mPillRect = mPillRect with { Y = y };
        mDotRect = mDotRect with { Y = mDotRect.Y + dy };
        mTextRect = mTextRect with { Y = mTextRect.Y + dy };
    }

    private bool FirstFree(GuiContext gui, float lowest, float step, bool withText, ref float y)
    {
        for (float top = lowest; top >= mMargin; top -= step)
        {
            var pill = new Rect(mPillRect.X, top, mPillRect.Width, mPillRect.Height);
            if (Meets(gui, Grow(pill, mMargin / 2f), withText)) continue;
            y = top;
            return true;
        }
        return false;
    }

    private bool Meets(GuiContext gui, Rect area, bool withText)
    {
        for (int i = 0; i < gui.ControlCount; i++)
            if (area.Overlaps(gui.ControlRect(i))) return true;
        var world = mHost.World;
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (area.Overlaps(OnScreen(world.MainCamera, colliders[i].WorldBox))) return true;
        if (!withText) return false;
        var list = gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref DrawCommand c = ref list[i];
            // A dialog's window as a whole, so the notice never lands inside one.
            Rect r = c.Layer == DrawLayer.Modal ? c.Rect : c.Kind == DrawKind.Text && c.Text is { } text ? text.Ink : default;
            if (area.Overlaps(r)) return true;
        }
        return false;
    }

    private Rect OnScreen(OrthographicCamera camera, (Vector2 Min, Vector2 Max) box)
    {
        var a = camera.WorldToScreenPoint(new Vector3(box.Min, 0));
        var b = camera.WorldToScreenPoint(new Vector3(box.Max, 0));
        int h = mHost.Screen.Height;
        return new Rect(a.X, Coords.FlipY(b.Y, h), b.X - a.X, b.Y - a.Y);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private float BannerHeight()
    {
        var gm = GameManager.Of(mHost);
        return gm.BannerVisible && gm.BannerView is { } banner ? banner.GetHeightInPixels() : 0f;
    }
}

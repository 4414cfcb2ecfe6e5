using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// A small notice along the bottom edge, above any banner, while the records cannot be
/// saved: it says why and stays until a commit succeeds again. It takes no input, so the
/// game plays on beneath it; the writes stay pending and the store retries them on a timer.
public sealed class SaveFailureNotice : IHostOverlay
{
    private readonly Host mHost;
    private readonly Style mPill;
    private readonly Style mText;
    private readonly Texture2D mDot;

    // The layout is worked out again only when the text or the screen changes.
    private StoreFailure mLaidOutFor;
    private int mLaidOutWidth, mLaidOutHeight;
    private float mLaidOutBanner;
    private string mCaption = "";
    private Rect mPillRect, mDotRect, mTextRect;

    public SaveFailureNotice(Host host)
    {
        mHost = host;
        var pill = TextureFactory.RoundedRect("save-notice", 96, 96, 24, Palette.Panel, Palette.Mistake, 4);
        mPill = new Style("save-notice") { Normal = { Background = pill, BackgroundBorder = 24 } };
        mText = new Style("save-notice-text")
        {
            Alignment = TextAnchor.MiddleLeft, RichText = true, WordWrap = true, Normal = { TextColor = Palette.Text },
        };
        mDot = TextureFactory.RoundedRect("save-notice-dot", 32, 32, 16, Palette.Mistake);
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
        mPillRect = new Rect(MathF.Round((w - pillW) / 2f), MathF.Round(bottom - pillH), MathF.Round(pillW), MathF.Round(pillH));
        mDotRect = new Rect(mPillRect.X + pad, MathF.Round(mPillRect.Y + (pillH - dot) / 2f), dot, dot);
        mTextRect = new Rect(mDotRect.X + dot + pad, mPillRect.Y + MathF.Round(pad / 2f), MathF.Ceiling(textW) + 1, textH);
    }

    private static float BannerHeight()
    {
        var gm = GameManager.Instance;
        return gm.BannerVisible && gm.BannerView is { } banner ? banner.GetHeightInPixels() : 0f;
    }
}

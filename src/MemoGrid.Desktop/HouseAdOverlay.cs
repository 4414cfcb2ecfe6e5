using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// Draws the house adverts above every screen: visible banners along the bottom edge and
/// the interstitial, if one is showing, over everything. It takes all input while the
/// interstitial shows. The adverts themselves keep their own colours in every theme; their
/// frames (the banner's top line, the interstitial's surround, its "Ad" mark and close button)
/// follow the theme.
internal sealed class HouseAdOverlay : IClosableOverlay
{
    private const string BannerLong = "<b>MemoGrid</b> — train your memory every day";
    private const string BannerShort = "<b>MemoGrid</b> — train your memory";
    private const string BannerName = "<b>MemoGrid</b>";
    private const string AdBadge = "Ad";
    private const string Title = "MemoGrid";
    private const string Tagline = "Train your memory every day";
    private const string Pitch = "Ten rounds, three to nine tiles, one sharper mind.";

    // Which tiles of the 3×3 picture show a number, and which number.
    private static readonly string[] sTileNumbers = ["", "2", "", "", "", "1", "3", "", ""];

    // The advert's own picture is drawn in the light look.
    private static readonly ThemeColors sAd = ThemeColors.Light;
    private static readonly Color sBannerCell = new(1f, 1f, 1f, 0.92f);
    private static readonly Color sBannerCellFaint = new(1f, 1f, 1f, 0.38f);
    private static readonly Color sBadgeFill = new(1f, 1f, 1f, 0.22f);
    private static readonly Color sMuted = Color.FromBytes(120, 126, 138);

    private static readonly KeyBinding[] sBackKey = [new(KeyCode.Escape)];

    private readonly HouseAdService mService;
    private readonly Host mHost;
    private readonly Style mBannerText;
    private readonly Style mBadgeText;
    private readonly Style mTitle;
    private readonly Style mTagline;
    private readonly Style mPitch;
    private readonly Style mTileNumber;
    private readonly Style mCorner;
    private readonly Style mCloseStyle;
    private readonly Style mCardStyle = new("house-card");
    private readonly Texture2D mTileHidden;
    private readonly Texture2D mTileFace;
    private Texture2D mCloseIcon = null!;
    // Behind the interstitial's picture where the theme's surround is not the advert's own.
    private Texture2D mCard = null!;

    // The banner text is chosen when the strip's size changes, not every frame.
    private int mFitWidth = -1;
    private float mFitHeight = -1;
    private string mBannerCaption = BannerLong;

    public HouseAdOverlay(HouseAdService service, Host host)
    {
        mService = service;
        mHost = host;
        mBannerText = new Style("house-banner") { Alignment = TextAnchor.MiddleLeft, RichText = true, Normal = { TextColor = Color.White } };
        mBadgeText = new Style("house-badge") { Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = Color.White } };
        mTitle = new Style("house-title") { Alignment = TextAnchor.MiddleCenter, FontStyle = FontStyle.Bold, Normal = { TextColor = sAd.Title } };
        mTagline = new Style("house-tagline") { Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = sAd.Text } };
        mPitch = new Style("house-pitch") { Alignment = TextAnchor.UpperCenter, WordWrap = true, Normal = { TextColor = sMuted } };
        mTileNumber = new Style("house-tile-number") { Alignment = TextAnchor.MiddleCenter, FontStyle = FontStyle.Bold, Normal = { TextColor = sAd.Text } };
        mCorner = new Style("house-corner") { Alignment = TextAnchor.UpperLeft };
        mCloseStyle = new Style("house-close");
        mTileHidden = TextureFactory.RoundedRect("house-tile", 96, 96, 20, sAd.Button);
        mTileFace = TextureFactory.RoundedRect("house-tile-face", 96, 96, 20, sAd.Panel, sAd.Button, 6);
        var theme = ActiveTheme.Of(host);
        Paint(theme.Colors);
        theme.OnChange(Paint);
    }

    private void Paint(ThemeColors c)
    {
        mCorner.Normal.TextColor = c.AdMark;
        mCloseIcon = TextureFactory.Renew(mCloseIcon, CloseIcon(128, c.AdCloseDisc, c.AdCloseCross));
        mCard = TextureFactory.Renew(mCard, TextureFactory.RoundedRect("house-card", 128, 128, 24, sAd.AdBackground, c.PanelEdge, 3));
    }

    private ThemeColors Colors => ActiveTheme.Of(mHost).Colors;

    public bool CapturesInput => mService.ShowingInterstitial is not null;

    /// Where the interstitial's close button was last drawn.
    internal Rect CloseButton { get; private set; }

    public Rect? CloseControl => mService.ShowingInterstitial is not null && CloseButton.Width > 0 ? CloseButton : null;

    public void OnGUI(GuiContext gui)
    {
        int w = mHost.Screen.Width, h = mHost.Screen.Height;
        var banners = mService.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsVisible) DrawBanner(gui, banners[i].ScreenRect(w, h));
        var ad = mService.ShowingInterstitial;
        if (ad is not null && DrawInterstitial(gui, w, h)) ad.Close();
    }

    private void DrawBanner(GuiContext gui, Rect r)
    {
        float h = r.Height;
        if (h <= 0) return;
        gui.Fill(r, sAd.Button);
        gui.Fill(new Rect(r.X, r.Y, r.Width, MathF.Max(1f, MathF.Round(h / 30f))), Colors.AdEdge);

        float pad = MathF.Round(h * 0.28f);
        float cell = MathF.Round(h * 0.16f), gap = MathF.Max(1f, MathF.Round(h * 0.05f));
        float grid = 3 * cell + 2 * gap;
        float gx = r.X + pad, gy = r.Y + MathF.Round((h - grid) / 2f);
        for (int i = 0; i < 9; i++)
        {
            var c = sTileNumbers[i].Length > 0 ? sBannerCell : sBannerCellFaint;
            gui.Fill(new Rect(gx + i % 3 * (cell + gap), gy + i / 3 * (cell + gap), cell, cell), c);
        }

        int badgeFont = (int)MathF.Round(h * 0.24f);
        float badgeW = MathF.Round(h * 0.56f), badgeH = MathF.Round(h * 0.38f);
        var badge = new Rect(r.XMax - pad - badgeW, r.Y + MathF.Round((h - badgeH) / 2f), badgeW, badgeH);
        gui.Fill(badge, sBadgeFill);
        mBadgeText.FontSize = badgeFont;
        gui.Label(badge, AdBadge, mBadgeText);

        float textX = gx + grid + pad;
        var text = new Rect(textX, r.Y, MathF.Max(0f, badge.X - pad - textX), h);
        mBannerText.FontSize = (int)MathF.Round(h * 0.34f);
        if ((int)text.Width != mFitWidth || h != mFitHeight) FitBannerCaption(gui, (int)text.Width, h);
        gui.Label(text, mBannerCaption, mBannerText);
    }

    private void FitBannerCaption(GuiContext gui, int width, float height)
    {
        mFitWidth = width;
        mFitHeight = height;
        if (gui.CalcSize(mBannerText, BannerLong).X <= width) mBannerCaption = BannerLong;
        else if (gui.CalcSize(mBannerText, BannerShort).X <= width) mBannerCaption = BannerShort;
        else mBannerCaption = BannerName;
    }

    /// Returns true when the close button was pressed in this pass.
    private bool DrawInterstitial(GuiContext gui, int w, int h)
    {
        float u = Math.Min(w, h) / 100f;
        var colors = Colors;
        gui.Fill(new Rect(0, 0, w, h), colors.AdBackground);

        // Picture, title, tagline and pitch form one block centred on the screen.
        float tile = MathF.Round(13f * u), gap = MathF.Round(3f * u);
        float grid = 3 * tile + 2 * gap;
        float titleH = 15f * u, taglineH = 7f * u, pitchH = 10f * u;
        float block = grid + 6f * u + titleH + 2f * u + taglineH + 3f * u + pitchH;
        float y = MathF.Round((h - block) / 2f);
        float gx = MathF.Round((w - grid) / 2f);
        float textW = MathF.Min(w - 8f * u, 90f * u), textX = MathF.Round((w - textW) / 2f);
        if (colors.AdBackground != sAd.AdBackground)
        {
            float pad = MathF.Round(3f * u);
            gui.Label(new Rect(textX - pad, y - pad, textW + 2 * pad, block + 2 * pad), "", CardStyle());
        }
        mTileNumber.FontSize = (int)MathF.Round(7f * u);
        for (int i = 0; i < 9; i++)
        {
            var r = new Rect(gx + i % 3 * (tile + gap), y + i / 3 * (tile + gap), tile, tile);
            string number = sTileNumbers[i];
            gui.DrawTexture(r, number.Length > 0 ? mTileFace : mTileHidden);
            if (number.Length > 0) gui.Label(r, number, mTileNumber);
        }
        y += grid + 6f * u;

        mTitle.FontSize = (int)MathF.Round(12f * u);
        gui.Label(new Rect(textX, y, textW, titleH), Title, mTitle);
        y += titleH + 2f * u;
        mTagline.FontSize = (int)MathF.Round(5f * u);
        gui.Label(new Rect(textX, y, textW, taglineH), Tagline, mTagline);
        y += taglineH + 3f * u;
        mPitch.FontSize = (int)MathF.Round(3.6f * u);
        gui.Label(new Rect(textX, y, textW, pitchH), Pitch, mPitch);

        float margin = MathF.Round(3f * u);
        mCorner.FontSize = (int)MathF.Round(3.5f * u);
        gui.Label(new Rect(margin, margin, 20f * u, 6f * u), AdBadge, mCorner);

        // At least 44 pixels, so the close button stays easy to hit on small windows.
        float size = MathF.Max(44f, MathF.Round(10f * u));
        var close = new Rect(w - margin - size, margin, size, size);
        CloseButton = close;
        // Enter presses the close button; Escape, the back key, closes the advert as well.
        gui.MarkDefault();
        return gui.Button(close, mCloseIcon, mCloseStyle) || gui.KeyPressed(sBackKey);
    }

    private Style CardStyle()
    {
        mCardStyle.Normal.Background = mCard;
        mCardStyle.Normal.BackgroundBorder = 24;
        return mCardStyle;
    }

    /// A disc with a cross, anti-aliased by the distance to each shape's edge.
    /// Painted when an interstitial first shows.
    private static Texture2D CloseIcon(int size, Color disc, Color crossColor) =>
        new("house-close", size, size, pixels => PaintCloseIcon(size, disc, crossColor, pixels));

    private static void PaintCloseIcon(int size, Color disc, Color crossColor, Span<byte> pixels)
    {
        float c = size / 2f, radius = size / 2f - 1f;
        float arm = size * 0.2f, half = size * 0.045f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - c, py = y + 0.5f - c;
                float discCover = Math.Clamp(radius - MathF.Sqrt(px * px + py * py) + 0.5f, 0f, 1f);
                float cross = MathF.Min(Stroke(px, py, arm, half), Stroke(px, -py, arm, half));
                float crossCover = Math.Clamp(0.5f - cross, 0f, 1f);
                int i = (y * size + x) * 4;
                float r = disc.R + (crossColor.R - disc.R) * crossCover;
                float g = disc.G + (crossColor.G - disc.G) * crossCover;
                float b = disc.B + (crossColor.B - disc.B) * crossCover;
                pixels[i] = (byte)MathF.Round(r * 255f);
                pixels[i + 1] = (byte)MathF.Round(g * 255f);
                pixels[i + 2] = (byte)MathF.Round(b * 255f);
                pixels[i + 3] = (byte)MathF.Round(discCover * 0.9f * 255f);
            }
        }
    }

    // Distance to the diagonal stroke from (-arm, -arm) to (arm, arm), minus its half width.
    private static float Stroke(float px, float py, float arm, float half)
    {
        float t = Math.Clamp((px + py) / 2f, -arm, arm);
        float dx = px - t, dy = py - t;
        return MathF.Sqrt(dx * dx + dy * dy) - half;
    }
}

using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The textures of the game-play screen and its pause overlay. Made once per host, like
/// the skins, and painted again in a new theme's colours.
public sealed class GameScreenLook
{
    /// Dims the tiles a little behind "Correct!" / "Wrong number"; light enough that a black
    /// number on any tile look keeps a contrast of at least 4.5:1 (the game draws it under the
    /// numbers).
    public Texture2D Semi { get; private set; } = null!;
    /// Behind "Correct!": a rounded card in the deep blue of the value pills, so the message's
    /// bright green reads (8.9:1).
    public Texture2D CorrectBand { get; private set; } = null!;
    /// Behind "Wrong number": a card with a thin red edge, so the message's red reads (5.4:1).
    public Texture2D WrongBand { get; private set; } = null!;
    /// The corner radius of both result cards, in texture pixels: their nine-slice border.
    public const int ResultCardRadius = 40;
    /// The pill behind a value drawn in one of the bright greens.
    public Texture2D ValuePlate { get; private set; } = null!;
    /// Background of the game-finished panel: opaque, so the last round's tiles are gone.
    public Texture2D White { get; private set; } = null!;
    /// The back arrow, white: it sits on <see cref="BackPlate"/>.
    public Texture2D Back { get; private set; } = null!;
    /// A rounded plate under the back arrow and its white caption.
    public Texture2D BackPlate { get; private set; } = null!;
    /// Behind the start countdown's seconds: round and amber, so a second never reads as the
    /// number of a tile it happens to stand on.
    public Texture2D CountdownPlate { get; private set; } = null!;
    /// Behind the pause overlay: opaque, so the title reads and no tile or number can be
    /// studied while the clock stands still.
    public Texture2D PauseBackground { get; private set; } = null!;

    public static GameScreenLook Of(Host host) => host.Singleton(static h => new GameScreenLook(h));

    private GameScreenLook(Host host)
    {
        var theme = ActiveTheme.Of(host);
        Paint(theme.Colors);
        theme.OnChange(Paint);
    }

    private void Paint(ThemeColors c)
    {
        Semi = TextureFactory.Renew(Semi, TextureFactory.Dim("game-semi", c.ResultDim));
        CorrectBand = TextureFactory.Renew(CorrectBand, TextureFactory.RoundedRect("result-card-correct", 256, 128, ResultCardRadius, c.Plate));
        WrongBand = TextureFactory.Renew(WrongBand, TextureFactory.RoundedRect("result-card-wrong", 256, 128, ResultCardRadius, c.WrongCard, c.Mistake, 4));
        ValuePlate = TextureFactory.Renew(ValuePlate, TextureFactory.RoundedRect("value-plate", 64, 64, 32, c.Plate));
        White = TextureFactory.Renew(White, TextureFactory.VerticalGradient("game-finished-panel", 4, 256, c.Panel, c.Background));
        Back = TextureFactory.Renew(Back, TextureFactory.BackArrow(128, c.BackOnPlate));
        // The plate spans 128 × 114 design units (icon 64, caption 40, margin 10); a texture of
        // the same shape keeps its corners round when stretched.
        BackPlate = TextureFactory.Renew(BackPlate, TextureFactory.RoundedRect("back-plate", 256, 228, 40, c.BackPlate, c.ButtonEdge, 2 * c.ButtonEdgeWidth));
        CountdownPlate = TextureFactory.Renew(CountdownPlate, TextureFactory.Plate("countdown-plate", 256, c.CountdownFill, c.CountdownRing));
        PauseBackground = TextureFactory.Renew(PauseBackground, TextureFactory.VerticalGradient("pause-background", 4, 256, c.PauseTop, c.PauseBottom));
    }
}

using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The textures of the game-play screen and its pause overlay. Made once per host, like
/// the skins.
public sealed class GameScreenLook
{
    /// Dims the tiles a little behind "Correct!" / "Wrong number"; light enough that a black
    /// number on any tile look keeps a contrast of at least 4.5:1 (the game draws it under the
    /// numbers).
    public Texture2D Semi { get; }
    /// Behind "Correct!": a rounded card in the deep blue of the value pills, so the message's
    /// bright green reads (8.9:1).
    public Texture2D CorrectBand { get; }
    /// Behind "Wrong number": a white card with a thin red edge, so the message's red reads (5.4:1).
    public Texture2D WrongBand { get; }
    /// The corner radius of both result cards, in texture pixels: their nine-slice border.
    public const int ResultCardRadius = 40;
    /// The pill behind a value drawn in one of the bright greens.
    public Texture2D ValuePlate { get; }
    /// Background of the game-finished panel: opaque, so the last round's tiles are gone.
    public Texture2D White { get; }
    /// The back arrow, white: it sits on <see cref="BackPlate"/>.
    public Texture2D Back { get; }
    /// A rounded plate under the back arrow and its white caption.
    public Texture2D BackPlate { get; }
    /// Behind the start countdown's seconds: round and amber, so a second never reads as the
    /// number of a tile it happens to stand on.
    public Texture2D CountdownPlate { get; }
    /// Behind the pause overlay: an opaque frosted blue-white, so the black title reads and no
    /// tile or number can be studied while the clock stands still.
    public Texture2D PauseBackground { get; }

    public static GameScreenLook Of(Host host) => host.Singleton(() => new GameScreenLook());

    private GameScreenLook()
    {
        Semi = TextureFactory.Dim("game-semi", new Color(12 / 255f, 20 / 255f, 44 / 255f, 0.2f));
        CorrectBand = TextureFactory.RoundedRect("result-card-correct", 256, 128, ResultCardRadius, Palette.Deep);
        WrongBand = TextureFactory.RoundedRect("result-card-wrong", 256, 128, ResultCardRadius, Color.White, Palette.Mistake, 4);
        ValuePlate = TextureFactory.RoundedRect("value-plate", 64, 64, 32, Palette.Deep);
        White = TextureFactory.VerticalGradient("game-finished-panel", 4, 256, Palette.Panel, Palette.Background);
        Back = TextureFactory.BackArrow(128);
        // The plate spans 128 × 114 design units (icon 64, caption 40, margin 10); a texture of
        // the same shape keeps its corners round when stretched.
        BackPlate = TextureFactory.RoundedRect("back-plate", 256, 228, 40, Palette.Primary);
        CountdownPlate = TextureFactory.Plate("countdown-plate", 256, Color.FromBytes(255, 226, 140), Color.FromBytes(214, 140, 0));
        PauseBackground = TextureFactory.VerticalGradient("pause-background", 4, 256,
            Color.FromBytes(246, 248, 252), Color.FromBytes(220, 228, 242));
    }
}

using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The textures of the game-play screen and its pause overlay. Made once per host, like
/// the skins.
public sealed class GameScreenLook
{
    /// Dims the tiles behind "Correct!" / "Wrong number": darkest in a band across the
    /// middle, where the message stands, so the red and the green both read.
    public Texture2D Semi { get; }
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
        Semi = ResultDim();
        White = TextureFactory.VerticalGradient("game-finished-panel", 4, 256, Palette.Panel, Palette.Background);
        Back = TextureFactory.BackArrow(128);
        // The plate spans 128 × 114 design units (icon 64, caption 40, margin 10); a texture of
        // the same shape keeps its corners round when stretched.
        BackPlate = TextureFactory.RoundedRect("back-plate", 256, 228, 40, Palette.Primary);
        CountdownPlate = TextureFactory.Plate("countdown-plate", 256, Color.FromBytes(255, 226, 140), Color.FromBytes(214, 140, 0));
        PauseBackground = TextureFactory.VerticalGradient("pause-background", 4, 256,
            Color.FromBytes(246, 248, 252), Color.FromBytes(220, 228, 242));
    }

    // Alpha by row: 0.5 at the edges, 0.8 in the middle band, with a smooth shoulder.
    private static Texture2D ResultDim()
    {
        const int h = 256;
        var t = new Texture2D("game-semi", 4, h);
        var navy = Color.FromBytes(12, 20, 44);
        for (int y = 0; y < h; y++)
        {
            float d = MathF.Abs((y + 0.5f) / h - 0.5f);
            float band = Math.Clamp((0.2f - d) / 0.1f, 0f, 1f);
            band = band * band * (3f - 2f * band);
            byte a = (byte)MathF.Round((0.5f + 0.3f * band) * 255f);
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                t.Pixels[i] = navy.R8; t.Pixels[i + 1] = navy.G8; t.Pixels[i + 2] = navy.B8; t.Pixels[i + 3] = a;
            }
        }
        return t;
    }
}

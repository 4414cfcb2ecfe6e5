using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The game-play screen's assets, made once per host: the tile looks (registered as the
/// "NumSprites" set), the tile template and the four sound effects. The screen's own
/// textures are <see cref="GameScreenLook"/>'s.
public sealed class GameAssets
{
    /// A 256-pixel tile look is 1.6 world units across: two of the smallest margins (0.8),
    /// so a tile at full scale never reaches past its cell's edge.
    public const float TilePixelsPerUnit = 160f;

    /// Face, hidden, correct, wrong.
    public Sprite[] NumSprites { get; }
    public Skin NumberSkin { get; }
    public GameObject TileTemplate { get; }
    /// The ring round the tile that should have been touched next, after a wrong touch.
    public Texture2D NextMarker { get; private set; } = null!;
    /// A light key cap with an edge, under a cell's key hint on a hidden tile: a shape no number has.
    public Texture2D KeyCap { get; private set; } = null!;
    /// Dark text on the light cap: it reads on every tile look and on the screen around it.
    public Style KeyCapStyle { get; } = new("key-cap") { Alignment = TextAnchor.MiddleCenter, FontStyle = FontStyle.Bold, RichText = false };
    public AudioClip Tick { get; }
    public AudioClip Click { get; }
    public AudioClip Mistake { get; }
    public AudioClip Done { get; }

    private void Paint(ThemeColors c)
    {
        NumberSkin.Label.Normal.TextColor = c.Tiles.Number;
        // Amber, the countdown's colour: neither the red nor the green of a result.
        NextMarker = TextureFactory.Renew(NextMarker, TextureFactory.Ring("next-marker", 256, c.NextMarker, c.MarkerRim));
        KeyCap = TextureFactory.Renew(KeyCap, TextureFactory.RoundedRect("key-cap", 64, 64, 14, c.KeyCapFill, c.KeyCapEdge, 3));
        KeyCapStyle.Normal.Background = KeyCap;
        KeyCapStyle.Normal.TextColor = c.KeyCapText;
    }

    private void Repaint(ThemeColors c)
    {
        var looks = TextureFactory.TileLooks(c.Tiles);
        for (int i = 0; i < looks.Length; i++) NumSprites[i].Texture.Become(looks[i]);
        Paint(c);
    }

    public static GameAssets Of(Host host) => host.Singleton(static h => new GameAssets(h));

    private GameAssets(Host host)
    {
        var theme = ActiveTheme.Of(host);
        var looks = TextureFactory.TileLooks(theme.Colors.Tiles);
        NumSprites = new Sprite[looks.Length];
        for (int i = 0; i < looks.Length; i++) NumSprites[i] = new Sprite(looks[i], TilePixelsPerUnit);
        host.World.RegisterSpriteSet(NumberController.SpriteSetName, NumSprites);

        NumberSkin = new Skin { Name = "NumberSkin" };
        NumberSkin.Label = new Style("label")
        {
            FontSize = 24,
            Alignment = TextAnchor.MiddleCenter,
            FontStyle = FontStyle.Bold,
            RichText = false,
            WordWrap = false,
        };
        Paint(theme.Colors);
        TileTemplate = Content.TileTemplate.Create(NumSprites[0], NumberSkin, NextMarker, KeyCapStyle);
        theme.OnChange(Repaint);

        Tick = ClipSynth.Tick();
        Click = ClipSynth.Click();
        Mistake = ClipSynth.Mistake();
        Done = ClipSynth.Done();
    }
}

using MemoGrid.Platform;

namespace MemoGrid.Config;

/// Every colour of one theme but the tiles' and the focus ring's (<see cref="Tiles"/>): the
/// screens, their texts, the controls, the dialogs and overlays, the charts and the advert
/// frames. Light is the game's own look; the others keep its shapes and choose their own colours.
public sealed class ThemeColors
{
    public required Theme Theme { get; init; }
    public required TileColors Tiles { get; init; }

    /// The game screen's background, behind the tiles.
    public required Color Background { get; init; }
    /// The menu screens' gradient, top to bottom.
    public required Color BackgroundTop { get; init; }
    public required Color BackgroundBottom { get; init; }
    /// Body text: labels, dialog text, the game's top line before its own colour.
    public required Color Text { get; init; }
    /// The strongest text: what the light screens draw in black.
    public required Color Strong { get; init; }
    /// The quieter text of lists: the previous scores, chart labels.
    public required Color Muted { get; init; }
    /// Titles and the game's name.
    public required Color Title { get; init; }
    /// The sound and options icons and the back arrow on a bare screen.
    public required Color Icon { get; init; }
    /// The face-down tiles of the emblem beside the game's name: a fill and its edge.
    public required Color EmblemFill { get; init; }
    public required Color EmblemEdge { get; init; }

    public required Color Button { get; init; }
    public required Color ButtonHover { get; init; }
    public required Color ButtonPressed { get; init; }
    /// A band round every button and the back plate; none on the light screens, where the
    /// blue stands out by itself.
    public required Color? ButtonEdge { get; init; }
    public required Color? ButtonHoverEdge { get; init; }
    /// The band's width in pixels of a 128-pixel button texture: it is drawn at the scale the
    /// button's corners are, so a small button's band is a third as wide.
    public required int ButtonEdgeWidth { get; init; }
    public required Color ButtonText { get; init; }
    public required Color ButtonTextPressed { get; init; }

    /// Dialog windows, cards and the help panel.
    public required Color Panel { get; init; }
    public required Color PanelEdge { get; init; }
    /// Laid over whatever lies behind a dialog or a panel.
    public required Color Dim { get; init; }
    /// The pills behind the bright greens and the card behind "Correct!".
    public required Color Plate { get; init; }
    /// The red of a mistake drawn as a shape: the wrong card's edge, the records notice.
    public required Color Mistake { get; init; }

    /// Laid over the tiles behind the round's result.
    public required Color ResultDim { get; init; }
    public required Color WrongCard { get; init; }
    public required Color CountdownFill { get; init; }
    public required Color CountdownRing { get; init; }
    public required Color CountdownText { get; init; }
    public required Color PauseTop { get; init; }
    public required Color PauseBottom { get; init; }
    /// The plate under the game screen's back arrow, and the arrow and caption on it.
    public required Color BackPlate { get; init; }
    public required Color BackOnPlate { get; init; }
    public required Color GridLine { get; init; }
    /// The ring round the tile that should have come next, and its rim.
    public required Color NextMarker { get; init; }
    public required Color MarkerRim { get; init; }
    public required Color KeyCapFill { get; init; }
    public required Color KeyCapEdge { get; init; }
    public required Color KeyCapText { get; init; }
    /// The hover wash of a button without a background of its own.
    public required Color BareHover { get; init; }

    public required Color ChartPanel { get; init; }
    /// A frame round each chart card, where the card alone would not show.
    public required Color? ChartEdge { get; init; }
    public required Color ChartGrid { get; init; }
    public required Color ChartAxis { get; init; }
    public required Color ChartPoint { get; init; }
    public required Color ChartAverage { get; init; }
    public required Color ChartBest { get; init; }
    /// Behind a chart's label where it crosses the plot.
    public required Color ChartLabelPatch { get; init; }

    /// The line along the advert banner's top edge.
    public required Color AdEdge { get; init; }
    /// Around the interstitial's own picture.
    public required Color AdBackground { get; init; }
    /// The interstitial's "Ad" mark.
    public required Color AdMark { get; init; }
    public required Color AdCloseDisc { get; init; }
    public required Color AdCloseCross { get; init; }

    /// The colours the texts' colour tags are drawn in, in the order of <see cref="TagColors"/>.
    public required Color[] Tags { get; init; }

    /// The colours the texts' tags name: the round value's and the best score's greens, the
    /// red of a mistake, the title blue and the grey of the encouragement lines.
    public static readonly Color[] TagColors =
    [
        Color.FromBytes(0x00, 0xFF, 0x12), Color.FromBytes(0x19, 0xC1, 0x31), Color.FromBytes(0xCB, 0x27, 0x27),
        Color.FromBytes(0x27, 0x69, 0xCB), Color.FromBytes(0x46, 0x46, 0x46),
    ];

    private static readonly Color sBlue = Color.FromBytes(39, 105, 203);

    public static readonly ThemeColors Light = new()
    {
        Theme = Theme.Light,
        Tiles = TileColors.Light,
        Background = Color.FromBytes(244, 246, 250),
        BackgroundTop = Color.FromBytes(247, 249, 252),
        BackgroundBottom = Color.FromBytes(218, 228, 245),
        Text = Color.FromBytes(70, 70, 70),
        Strong = Color.Black,
        Muted = Color.FromBytes(60, 60, 60),
        Title = sBlue,
        Icon = Color.FromBytes(0x3B, 0x4A, 0x63),
        EmblemFill = sBlue,
        EmblemEdge = Color.FromBytes(22, 70, 145),
        Button = sBlue,
        ButtonHover = Color.FromBytes(31, 90, 178),
        ButtonPressed = Color.FromBytes(22, 70, 145),
        ButtonEdge = null,
        ButtonHoverEdge = null,
        ButtonEdgeWidth = 0,
        ButtonText = Color.White,
        ButtonTextPressed = Color.FromBytes(225, 232, 245),
        Panel = Color.White,
        PanelEdge = Color.FromBytes(214, 220, 232),
        Dim = new Color(0.08f, 0.10f, 0.16f, 0.55f),
        Plate = Color.FromBytes(18, 52, 110),
        Mistake = Color.FromBytes(203, 39, 39),
        ResultDim = new Color(12 / 255f, 20 / 255f, 44 / 255f, 0.2f),
        WrongCard = Color.White,
        CountdownFill = Color.FromBytes(255, 226, 140),
        CountdownRing = Color.FromBytes(214, 140, 0),
        CountdownText = Color.Black,
        PauseTop = Color.FromBytes(246, 248, 252),
        PauseBottom = Color.FromBytes(220, 228, 242),
        BackPlate = sBlue,
        BackOnPlate = Color.White,
        GridLine = new Color(16 / 255f, 28 / 255f, 56 / 255f, 0.16f),
        NextMarker = Color.FromBytes(255, 176, 0),
        MarkerRim = Color.FromBytes(20, 24, 36),
        KeyCapFill = Color.White,
        KeyCapEdge = Color.FromBytes(70, 70, 70),
        KeyCapText = Color.FromBytes(70, 70, 70),
        BareHover = new Color(16 / 255f, 28 / 255f, 56 / 255f, 0.10f),
        ChartPanel = new Color(1f, 1f, 1f, 0.6f),
        ChartEdge = null,
        ChartGrid = Color.FromBytes(214, 220, 232),
        ChartAxis = Color.FromBytes(60, 60, 60),
        ChartPoint = Color.FromBytes(39, 105, 203, 150),
        ChartAverage = Color.FromBytes(22, 70, 145),
        ChartBest = Color.FromBytes(16, 140, 40),
        ChartLabelPatch = new Color(1f, 1f, 1f, 0.85f),
        AdEdge = Color.FromBytes(22, 70, 145),
        AdBackground = Color.FromBytes(244, 246, 250),
        AdMark = Color.FromBytes(120, 126, 138),
        AdCloseDisc = Color.FromBytes(70, 70, 70),
        AdCloseCross = Color.White,
        Tags = TagColors,
    };

    // Deep slate with soft, light text; the blue stays the game's, a shade deeper under white.
    public static readonly ThemeColors Dark = new()
    {
        Theme = Theme.Dark,
        Tiles = TileColors.Dark,
        Background = Color.FromBytes(0x15, 0x1B, 0x26),
        BackgroundTop = Color.FromBytes(0x1B, 0x22, 0x30),
        BackgroundBottom = Color.FromBytes(0x11, 0x17, 0x22),
        Text = Color.FromBytes(0xD3, 0xDA, 0xE6),
        Strong = Color.FromBytes(0xF1, 0xF4, 0xF9),
        Muted = Color.FromBytes(0xB4, 0xBE, 0xCC),
        Title = Color.FromBytes(0x8A, 0xB6, 0xFF),
        Icon = Color.FromBytes(0xC5, 0xCF, 0xDD),
        EmblemFill = Color.FromBytes(0x3A, 0x6F, 0xC8),
        EmblemEdge = Color.FromBytes(0x2B, 0x57, 0x9F),
        Button = Color.FromBytes(0x3A, 0x6F, 0xC8),
        ButtonHover = Color.FromBytes(0x34, 0x66, 0xBD),
        ButtonPressed = Color.FromBytes(0x2B, 0x57, 0x9F),
        ButtonEdge = Color.FromBytes(0x7F, 0xA8, 0xEE),
        ButtonHoverEdge = Color.FromBytes(0xA8, 0xC6, 0xF5),
        ButtonEdgeWidth = 5,
        ButtonText = Color.White,
        ButtonTextPressed = Color.FromBytes(225, 232, 245),
        Panel = Color.FromBytes(0x1C, 0x24, 0x31),
        PanelEdge = Color.FromBytes(0x4A, 0x58, 0x70),
        Dim = new Color(0f, 0f, 0f, 0.6f),
        Plate = Color.FromBytes(0x0E, 0x22, 0x47),
        Mistake = Color.FromBytes(0xFF, 0x80, 0x80),
        ResultDim = new Color(0f, 0f, 0f, 0.15f),
        WrongCard = Color.FromBytes(0x1C, 0x24, 0x31),
        CountdownFill = Color.FromBytes(0xFF, 0xD3, 0x6B),
        CountdownRing = Color.FromBytes(0xD6, 0x8C, 0x00),
        CountdownText = Color.Black,
        PauseTop = Color.FromBytes(0x1B, 0x22, 0x30),
        PauseBottom = Color.FromBytes(0x11, 0x17, 0x22),
        BackPlate = Color.FromBytes(0x3A, 0x6F, 0xC8),
        BackOnPlate = Color.White,
        GridLine = new Color(1f, 1f, 1f, 0.14f),
        NextMarker = Color.FromBytes(255, 176, 0),
        MarkerRim = Color.FromBytes(20, 24, 36),
        KeyCapFill = Color.FromBytes(0xE6, 0xEC, 0xF5),
        KeyCapEdge = Color.FromBytes(0x2A, 0x33, 0x42),
        KeyCapText = Color.FromBytes(0x2A, 0x33, 0x42),
        BareHover = new Color(1f, 1f, 1f, 0.10f),
        ChartPanel = Color.FromBytes(0x22, 0x2B, 0x3A, 0xD9),
        ChartEdge = null,
        ChartGrid = Color.FromBytes(0x3D, 0x4A, 0x60),
        ChartAxis = Color.FromBytes(0xB4, 0xBE, 0xCC),
        ChartPoint = Color.FromBytes(0x8A, 0xB6, 0xFF, 170),
        ChartAverage = Color.FromBytes(0xC9, 0xDB, 0xFF),
        ChartBest = Color.FromBytes(0x4E, 0xD3, 0x6B),
        ChartLabelPatch = Color.FromBytes(0x22, 0x2B, 0x3A, 0xE6),
        AdEdge = Color.FromBytes(0x4A, 0x58, 0x70),
        AdBackground = Color.FromBytes(0x15, 0x1B, 0x26),
        AdMark = Color.FromBytes(0xAE, 0xB7, 0xC4),
        AdCloseDisc = Color.FromBytes(0xD3, 0xDA, 0xE6),
        AdCloseCross = Color.FromBytes(0x15, 0x1B, 0x26),
        Tags =
        [
            Color.FromBytes(0x5C, 0xF0, 0x7A), Color.FromBytes(0x4E, 0xD3, 0x6B), Color.FromBytes(0xFF, 0x80, 0x80),
            Color.FromBytes(0x8A, 0xB6, 0xFF), Color.FromBytes(0xB4, 0xBE, 0xCC),
        ],
    };

    // Black screens, white text, yellow titles and edges: nothing relies on a shade.
    public static readonly ThemeColors HighContrast = new()
    {
        Theme = Theme.HighContrast,
        Tiles = TileColors.HighContrast,
        Background = Color.Black,
        BackgroundTop = Color.Black,
        BackgroundBottom = Color.Black,
        Text = Color.White,
        Strong = Color.White,
        Muted = Color.FromBytes(0xE6, 0xE6, 0xE6),
        Title = Color.FromBytes(0xFF, 0xE1, 0x4D),
        Icon = Color.White,
        EmblemFill = Color.FromBytes(0x6C, 0xA8, 0xFF),
        EmblemEdge = Color.White,
        Button = Color.Black,
        ButtonHover = Color.FromBytes(0x2A, 0x2A, 0x2A),
        ButtonPressed = Color.FromBytes(0x40, 0x40, 0x40),
        ButtonEdge = Color.FromBytes(0xFF, 0xE1, 0x4D),
        ButtonHoverEdge = Color.White,
        ButtonEdgeWidth = 10,
        ButtonText = Color.White,
        ButtonTextPressed = Color.FromBytes(0xFF, 0xE1, 0x4D),
        Panel = Color.Black,
        PanelEdge = Color.White,
        Dim = new Color(0f, 0f, 0f, 0.82f),
        Plate = Color.FromBytes(0x26, 0x26, 0x26),
        Mistake = Color.FromBytes(0xFF, 0x66, 0x66),
        ResultDim = new Color(0f, 0f, 0f, 0.2f),
        WrongCard = Color.Black,
        CountdownFill = Color.FromBytes(0xFF, 0xE1, 0x4D),
        CountdownRing = Color.White,
        CountdownText = Color.Black,
        PauseTop = Color.Black,
        PauseBottom = Color.Black,
        BackPlate = Color.Black,
        BackOnPlate = Color.White,
        GridLine = new Color(1f, 1f, 1f, 0.4f),
        NextMarker = Color.FromBytes(0xFF, 0xE1, 0x4D),
        MarkerRim = Color.Black,
        KeyCapFill = Color.White,
        KeyCapEdge = Color.Black,
        KeyCapText = Color.Black,
        BareHover = new Color(1f, 1f, 1f, 0.2f),
        ChartPanel = Color.Black,
        ChartEdge = Color.FromBytes(0x9A, 0x9A, 0x9A),
        ChartGrid = Color.FromBytes(0x80, 0x80, 0x80),
        ChartAxis = Color.White,
        ChartPoint = Color.FromBytes(0x66, 0xD9, 0xFF, 210),
        ChartAverage = Color.White,
        ChartBest = Color.FromBytes(0x33, 0xFF, 0x55),
        ChartLabelPatch = Color.Black,
        AdEdge = Color.White,
        AdBackground = Color.Black,
        AdMark = Color.White,
        AdCloseDisc = Color.White,
        AdCloseCross = Color.Black,
        Tags =
        [
            Color.FromBytes(0x33, 0xFF, 0x55), Color.FromBytes(0x33, 0xFF, 0x55), Color.FromBytes(0xFF, 0x66, 0x66),
            Color.FromBytes(0x66, 0xD9, 0xFF), Color.FromBytes(0xE6, 0xE6, 0xE6),
        ],
    };

    public static ThemeColors For(Theme theme) => theme switch
    {
        Theme.Dark => Dark,
        Theme.HighContrast => HighContrast,
        _ => Light,
    };
}

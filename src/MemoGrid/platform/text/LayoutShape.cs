namespace MemoGrid.Platform;

/// Everything but the text that shapes a layout; Tags is the layouter's tag recolouring it was made under.
internal readonly record struct LayoutShape(Rect Rect, int FontSize, TextAnchor Alignment, FontStyle FontStyle,
    bool Rich, bool Wrap, Color Color, int Tags);

namespace MemoGrid.Platform;

/// Everything but the text that shapes a layout.
internal readonly record struct LayoutShape(Rect Rect, int FontSize, TextAnchor Alignment, FontStyle FontStyle,
    bool Rich, bool Wrap, Color Color);

namespace MemoGrid.ColourVision;

/// How a colour is seen: normally, by a dichromat (full severity), or with no colour at all.
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
    Grayscale,
}

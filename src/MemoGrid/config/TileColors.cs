using MemoGrid.Platform;

namespace MemoGrid.Config;

/// The colours of the four tile looks, the number drawn on them and the keyboard's focus ring,
/// for each theme: what a player must tell apart at a glance, kept together so they are weighed
/// together. In grayscale the looks stand in steps of lightness (the ring outside them, then the
/// face, the correct look, the hidden look and the wrong look), so that no colour vision loses
/// them; a fill a number stands on stays light enough for black under the result's dim.
public sealed class TileColors
{
    public required Color FaceFill { get; init; }
    public required Color FaceEdge { get; init; }
    public required Color HiddenFill { get; init; }
    public required Color HiddenEdge { get; init; }
    /// The faint dots near a hidden tile's corners.
    public required Color HiddenDots { get; init; }
    public required Color CorrectFill { get; init; }
    /// The correct look's edge and its tick.
    public required Color CorrectEdge { get; init; }
    /// The wrong look's dark face.
    public required Color WrongFill { get; init; }
    public required Color WrongEdge { get; init; }
    /// The light plate the wrong look's number stands on.
    public required Color WrongPlate { get; init; }
    /// The wrong look's cross, light on its dark face.
    public required Color WrongMark { get; init; }
    /// A tile's number, on every look but the hidden one (and on that one after a mistake).
    public required Color Number { get; init; }
    /// The focus ring's outer band and its plain frame.
    public required Color FocusRing { get; init; }
    /// The band inside it, so the ring reads on dark and light alike.
    public required Color FocusRingInner { get; init; }

    public static readonly TileColors Light = new()
    {
        FaceFill = Color.White,
        FaceEdge = Color.FromBytes(39, 105, 203),
        HiddenFill = Color.FromBytes(0x7F, 0xA6, 0xE3),
        HiddenEdge = Color.FromBytes(0x15, 0x35, 0x6E),
        HiddenDots = new Color(1f, 1f, 1f, 0.3f),
        CorrectFill = Color.FromBytes(0xB3, 0xE0, 0xBB),
        CorrectEdge = Color.FromBytes(0x1E, 0x7B, 0x32),
        WrongFill = Color.FromBytes(0x80, 0x18, 0x18),
        WrongEdge = Color.FromBytes(0x60, 0x10, 0x10),
        WrongPlate = Color.FromBytes(0xFA, 0xDC, 0xDC),
        WrongMark = Color.White,
        Number = Color.Black,
        FocusRing = Color.FromBytes(16, 28, 56),
        FocusRingInner = Color.White,
    };

    // Light tiles on the dark screen, a little greyer than the white ring so the two stay apart.
    public static readonly TileColors Dark = new()
    {
        FaceFill = Color.FromBytes(0xC8, 0xD1, 0xE0),
        FaceEdge = Color.FromBytes(0x6E, 0x9C, 0xE8),
        HiddenFill = Color.FromBytes(0x82, 0xA0, 0xD2),
        HiddenEdge = Color.FromBytes(0x0A, 0x12, 0x22),
        HiddenDots = new Color(0f, 0f, 0f, 0.3f),
        CorrectFill = Color.FromBytes(0x86, 0xC0, 0x91),
        CorrectEdge = Color.FromBytes(0x1A, 0x5E, 0x2A),
        WrongFill = Color.FromBytes(0x56, 0x10, 0x10),
        WrongEdge = Color.FromBytes(0x4A, 0x0C, 0x0C),
        WrongPlate = Color.FromBytes(0xF0, 0xC8, 0xC8),
        WrongMark = Color.White,
        Number = Color.Black,
        FocusRing = Color.White,
        FocusRingInner = Color.FromBytes(0x10, 0x14, 0x1C),
    };

    // Full-strength fills with yellow-edged faces on black; the ring is the lightest thing there.
    public static readonly TileColors HighContrast = new()
    {
        FaceFill = Color.FromBytes(0xC6, 0xCA, 0xCF),
        FaceEdge = Color.FromBytes(0xFF, 0xE1, 0x4D),
        HiddenFill = Color.FromBytes(0x70, 0xA4, 0xF4),
        HiddenEdge = Color.FromBytes(0x00, 0x10, 0x30),
        HiddenDots = new Color(1f, 1f, 1f, 0.5f),
        CorrectFill = Color.FromBytes(0x74, 0xCC, 0x84),
        CorrectEdge = Color.FromBytes(0x00, 0x5A, 0x24),
        WrongFill = Color.FromBytes(0x64, 0x00, 0x00),
        WrongEdge = Color.FromBytes(0x4C, 0x00, 0x00),
        WrongPlate = Color.FromBytes(0xFF, 0xC8, 0xC8),
        WrongMark = Color.White,
        Number = Color.Black,
        FocusRing = Color.White,
        FocusRingInner = Color.Black,
    };

    public static TileColors For(Theme theme) => theme switch
    {
        Theme.Dark => Dark,
        Theme.HighContrast => HighContrast,
        _ => Light,
    };
}

using MemoGrid.Platform;

namespace MemoGrid.Config;

/// The colours of the four tile looks, the number drawn on them and the keyboard's focus ring,
/// for each theme: what a player must tell apart at a glance, kept together so they are weighed
/// together.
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
    public required Color WrongFill { get; init; }
    /// The wrong look's edge and its cross.
    public required Color WrongEdge { get; init; }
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
        HiddenEdge = Color.FromBytes(39, 105, 203),
        HiddenDots = new Color(1f, 1f, 1f, 0.3f),
        CorrectFill = Color.FromBytes(0xD6, 0xF5, 0xDB),
        CorrectEdge = Color.FromBytes(0x12, 0x8A, 0x24),
        WrongFill = Color.FromBytes(0xFA, 0xDC, 0xDC),
        WrongEdge = Color.FromBytes(203, 39, 39),
        Number = Color.Black,
        FocusRing = Color.FromBytes(16, 28, 56),
        FocusRingInner = Color.White,
    };

    // Light tiles on the dark screen: the numbers stay black, the edges brighten.
    public static readonly TileColors Dark = new()
    {
        FaceFill = Color.FromBytes(0xE6, 0xEC, 0xF5),
        FaceEdge = Color.FromBytes(0x6E, 0x9C, 0xE8),
        HiddenFill = Color.FromBytes(0x6F, 0x93, 0xCC),
        HiddenEdge = Color.FromBytes(0x9D, 0xBE, 0xF2),
        HiddenDots = new Color(1f, 1f, 1f, 0.35f),
        CorrectFill = Color.FromBytes(0xC4, 0xEB, 0xCC),
        CorrectEdge = Color.FromBytes(0x2E, 0x9E, 0x4A),
        WrongFill = Color.FromBytes(0xF4, 0xCC, 0xCC),
        WrongEdge = Color.FromBytes(0xD6, 0x4A, 0x4A),
        Number = Color.Black,
        FocusRing = Color.FromBytes(0xFF, 0xC8, 0x4A),
        FocusRingInner = Color.FromBytes(0x10, 0x14, 0x1C),
    };

    // Full-strength fills with white edges on black.
    public static readonly TileColors HighContrast = new()
    {
        FaceFill = Color.White,
        FaceEdge = Color.FromBytes(0xFF, 0xE1, 0x4D),
        HiddenFill = Color.FromBytes(0x6C, 0xA8, 0xFF),
        HiddenEdge = Color.White,
        HiddenDots = new Color(1f, 1f, 1f, 0.5f),
        CorrectFill = Color.FromBytes(0xA6, 0xF7, 0xB4),
        CorrectEdge = Color.FromBytes(0x00, 0x8A, 0x2E),
        WrongFill = Color.FromBytes(0xFF, 0xB8, 0xB8),
        WrongEdge = Color.FromBytes(0xD0, 0x00, 0x00),
        Number = Color.Black,
        FocusRing = Color.FromBytes(0x00, 0xE5, 0xFF),
        FocusRingInner = Color.Black,
    };

    public static TileColors For(Theme theme) => theme switch
    {
        Theme.Dark => Dark,
        Theme.HighContrast => HighContrast,
        _ => Light,
    };
}

using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The game's colours, shared by every screen so they read as one family.
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(244, 246, 250);
    public static readonly Color Primary = Color.FromBytes(39, 105, 203);
    public static readonly Color PrimaryHover = Color.FromBytes(31, 90, 178);
    public static readonly Color PrimaryPressed = Color.FromBytes(22, 70, 145);
    /// The primary blue deepened: behind the bright greens of the round value, the best score
    /// and the good news, which do not read on the light screens.
    public static readonly Color Deep = Color.FromBytes(18, 52, 110);
    public static readonly Color Mistake = Color.FromBytes(203, 39, 39);
    public static readonly Color Text = Color.FromBytes(70, 70, 70);
    public static readonly Color Panel = Color.FromBytes(255, 255, 255);
    public static readonly Color PanelEdge = Color.FromBytes(214, 220, 232);
    /// Dims whatever lies behind a message or a dialog.
    public static readonly Color Dim = new(0.08f, 0.10f, 0.16f, 0.55f);
}

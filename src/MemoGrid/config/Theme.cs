namespace MemoGrid.Config;

/// The game's colours as a whole: every screen, dialog, overlay, advert frame and the focus ring.
public enum Theme
{
    /// The game's own look, light screens with the blue buttons.
    Light = 0,
    /// Deep slate screens with light text, for a dim room.
    Dark = 1,
    /// Black screens, white text and yellow edges, for the widest contrast.
    HighContrast = 2,
}

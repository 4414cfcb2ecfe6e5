namespace MemoGrid.Platform;

/// A backend whose window can fill the screen and go back. The switch is a resize as far as
/// the game can tell: it shows in the next frame's screen size.
public interface IFullScreen
{
    bool IsFullScreen { get; }
    void ToggleFullScreen();
}

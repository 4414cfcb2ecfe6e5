using MemoGrid.Platform;

namespace MemoGrid.App;

/// What every screen does at the end of its frame's update steps, so no screen can forget it:
/// a change of the window's size rebuilds the banner, and a new theme is taken up before the
/// frame draws. Every screen the content registers gets
/// one, composed after the screen's own behaviours, so it runs last.
public sealed class ScreenDuties : Behaviour
{
    protected internal override void Update()
    {
        GameManager.Of(Host).checkOrientationChange();
        ActiveTheme.Of(Host).Follow();
    }
}

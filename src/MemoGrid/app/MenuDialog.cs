namespace MemoGrid.App;

/// The dialogs over the main menu. A member's number is its modal window id, so two dialogs
/// never share one, and <see cref="GameManager"/> keeps a visibility flag for each member: a
/// new dialog adds its member here.
public enum MenuDialog
{
    ServerMessage = 1,
    RateApp,
    DataUsageInfo,
}

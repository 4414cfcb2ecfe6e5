namespace MemoGrid.Dialogs;

/// The modal window id of each dialog over the main menu. The members take their numbers in
/// order, so two dialogs never share one; a new dialog adds its member here.
public enum DialogWindow
{
    ServerMessage = 1,
    RateApp,
    DataUsageInfo,
}

namespace MemoGrid.App;

/// The names the three screens are loaded by.
public static class ScreenNames
{
    public const string MainMenu = "MainMenuScene";
    public const string GamePlay = "GamePlayScene";
    public const string Stats = "StatsScene";
}

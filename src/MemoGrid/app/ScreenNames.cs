namespace MemoGrid.App;

/// The names the screens are loaded by.
public static class ScreenNames
{
    public const string MainMenu = "MainMenuScene";
    public const string GamePlay = "GamePlayScene";
    /// The game-play screen running the timed test.
    public const string TimedTest = "TimedTestScene";
    public const string Stats = "StatsScene";
    public const string Options = "OptionsScene";
    public const string Practice = "PracticeScene";
}

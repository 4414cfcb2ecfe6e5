namespace MemoGrid.Config;

/// The texts the player sees.
public static partial class Strings
{
    public const string StartRoundText = "Click following <b>{0}</b> numbers in the ascending order";
    public const string Round = "Round: <b><color=#00ff12ff>{0}/{1}</color></b>";
    public const string Score = "<b>Score: {0}</b>";
    public const string Correct = "<color=#00ff12ff>Correct!</color>";
    public const string WrongNumber = "<color=#cb2727ff>Wrong number</color>";
    public const string GameFinished = "<color=#2769cbff>Game finished</color>";
    public const string OverallPlayed = "Overall played {0} games";
    public const string OverallPlayedOne = "Overall played {0} game";
    public const string BestScore = "Best score: <color=#19c131ff><b>{0}</b></color>";
    public const string TotalScore = "<b>Score: <color=#2769cbff>{0}</color></b>";
    public const string LastScore = "Last score: <b>{0}</b>";
    public const string PrevScores = "Previous scores:";
    public const string RoundsWon = "Rounds won: <b>{0}</b> of {1}";
    public const string NewBest = "<b><color=#2769cbff>New best!</color></b>";
    public const string AverageScore = "Average score in last games: <b>{0}</b>";
    public const string AverageScoreNewLine = "Average score in last games:\n<b>{0}</b>";
    public const string ImprovementHighscoreBeaten = "<color=#19c131ff>Excellent! You've beaten your previous best score!</color>";
    public const string ImprovementBeatHighscore = "<color=#19c131ff>Good job! Keep training and beat your best score</color>";
    public const string DegradationLot = "<color=#464646ff>You've been better in the past, keep training to improve</color>";
    public const string DegradationSmall = "<color=#464646ff>Small degradation is normal, you'll get better by training</color>";
    public const string PlayAgain = "Play again";
    public const string Back = "Back";
    public const string GamePaused = "Game Paused";
    public const string ResumeGame = "Resume";
    public const string QuitGame = "Menu";
    public const string SingleDigit = "Single digit";
    public const string DoubleDigit = "Double digit";
    public const string Stats = "Stats";
    public const string Options = "Options";
    public const string OptionSound = "Sound";
    public const string OptionVolume = "Volume";
    public const string OptionMotion = "Motion";
    public const string OptionHints = "Key hints";
    public const string OptionGrid = "Grid";
    public const string OptionTheme = "Theme";
    public const string OptionFullScreen = "Full screen";
    public const string On = "On";
    public const string Off = "Off";
    public const string VolumeValue = "{0} %";
    public const string VolumeDown = "–";
    public const string VolumeUp = "+";
    public const string MotionFull = "Full";
    public const string MotionReduced = "Reduced";
    public const string HintsLetters = "Letters";
    public const string HintsNumberPad = "Number pad";
    public const string HintsDigitRow = "Digit row";
    public const string GridFromFirstKey = "From the first key";
    public const string GridAlways = "Always";
    public const string GridNever = "Never";
    public const string ThemeLight = "Light";
    public const string ThemeDark = "Dark";
    public const string ThemeHighContrast = "High contrast";
    public const string LongestSequence = "Longest sequence: <b>{0}</b>";
    public const string DaysPlayed = "Days played: <b>{0}</b>";
    // The span's texts in two parts, which a narrow place puts on two lines.
    public const string SpanAbout = "Span about {0:F1} tiles (95 %: {1:F1} to {2:F1}),";
    public const string SpanFromRounds = "from {0} rounds";
    public const string SpanNeedsRounds = "Span: play {0} more rounds";
    public const string SpanForAnEstimate = "for an estimate";
    public const string SpanShort = "Span {0:F1} ({1:F1} to {2:F1})";
    public const string SpanNeedsRoundsShort = "Span: {0} more rounds";
    public const string ChartAfterTwoGames = "A chart of your scores appears after two games.";
    public const string ChartStartsNextGame = "Your chart of scores starts with your next game.";
    public const string ChartStartsNextTwoGames = "Your chart of scores starts with your next two games.";
    public const string HistoryUnreadable = "Your earlier games could not be read: their file is damaged.";
    public const string GamesLast7Days = "Games in the last 7 days: <b>{0}</b>";
    public const string GamesLast30Days = "Games in the last 30 days: <b>{0}</b>";
    public const string GamesLast7And30Days = "Games in 7 / 30 days: <b>{0}</b> / <b>{1}</b>";
    public const string LegendGame = "a game";
    public const string LegendAverage = "average of {0}";
    public const string ChartGames = "Scores of the last {0} games";
    public const string ChartGamesShort = "Last {0} games";
    public const string ChartBest = "Best of these: {0}";
    public const string RecordsNotSavedDiskFull = "<b>Records not saved:</b> the disk is full. Retrying.";
    public const string RecordsNotSavedReadOnly = "<b>Records not saved:</b> the file is read-only. Retrying.";
    public const string RecordsNotSavedBusy = "<b>Records not saved yet:</b> another program is holding the records. Retrying.";
    public const string RecordsNotSavedOther = "<b>Records not saved:</b> the file refuses changes. Retrying.";

    public const string RATE_APP_TITLE = "Rate this game";
    public const string CANCEL = "Cancel";
    public const string LATER = "Later";
    public const string RATE = "Rate";

    /// The average's change after the average text: " (+1.5%)" in green, " (-2.0%)" in red, nothing for none.
    public static string Trend(float improvement, System.Globalization.CultureInfo culture) =>
        improvement == 0f ? "" : string.Concat(" (<color=", improvement > 0f ? "#19c131ff>+" : "#cb2727ff>",
            improvement.ToString("F1", culture), "%</color>)");
}

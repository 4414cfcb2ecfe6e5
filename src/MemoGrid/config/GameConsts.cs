namespace MemoGrid.Config;

/// Tuning constants of the game, grouped by the screen or service that uses them.
public static class GameConsts
{
    public const int NumberOfRounds = 10;
    public const int StartingNumberCount = 4;
    public const int MinNumbers = 3;
    public const int MaxNumbers = 9;
    public const int NextRoundAfterSameRoundStatus = 2;
    public const float GameStartTime = 3.0f;
    public const float NextRoundTime = 2.0f;
    public const float SDNumShowTime = 0.8f;
    public const float SDNumShowTimeAddition = 0.2f;
    public const float DDNumShowTime = 1.3f;
    public const float DDNumShowTimeAddition = 0.35f;
    /// World radius within which a touch finds a tile.
    public const float TouchRadius = 0.5f;
    public const float NumberFontSize = 100f;
    public const float ScoreDisplayChangeSpeed = 1000f;
    public const float TextSizeAnimationChangeSpeed = 1000f;
    public const float TextSizeAnimationMaxFontSize = 200f;
    public const float MessageTimeFontSize = 80f;
    public const float MessageTextFontSize = 40f;
    public const float RoundFontSize = 40f;
    public const float ScoreFontSize = 40f;

    public static class AD
    {
        public const int BANNER_HEIGHT_UNDER_400 = 32;
        public const int BANNER_HEIGHT_UNDER_720 = 50;
        public const int BANNER_HEIGHT_OVER_720 = 90;
        public const int BANNER_LOAD_TRIES = 3;
        public const int INTERSTITIAL_LOAD_TRIES = 3;
    }

    public static class PauseScreen
    {
        public const float TitleY = -130f;
        public const float TitleFontSize = 80f;
        public const float ButtonFontSize = 50f;
        public const float ButtonWidth = 320f;
        public const float ButtonHeight = 200f;
        public const float ResumeX = 30f;
        public const float ResumeY = -50f;
        public const float QuitX = -350f;
        public const float QuitY = -50f;
    }

    public static class Menu
    {
        public const float ItemWidth = 400f;
        public const float ItemHeight = 200f;
        public const float ItemMargin = 20f;
        public const float PlayButtonFontSize = 60f;
        public const float SoundButtonSize = 120f;
    }

    public static class GameFinished
    {
        public const float GameFinishedFontSize = 100f;
        public const float ItemFontSize = 40f;
        public const float PlayAgainFontSize = 55f;
    }

    public static class Prefs
    {
        public const int MaxSavedPrevGamesScore = 5;

        /// A mode's recent-score keys, positions 0 to <see cref="MaxSavedPrevGamesScore"/>
        /// (<paramref name="prefix"/> followed by the position).
        public static string[] PrevGamesScoreKeys(string prefix)
        {
            var keys = new string[MaxSavedPrevGamesScore + 1];
            for (int i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(Platform.Invariant.Numbers);
            return keys;
        }

        public const string SD_Highscore = "sd_highscore";
        public const string SD_GamesPlayedCount = "sd_games_played_count";
        public const string SD_LastNumberCount = "sd_last_number_count";
        public const string SD_PrevGamesScore = "sd_prev_games_score_";
        public const string SD_PrevScoreAverage = "sd_prev_score_average";
        public const string SD_PrevImprovement = "sd_prev_improvement";

        public const string DD_Highscore = "dd_highscore";
        public const string DD_GamesPlayedCount = "dd_games_played_count";
        public const string DD_LastNumberCount = "dd_last_number_count";
        public const string DD_PrevGamesScore = "dd_prev_games_score_";
        public const string DD_PrevScoreAverage = "dd_prev_score_average";
        public const string DD_PrevImprovement = "dd_prev_improvement";
    }

    public static class Pref
    {
        public const string SOUND = "sound";
        public const string SERVER_MESSAGE_ID = "server_message_id";
        public const string RATE_APP_SHOWN = "rate_app_shown";
        public const string APP_STARTED_COUNT = "app_started_count";
        public const string SERVER_MESSAGE_POSTPONE_ID = "server_message_postpone_id";
        public const string SERVER_MESSAGE_POSTPONE = "server_message_postpone";
    }

    /// Link addresses come from the settings; these are the built-in defaults.
    public static class URL
    {
        public static string ANDROID_STORE_APP_URL => Settings.Current.Links.StoreApp;
        public static string ANDROID_STORE_NERITH_URL => Settings.Current.Links.StorePublisher;
        public static string PRIVACY_POLICY_URL => Settings.Current.Links.PrivacyPolicy;
    }

    public static class ServerMessage
    {
        public const int APP_ID = 6;
        public const int MARGIN = 40;
        public const int WINDOW_WIDTH = 900;
        public const int WINDOW_HEIGHT = 900;
        // Kept with its group although no dialog uses it: the message's title is 55.
        public const int TITLE_FONT_SIZE = 50;
        public const int TEXT_FONT_SIZE = 40;
        public const int BUTTON_WIDTH = 425;
        public const int BUTTON_HEIGHT = 120;
        public const int BUTTON_FONT_SIZE = 40;
        public const int TEXTURE_SIZE = 140;
        public const int APP_SECTION_HEIGHT = 170;
    }
}

using P = MemoGrid.Config.GameConsts.Prefs;
using A = MemoGrid.Config.GameConsts.Pref;

namespace MemoGrid.Config;

/// Every key the game keeps in the preference store, with its type and its owner, the part
/// of the game that writes it. Code reads and writes the store through these entries; a new
/// key is one more entry here. The texts and types are what players' stores already hold:
/// a renamed key would lose a player's records.
public static class StoredKeys
{
    // Filled by the entries below, in the order they stand.
    private static readonly List<StoredKey> sAll = [];

    /// 1 = sound on, −1 = off; any other value reads as on and is written back as 1.
    public static readonly IntKey Sound = Int(A.SOUND, "GameManager");
    /// Application starts, counted once per run before the first screen.
    public static readonly IntKey AppStartedCount = Int(A.APP_STARTED_COUNT, "DialogRules");
    /// 1 once the data-usage notice was closed or its details opened.
    public static readonly IntKey AfterFirstRun = Int("afterFirstRun", "DataUsageInfo");
    /// 1 once the rate prompt was answered with Cancel or Rate.
    public static readonly IntKey RateAppShown = Int(A.RATE_APP_SHOWN, "RateApp");
    /// The last server message answered with Cancel, View or one of its apps.
    public static readonly IntKey ServerMessageId = Int(A.SERVER_MESSAGE_ID, "ServerMessage");
    /// Non-zero while the message in <see cref="ServerMessagePostponeId"/> is put off with Later.
    public static readonly IntKey ServerMessagePostpone = Int(A.SERVER_MESSAGE_POSTPONE, "ServerMessage");
    public static readonly IntKey ServerMessagePostponeId = Int(A.SERVER_MESSAGE_POSTPONE_ID, "ServerMessage");

    /// The options screen's choices. Missing means never set: the settings file's value holds.
    /// Sound effects' volume in percent, 0 to 100 in steps of 10.
    public static readonly IntKey Volume = Int("options_volume", Owners.Options);
    /// <see cref="Config.Motion"/> as its number.
    public static readonly IntKey Motion = Int("options_motion", Owners.Options);
    /// <see cref="KeySettings.HintBlock"/> as its number.
    public static readonly IntKey Hints = Int("options_hints", Owners.Options);
    /// <see cref="GridShow"/> as its number.
    public static readonly IntKey Grid = Int("options_grid", Owners.Options);
    /// <see cref="Config.Theme"/> as its number.
    public static readonly IntKey Theme = Int("options_theme", Owners.Options);
    /// 1 = the game fills the screen, 0 = in a window.
    public static readonly IntKey FullScreen = Int("options_fullscreen", Owners.Options);
    /// How the next games are played: <see cref="Config.PlayStyle"/> as its number (never the timed
    /// test, which is started, not chosen), with the fixed show time in milliseconds and the
    /// held tile count (0 = adapting) kept apart, so each stays when the style changes.
    public static readonly IntKey PlayStyle = Int("options_play_style", Owners.Options);
    public static readonly IntKey ShowMilliseconds = Int("options_show_ms", Owners.Options);
    public static readonly IntKey HeldCount = Int("options_held_count", Owners.Options);
    /// The window's place and size in pixels when it last closed, for the next start.
    public static readonly IntKey WindowX = Int("window_x", Owners.Options);
    public static readonly IntKey WindowY = Int("window_y", Owners.Options);
    public static readonly IntKey WindowWidth = Int("window_width", Owners.Options);
    public static readonly IntKey WindowHeight = Int("window_height", Owners.Options);

    /// Each mode's records, written by the game's end.
    public static readonly ModeKeys SingleDigit = Mode(P.SD_Highscore, P.SD_GamesPlayedCount, P.SD_LastNumberCount,
        P.SD_PrevGamesScore, P.SD_PrevScoreAverage, P.SD_PrevImprovement);
    public static readonly ModeKeys DoubleDigit = Mode(P.DD_Highscore, P.DD_GamesPlayedCount, P.DD_LastNumberCount,
        P.DD_PrevGamesScore, P.DD_PrevScoreAverage, P.DD_PrevImprovement);

    public static IReadOnlyList<StoredKey> All => sAll;

    private static class Owners
    {
        public const string Options = "PlayerOptions";
    }

    /// The records of the single-digit mode, or of the double-digit one.
    public static ModeKeys ForMode(bool singleDigit) => singleDigit ? SingleDigit : DoubleDigit;

    private static IntKey Int(string name, string owner) => Add(new IntKey(name, owner));

    private static FloatKey Float(string name, string owner) => Add(new FloatKey(name, owner));

    private static T Add<T>(T key) where T : StoredKey
    {
        sAll.Add(key);
        return key;
    }

    private static ModeKeys Mode(string highscore, string played, string lastCount, string scorePrefix, string average, string improvement)
    {
        const string owner = "GameController";
        var highscoreKey = Int(highscore, owner);
        var playedKey = Int(played, owner);
        var lastCountKey = Int(lastCount, owner);
        var scores = new IntKey[P.MaxSavedPrevGamesScore + 1];
        string[] scoreNames = P.PrevGamesScoreKeys(scorePrefix);
        for (int i = 0; i < scores.Length; i++) scores[i] = Int(scoreNames[i], owner);
        return new ModeKeys(highscoreKey, playedKey, lastCountKey, scores, Float(average, owner), Float(improvement, owner));
    }
}

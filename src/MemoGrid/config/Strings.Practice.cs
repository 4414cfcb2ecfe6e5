namespace MemoGrid.Config;

// The ways of play: the practice screen, and what a practice game says on the game screen.
public static partial class Strings
{
    public const string Practice = "Practice";
    public const string OptionWay = "Way of play";
    public const string WayRule = "The game's rule";
    public const string WayStudy = "Study until first touch";
    public const string WayFixed = "Fixed show time";
    public const string OptionShowTime = "Show time";
    public const string ShowTimeValue = "{0} ms";
    public const string OptionTileCount = "Tile count";
    public const string TilesAdapt = "Adapts";
    public const string TilesHeld = "Held";
    public const string OptionHeldAt = "Held at";
    public const string HeldTiles = "{0} tiles";
    public const string PracticeNote =
        "Only games played by the game's rule count toward your records. A practice game leaves the best score, " +
        "the recent scores, the average and the next game's tile count as they were.";

    /// The options screen's short names of the way chosen.
    public const string PracticeOff = "Off";
    public const string PracticeShortStudy = "Study";
    public const string PracticeShortShown = "{0} ms";
    public const string PracticeShortShownHeld = "{0} ms, {1} tiles";

    /// The game screen's top line while a practice way is played.
    public const string PracticeStudy = "Practice: study until first touch";
    public const string PracticeShown = "Practice: numbers shown {0} ms";
    public const string PracticeShownHeld = "Practice: numbers shown {0} ms, {1} tiles";
    public const string PracticeNotCounted = "This practice game does not count toward the records";
    public const string PracticeBest = "Best in this way of play: <color=#19c131ff><b>{0}</b></color>";
}

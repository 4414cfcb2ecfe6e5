namespace MemoGrid.App;

/// One round of a finished game as the history's rounds table keeps it.
/// <param name="Round">Its number in the game, from 1.</param>
/// <param name="Tiles">How many tiles it had.</param>
/// <param name="ShowMilliseconds">How long its numbers showed: the game's show time, or, when
/// studying, the time from the numbers showing to the first touch.</param>
/// <param name="Won">Every tile was touched in order.</param>
/// <param name="FirstTouchMilliseconds">From the numbers hiding (when studying, the first touch)
/// to the first touch; null when nothing was touched.</param>
/// <param name="LastTouchMilliseconds">The same to the round's last touch; null when nothing was touched.</param>
/// <param name="Touches">The numbers touched, in order.</param>
public readonly record struct PlayedRound(
    int Round,
    int Tiles,
    int ShowMilliseconds,
    bool Won,
    int? FirstTouchMilliseconds,
    int? LastTouchMilliseconds,
    RoundTouches Touches);

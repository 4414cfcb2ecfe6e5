namespace MemoGrid.Config;

/// One mode's records: the same six kinds of key under the prefix "sd_" or "dd_".
/// <see cref="PrevGamesScore"/> holds the recent scores, position 0 the latest finished game,
/// up to <see cref="GameConsts.Prefs.MaxSavedPrevGamesScore"/>.
public sealed record ModeKeys(IntKey Highscore, IntKey GamesPlayedCount, IntKey LastNumberCount,
    IReadOnlyList<IntKey> PrevGamesScore, FloatKey PrevScoreAverage, FloatKey PrevImprovement);

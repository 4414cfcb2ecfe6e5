namespace MemoGrid.App;

/// One entry of <see cref="GameHistory.ReadRounds"/>: a round and the game it belongs to.
/// <param name="GameId">The game's row in the file; 0 for a game not yet committed.</param>
/// <param name="First">The first entry of its game: the game's own figures begin here.</param>
/// <param name="Round">The round; null for a game whose rounds the file does not hold.</param>
public readonly record struct HistoryRound(FinishedGame Game, long GameId, bool First, PlayedRound? Round);

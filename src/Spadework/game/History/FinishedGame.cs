using Spadework.Game.Expert;

namespace Spadework.Game.History;

/// <summary>
/// One finished game as the history keeps it: when it ended, your total, your place (1 to 4), your bids made and
/// missed, the opponents' level (Standard for games kept before the level was), and whether a move was taken
/// back in it (Undo; games kept before Undo was were played without). <see cref="Game"/> tells the game apart (see
/// <see cref="Play.GameState.Id"/>), so a game counted once is never counted again; older entries have none.
/// </summary>
public readonly record struct FinishedGame(DateTimeOffset Date, double Total, int Place, int BidsMade, int BidsMissed, PlayLevel Level = PlayLevel.Standard, bool Undone = false, int? Game = null);

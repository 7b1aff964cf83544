namespace Spadework.Game;

/// <summary>Where a game stands, as the game itself sets it at each of its steps.</summary>
public enum TablePhase
{
    /// <summary>No game runs: the main menu (also the frame between a restart's old game and its new one).</summary>
    Menu,

    /// <summary>A round's cards are dealt, laid out and turned up; nobody bids yet.</summary>
    Dealing,

    /// <summary>A bot bids, or the pause after a bid runs.</summary>
    Bidding,

    /// <summary>The bid panel waits for the user's bid.</summary>
    UserBid,

    /// <summary>A trick is under way and the user waits: a bot is to play, or the pause after a card runs.</summary>
    BotTurn,

    /// <summary>The user is to play one of the cards in <see cref="TableState.Playable"/>.</summary>
    UserTurn,

    /// <summary>Four cards lie on the table, then are swept to their winner, until the next trick's lead.</summary>
    Collecting,

    /// <summary>Rounds 1 to 4 have ended: the score panel, until its continue deals the next round.</summary>
    BetweenRounds,

    /// <summary>The fifth round has ended: the winner panel.</summary>
    GameOver,
}

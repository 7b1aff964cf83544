namespace Spadework.Game;

/// <summary>The pace of a round, in seconds: every wait and every move of the table in one place.</summary>
public static class TableTimings
{
    /// <summary>Between two cards laid face down in the deal.</summary>
    public const float DealCard = 0.01f;

    /// <summary>Between two of the user's cards turned face up.</summary>
    public const float TurnUpCard = 0.02f;

    /// <summary>After each bid, before the next seat bids.</summary>
    public const float AfterBid = 0.5f;

    /// <summary>A card's move in play: to its seat's place on the table, sinking out of play, closing up a hand.</summary>
    public const float CardMove = 0.1f;

    /// <summary>After a card lands, before the turn passes.</summary>
    public const float AfterPlay = 1f;

    /// <summary>After the fourth card, before the trick is swept to its winner.</summary>
    public const float BeforeCollect = 0.5f;

    /// <summary>The sweep of a trick's cards to the winner.</summary>
    public const float CollectMove = 0.5f;

    /// <summary>From the start of the sweep until the winner leads the next trick.</summary>
    public const float NextLead = 1f;

    /// <summary>After the thirteenth trick, before the round is scored.</summary>
    public const float RoundEnd = 0.6f;

    /// <summary>One fade of the turn indicator's endless blink.</summary>
    public const float TurnBlink = 1f;
}

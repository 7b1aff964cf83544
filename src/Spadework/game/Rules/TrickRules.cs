namespace Spadework.Game.Rules;

/// <summary>Which part of a hand may be played.</summary>
public enum PlayableCards
{
    WholeHand,
    LedSuit,
    Spades,
}

/// <summary>The rules of one trick: following suit, spades as trump, and which card is winning.</summary>
public static class TrickRules
{
    /// <summary>
    /// Follow suit; when void in the led suit, play a spade if holding one; otherwise anything.
    /// The leader may play anything.
    /// </summary>
    public static PlayableCards Playable(bool leads, int cardsOfLedSuit, int spades)
    {
        if (leads) return PlayableCards.WholeHand;
        if (cardsOfLedSuit > 0) return PlayableCards.LedSuit;
        if (spades > 0) return PlayableCards.Spades;
        return PlayableCards.WholeHand;
    }

    /// <summary>
    /// Whether <paramref name="card"/> takes over from the card now winning the trick: a higher spade beats a
    /// spade; against any other suit, a higher card of that suit or any spade does.
    /// </summary>
    public static bool Beats(CardFace card, CardFace winning)
    {
        if (winning.Suit == CardType.Spade)
            return card.Suit == CardType.Spade && card.Value > winning.Value;
        return (card.Suit == winning.Suit && card.Value > winning.Value) || card.Suit == CardType.Spade;
    }

    /// <summary>Index, in play order, of the card that wins a complete trick.</summary>
    public static int Winner(IReadOnlyList<CardFace> plays)
    {
        int best = 0;
        for (int i = 1; i < plays.Count; i++)
            if (Beats(plays[i], plays[best])) best = i;
        return best;
    }
}

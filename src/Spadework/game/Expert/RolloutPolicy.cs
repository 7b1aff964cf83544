namespace Spadework.Game.Expert;

/// <summary>
/// How every seat plays in a rollout: quick, and better than the bots' rule. Leading, a seat cashes a card that
/// is the highest left of its suit, else leads low from a suit drawn at random (spades last). Following, it
/// takes the trick as cheaply as it can: the last seat with its lowest winning card, an earlier one with its
/// highest card of the suit led or its lowest winning spade; a seat that cannot win throws its lowest card,
/// keeping its spades.
/// </summary>
public static class RolloutPolicy
{
    public static int Choose(in RoundModel model, ref DecisionRandom random)
    {
        ulong legal = model.Legal();
        if (CardBits.Count(legal) == 1) return CardBits.Lowest(legal);
        return model.Leads ? Lead(model, legal, ref random) : Follow(model, legal);
    }

    /// <summary>Plays the round out to its end.</summary>
    public static void PlayOut(ref RoundModel model, ref DecisionRandom random)
    {
        while (!model.IsOver) model.Play(Choose(model, ref random));
    }

    private static int Lead(in RoundModel model, ulong hand, ref DecisionRandom random)
    {
        ulong left = CardBits.Deck & ~model.Played;
        Span<int> suits = stackalloc int[3];
        int n = 0;
        for (int suit = 1; suit < 4; suit++)
        {
            ulong mine = hand & CardBits.Suit(suit);
            if (mine == 0) continue;
            int top = CardBits.Highest(mine);
            if (CardBits.Highest(left & CardBits.Suit(suit)) == top) return top;
            suits[n++] = suit;
        }
        ulong spades = hand & CardBits.Spades;
        if (spades != 0 && CardBits.Highest(left & CardBits.Spades) == CardBits.Highest(spades)) return CardBits.Highest(spades);
        if (n == 0) return CardBits.Lowest(spades);
        return CardBits.Lowest(hand & CardBits.Suit(suits[random.Below(n)]));
    }

    private static int Follow(in RoundModel model, ulong legal)
    {
        ulong winners = model.Winners(legal);
        if (winners == 0) return CardBits.LowestDiscard(legal);
        ulong ofLed = winners & CardBits.Suit(model.LedSuit);
        bool last = model.TrickSize == RoundModel.Seats - 1;
        if (ofLed != 0) return last ? CardBits.Lowest(ofLed) : CardBits.Highest(ofLed);
        return CardBits.Lowest(winners);
    }
}

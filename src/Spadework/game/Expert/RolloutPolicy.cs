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
        if (CardSet.Count(legal) == 1) return CardSet.Lowest(legal);
        return model.Leads ? Lead(model, legal, ref random) : Follow(model, legal);
    }

    /// <summary>Plays the round out to its end.</summary>
    public static void PlayOut(ref RoundModel model, ref DecisionRandom random)
    {
        while (!model.IsOver) model.Play(Choose(model, ref random));
    }

    private static int Lead(in RoundModel model, ulong hand, ref DecisionRandom random)
    {
        ulong left = CardSet.Deck & ~model.Played;
        Span<int> suits = stackalloc int[3];
        int n = 0;
        for (int suit = 1; suit < 4; suit++)
        {
            ulong mine = hand & CardSet.Suit(suit);
            if (mine == 0) continue;
            int top = CardSet.Highest(mine);
            if (CardSet.Highest(left & CardSet.Suit(suit)) == top) return top;
            suits[n++] = suit;
        }
        ulong spades = hand & CardSet.Spades;
        if (spades != 0 && CardSet.Highest(left & CardSet.Spades) == CardSet.Highest(spades)) return CardSet.Highest(spades);
        if (n == 0) return CardSet.Lowest(spades);
        return CardSet.Lowest(hand & CardSet.Suit(suits[random.Below(n)]));
    }

    private static int Follow(in RoundModel model, ulong legal)
    {
        ulong winners = model.Winners(legal);
        if (winners == 0) return CardSet.LowestDiscard(legal);
        ulong ofLed = winners & CardSet.Suit(model.LedSuit);
        bool last = model.TrickSize == RoundModel.Seats - 1;
        if (ofLed != 0) return last ? CardSet.Lowest(ofLed) : CardSet.Highest(ofLed);
        return CardSet.Lowest(winners);
    }
}

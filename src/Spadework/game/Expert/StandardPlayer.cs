using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>The bots' own rules on the pure model: <see cref="BotBidRule"/> and <see cref="BotCardRule"/>, drawing from a given generator.</summary>
public static class StandardPlayer
{
    public static int Bid(ulong hand)
    {
        var bySuit = new IReadOnlyList<int>[4];
        for (int t = 0; t < 4; t++) bySuit[t] = CardSet.Faces(hand & CardSet.Suit(t)).Select(f => f.Value).ToList();
        return BotBidRule.Bid(bySuit);
    }

    public static CardFace Card(in RoundModel model, ref DecisionRandom random)
    {
        ulong hand = model.Hands[model.Turn];
        if (model.Leads) return Any(hand, ref random);
        ulong led = hand & CardSet.Suit(model.LedSuit);
        ulong spades = hand & CardSet.Spades;
        var choice = BotCardRule.Follow(
            (CardType)model.LedSuit,
            led != 0 ? CardSet.Face(CardSet.Highest(led)).Value : null,
            spades != 0 ? CardSet.Face(CardSet.Highest(spades)).Value : null,
            CardSet.Face(model.WinningCard));
        return choice switch
        {
            BotChoice.HighestOfLedSuit => CardSet.Face(CardSet.Highest(led)),
            BotChoice.LowestOfLedSuit => CardSet.Face(CardSet.Lowest(led)),
            BotChoice.HighestSpade => CardSet.Face(CardSet.Highest(spades)),
            BotChoice.LowestSpade => CardSet.Face(CardSet.Lowest(spades)),
            _ => Any(hand, ref random),
        };
    }

    private static CardFace Any(ulong hand, ref DecisionRandom random)
    {
        int pick = random.Below(CardSet.Count(hand));
        for (; pick > 0; pick--) hand &= hand - 1;
        return CardSet.Face(CardSet.Lowest(hand));
    }
}

/*
 * Reads suit lists and top values out of bit sets for the bot rules, then turns the chosen
 * category back into a card of the hand; only the caller's generator changes, when a card is drawn
 * at random.
 */
using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>The bots' own rules on the pure model: <see cref="BotBidRule"/> and <see cref="BotCardRule"/>, drawing from a given generator.</summary>
public static class StandardPlayer
{
    public static int Bid(ulong hand)
    {
        // Indexed by suit number; a suit the hand lacks gives an empty list, not null.
        var bySuit = new IReadOnlyList<int>[4];
        for (int t = 0; t < 4; t++) bySuit[t] = CardBits.Faces(hand & CardBits.Suit(t)).Select(f => f.Value).ToList();
        return BotBidRule.Bid(bySuit);
    }

    public static CardFace Card(in RoundModel model, ref DecisionRandom random)
    {
        ulong hand = model.Hands[model.Turn];
        if (model.Leads) return Any(hand, ref random);
        ulong led = hand & CardBits.Suit(model.LedSuit);
        ulong spades = hand & CardBits.Spades;
        // Null tells the rule that the hand has none of that suit, and keeps Highest from being
        // asked about an empty set.
        var choice = BotCardRule.Follow(
            (CardType)model.LedSuit,
            led != 0 ? CardBits.Face(CardBits.Highest(led)).Value : null,
            spades != 0 ? CardBits.Face(CardBits.Highest(spades)).Value : null,
            CardBits.Face(model.WinningCard));
        return choice switch
        {
            BotChoice.HighestOfLedSuit => CardBits.Face(CardBits.Highest(led)),
            BotChoice.LowestOfLedSuit => CardBits.Face(CardBits.Lowest(led)),
            BotChoice.HighestSpade => CardBits.Face(CardBits.Highest(spades)),
            BotChoice.LowestSpade => CardBits.Face(CardBits.Lowest(spades)),
            _ => Any(hand, ref random),
        };
    }

    private static CardFace Any(ulong hand, ref DecisionRandom random)
    {
        int pick = random.Below(CardBits.Count(hand));
        // Each pass clears the lowest set bit: with bits 2, 5 and 9 and a pick of 2, bits 2 and 5
        // go and 9 is played.
        for (; pick > 0; pick--) hand &= hand - 1;
        return CardBits.Face(CardBits.Lowest(hand));
    }
}

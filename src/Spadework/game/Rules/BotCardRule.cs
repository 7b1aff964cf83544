namespace Spadework.Game.Rules;

/// <summary>Which card a following bot plays.</summary>
public enum BotChoice
{
    /// <summary>Its highest card of the led suit.</summary>
    HighestOfLedSuit,

    /// <summary>Its lowest card of the led suit.</summary>
    LowestOfLedSuit,

    /// <summary>Its highest spade.</summary>
    HighestSpade,

    /// <summary>Its lowest spade.</summary>
    LowestSpade,

    /// <summary>Any card of the hand, each with the same chance.</summary>
    Random,
}

/// <summary>
/// How a bot follows: with the led suit, its highest card when that beats a winning card of the led suit,
/// else its lowest; void, its highest spade when its value beats the winning card's value (suits aside),
/// else its lowest spade; with neither, any card.
/// </summary>
public static class BotCardRule
{
    /// <param name="ledSuit">The suit led in the trick.</param>
    /// <param name="highestOfLedSuit">Value of the bot's highest card of the led suit; null when it holds none.</param>
    /// <param name="highestSpade">Value of the bot's highest spade; null when it holds none.</param>
    /// <param name="winning">The card now winning the trick.</param>
    public static BotChoice Follow(CardType ledSuit, int? highestOfLedSuit, int? highestSpade, CardFace winning)
    {
        if (highestOfLedSuit is int led)
        {
            if (winning.Suit == ledSuit && winning.Value < led) return BotChoice.HighestOfLedSuit;
            return BotChoice.LowestOfLedSuit;
        }
        if (highestSpade is int spade)
            return winning.Value < spade ? BotChoice.HighestSpade : BotChoice.LowestSpade;
        return BotChoice.Random;
    }
}

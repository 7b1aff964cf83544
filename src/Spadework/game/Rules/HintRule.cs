namespace Spadework.Game.Rules;

/// <summary>
/// What the bots' rule would play in the user's place. Where that rule draws at random (a lead, or holding neither
/// the led suit nor a spade) there is no one card to suggest: the hint is "any card". It never draws a number.
/// </summary>
public static class HintRule
{
    /// <param name="suits">The hand by suit, indexed by <see cref="CardType"/>, each from the highest value down.</param>
    /// <param name="leads">The user leads the trick.</param>
    /// <param name="ledSuit">The suit led (ignored when leading).</param>
    /// <param name="winning">The card now winning the trick (ignored when leading).</param>
    /// <returns>The card the rule plays, or null for "any card".</returns>
    public static CardFace? Card(IReadOnlyList<IReadOnlyList<CardFace>> suits, bool leads, CardType ledSuit, CardFace winning)
    {
        if (leads) return null;
        var led = suits[(int)ledSuit];
        var spades = suits[(int)CardType.Spade];
        return BotCardRule.Follow(ledSuit, led.Count > 0 ? led[0].Value : null, spades.Count > 0 ? spades[0].Value : null, winning) switch
        {
            BotChoice.HighestOfLedSuit => led[0],
            BotChoice.LowestOfLedSuit => led[^1],
            BotChoice.HighestSpade => spades[0],
            BotChoice.LowestSpade => spades[^1],
            _ => null,
        };
    }
}

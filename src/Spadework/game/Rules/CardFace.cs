namespace Spadework.Game.Rules;

/// <summary>A card's suit and value (2 to 14, ace high), without the scene object around it.</summary>
public readonly record struct CardFace(CardType Suit, int Value)
{
    private static readonly char[] SuitLetters = { 'S', 'H', 'C', 'D' };

    /// <summary>Suit letter and value, for example "S14" or "H2".</summary>
    public override string ToString() => SuitLetters[(int)Suit] + NumberText.Integer(Value);
}

namespace Spadework.Game;

/// <summary>A card's suit; the values index a seat's <c>AllCardLists</c>. Spades are always trump.</summary>
public enum CardType
{
    Spade = 0,
    Heart = 1,
    Club = 2,
    Diamond = 3,
}

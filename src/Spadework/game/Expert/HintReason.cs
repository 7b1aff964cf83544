using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>A short reason for a suggested card, where one is plain.</summary>
public static class HintReason
{
    public const string TakesTheTrick = "takes the trick";
    public const string BidIsMade = "your bid is made";
    public const string KeepsSpades = "keeps your spades";

    /// <returns>The reason, or null where none is plain.</returns>
    public static string? For(SeatView view, CardFace card)
    {
        var position = view.Public;
        int index = CardBits.Index(card);
        if (!position.Leads && (position.Winners(CardBits.Bit(index)) != 0)) return TakesTheTrick;
        if (view.Bids[view.Seat] > 0 && view.TakenBy(view.Seat) >= view.Bids[view.Seat]) return BidIsMade;
        if (position.Leads && card.Suit != CardType.Spade && (view.Hand & CardBits.Spades) != 0) return KeepsSpades;
        return null;
    }
}

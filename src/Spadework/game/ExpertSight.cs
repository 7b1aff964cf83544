using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Game;

/// <summary>
/// What a seat has seen of the running round, for the Expert engine and the hint: taken from the game's value
/// (its hand, the bids, every card played and by whom, so also the suits each seat has shown it lacks). Only a
/// game continued from a file of the older kind, until its next deal, has no value for its round: its view is
/// read from the table, with the voids shown since it continued.
/// </summary>
public static class ExpertSight
{
    private static readonly int[] Lacks = new int[RoundModel.Seats];

    /// <summary>A new deal: nothing seen yet.</summary>
    internal static void Clear() => Array.Clear(Lacks);

    /// <summary>A card played; <paramref name="led"/> is the suit led, or null for the lead itself.</summary>
    internal static void Saw(int seat, CardFace card, CardType? led)
    {
        if (led is not CardType suit || card.Suit == suit) return;
        Lacks[seat] |= 1 << (int)suit;
        if (card.Suit != CardType.Spade) Lacks[seat] |= 1 << (int)CardType.Spade;
    }

    /// <summary>The view of <paramref name="seat"/> at the table as it stands.</summary>
    public static SeatView ViewFor(int seat)
    {
        var game = ZebGameManager.instance;
        if (game.State is { Round: { Score: null } round } state)
        {
            var plays = round.Plays.Select(p => new SeatPlay(p.Seat, p.Card)).ToArray();
            return new SeatView(seat, round.Number, state.Hand(seat).ToArray(), round.Bids.ToArray(), round.Start, plays);
        }
        return ViewFromTable(game, seat);
    }

    private static SeatView ViewFromTable(ZebGameManager game, int seat)
    {
        var bids = new int[RoundModel.Seats];
        var taken = new int[RoundModel.Seats];
        ulong held = 0;
        for (int s = 0; s < RoundModel.Seats; s++)
        {
            var player = game.players[s].GetRequiredComponent<PlayerManager>();
            bids[s] = (int)player.myBid;
            taken[s] = (int)player.myBidPoint;
            foreach (var card in player.myCards) held |= CardBits.Bit(CardBits.Index(Card.Of(card).Face));
        }
        var table = new List<SeatPlay>(game.throwedCardList.Count);
        foreach (var card in game.throwedCardList)
        {
            var face = Card.Of(card).Face;
            held |= CardBits.Bit(CardBits.Index(face));
            table.Add(new SeatPlay(Card.Of(card).Owner.playerId, face));
        }
        var hand = game.players[seat].GetRequiredComponent<PlayerManager>().myCards.Select(c => Card.Of(c).Face).ToArray();
        // Every card not in a hand or on the table went in a trick all four seats saw.
        var gone = CardBits.Faces(CardBits.Deck & ~held);
        return new SeatView(seat, ZebGameManager.gameRound, hand, bids, taken, gone, Lacks, ZebGameManager.firstPlayerToThrowCard, table);
    }
}

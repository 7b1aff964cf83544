using System.Globalization;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Tests.Game.Expert;

/// <summary>
/// Builds a round at a chosen position: the hands held now, the trick on the table, and earlier tricks given only
/// by their suits and winners. Every earlier trick is four cards of its suit, the winner's the highest, so the
/// history shows no void; the round is replayed through <see cref="KnownRound"/>, which refuses an illegal card.
/// </summary>
internal static class Positions
{
    public static CardFace Card(string text)
    {
        var suit = text[0] switch
        {
            'S' => CardType.Spade,
            'H' => CardType.Heart,
            'C' => CardType.Club,
            'D' => CardType.Diamond,
            _ => throw new ArgumentException(text),
        };
        return new CardFace(suit, int.Parse(text[1..], CultureInfo.InvariantCulture));
    }

    public static List<CardFace> Cards(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card).ToList();

    /// <param name="held">The four hands now, by seat.</param>
    /// <param name="table">The current trick so far, leader first, as "seat:card".</param>
    /// <param name="earlierSuits">One letter per earlier trick: its suit.</param>
    /// <param name="winners">The winner of each earlier trick.</param>
    public static KnownRound Build(string[] held, string table, string earlierSuits, int[] winners, int firstLeader, int[] bids)
    {
        var now = held.Select(Cards).ToArray();
        var onTable = table.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => new SeatPlay(p[0] - '0', Card(p[2..]))).ToList();
        var seen = now.SelectMany(h => h).Concat(onTable.Select(p => p.Card)).ToHashSet();
        var pool = new Dictionary<CardType, List<CardFace>>();
        foreach (CardType suit in Enum.GetValues<CardType>())
            pool[suit] = Enumerable.Range(2, 13).Select(v => new CardFace(suit, v)).Where(c => !seen.Contains(c)).OrderByDescending(c => c.Value).ToList();

        var start = now.Select(h => new List<CardFace>(h)).ToArray();
        foreach (var play in onTable) start[play.Seat].Add(play.Card);
        var history = new List<SeatPlay>();
        int leader = firstLeader;
        for (int t = 0; t < earlierSuits.Length; t++)
        {
            var suit = Card(earlierSuits[t] + "2").Suit;
            var cards = pool[suit];
            if (cards.Count < 4) throw new ArgumentException($"not enough {suit} for trick {t + 1}");
            var trick = new CardFace[4];
            trick[winners[t]] = cards[0];
            int next = 1;
            for (int s = 0; s < 4; s++)
                if (s != winners[t]) trick[s] = cards[next++];
            cards.RemoveRange(0, 4);
            for (int k = 0; k < 4; k++)
            {
                int seat = (leader + k) % 4;
                start[seat].Add(trick[seat]);
                history.Add(new SeatPlay(seat, trick[seat]));
            }
            leader = winners[t];
        }
        if (pool.Values.Any(p => p.Count > 0)) throw new ArgumentException("cards left over: the earlier tricks do not account for every card played");

        var round = new KnownRound(1, start, firstLeader);
        for (int s = 0; s < 4; s++) round.Bid(s, bids[s]);
        foreach (var play in history.Concat(onTable))
        {
            if (round.Turn != play.Seat) throw new ArgumentException($"seat {play.Seat} is not to play");
            round.Play(play.Card);
        }
        return round;
    }
}

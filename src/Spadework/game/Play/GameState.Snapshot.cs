using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Game.Play;

/// <summary>The value as the table lays it out: the hands held now, the cards on the table, the score table.</summary>
public sealed partial record GameState
{
    /// <summary>
    /// Where the table stands after the last step, in the form the table is laid out from: each card keeps the
    /// drawing order the deal gave it (its place in the dealt hand, from 1), and the trick last taken is given
    /// while it is the one to look back at (not beside four cards on the table, which are taken at once).
    /// </summary>
    public SavedGame ToLayout()
    {
        var round = Round ?? throw new InvalidOperationException("no round dealt yet");
        var scored = ScoredRounds.ToArray();
        var totals = Totals;
        int leader = LeaderOf(round);
        if (round.Score != null)
        {
            var empty = new IReadOnlyList<CardFace>[Seats];
            var noOrders = new IReadOnlyList<int>[Seats];
            for (int s = 0; s < Seats; s++)
            {
                empty[s] = Array.Empty<CardFace>();
                noOrders[s] = Array.Empty<int>();
            }
            return new SavedGame(SavedGame.CurrentVersion, Seed, Draws, round.Number, round.Start, leader, true,
                empty, noOrders, Array.Empty<TablePlay>(), new int[Seats], new int[Seats], scored, totals);
        }

        var hands = new IReadOnlyList<CardFace>[Seats];
        var orders = new IReadOnlyList<int>[Seats];
        for (int s = 0; s < Seats; s++)
        {
            hands[s] = HandOf(round, s);
            orders[s] = hands[s].Select(c => DealtOrder(round, s, c)).ToArray();
        }
        var table = TableOf(round).Select(p => new TablePlay(p.Seat, p.Card, DealtOrder(round, p.Seat, p.Card))).ToArray();
        var last = round.Collected > 0 && table.Length < Seats ? LastTaken : null;
        return new SavedGame(SavedGame.CurrentVersion, Seed, Draws, round.Number, round.Start, leader, false,
            hands, orders, table, round.Bids.ToArray(), TricksOf(round), scored, totals, last);
    }

    private static int DealtOrder(RoundState round, int seat, CardFace card) => round.Deal[seat].IndexOf(card) + 1;
}

using Spadework.Engine.Platform;
using Spadework.Game.Rules;

namespace Spadework.Game.Saving;

/// <summary>Takes a <see cref="SavedGame"/> from the table's own fields at a step boundary; reads only.</summary>
public static class GameCapture
{
    /// <param name="rounds">The rounds scored so far in this game (the fields keep only their totals).</param>
    /// <param name="scored">The running round has just been scored and is the last of <paramref name="rounds"/>.</param>
    public static SavedGame From(ZebGameManager game, IReadOnlyList<FinishedRound> rounds, bool scored, GameRandom random)
    {
        var seats = new PlayerManager[SavedGame.Seats];
        for (int s = 0; s < seats.Length; s++) seats[s] = game.Seat(s);
        var totals = seats.Select(p => p.myTotalBidPoint).ToArray();
        var none = new int[SavedGame.Seats];
        if (scored)
        {
            return new SavedGame(SavedGame.CurrentVersion, random.Seed, random.Draws, ZebGameManager.gameRound, game.randomlyChoosedPlayer,
                ZebGameManager.firstPlayerToThrowCard, true, seats.Select(_ => (IReadOnlyList<CardFace>)Array.Empty<CardFace>()).ToArray(),
                seats.Select(_ => (IReadOnlyList<int>)Array.Empty<int>()).ToArray(),
                Array.Empty<TablePlay>(), none, none, rounds.ToArray(), totals);
        }

        var hands = new IReadOnlyList<CardFace>[SavedGame.Seats];
        var orders = new IReadOnlyList<int>[SavedGame.Seats];
        var tricks = new int[SavedGame.Seats];
        var bids = new int[SavedGame.Seats];
        int held = 0;
        for (int s = 0; s < seats.Length; s++)
        {
            hands[s] = seats[s].myCards.Select(c => Card.Of(c).Face).ToArray();
            orders[s] = seats[s].myCards.Select(c => Card.Of(c).Renderer.SortingOrder).ToArray();
            held += hands[s].Count;
            tricks[s] = (int)seats[s].myBidPoint;
            bids[s] = (int)seats[s].myBid;
        }
        // Just dealt, the cards still have the drawing orders of the last round: the layout gives the new ones.
        if (bids.All(b => b == 0) && tricks.All(t => t == 0))
            for (int s = 0; s < seats.Length; s++) orders[s] = Enumerable.Range(1, hands[s].Count).ToArray();
        // After the last trick of a round its cards stay listed until the next deal, although collected.
        int onTable = 52 - SavedGame.Seats * tricks.Sum() - held;
        var list = game.throwedCardList ?? new List<Engine.Scene.GameObject>();
        var table = new List<TablePlay>(4);
        for (int i = Math.Max(0, list.Count - Math.Max(0, onTable)); i < list.Count; i++)
        {
            var card = Card.Of(list[i]);
            table.Add(new TablePlay(card.Owner.playerId, card.Face, card.Renderer.SortingOrder));
        }
        // Four cards on the table are taken at once when the game continues, and are then the trick last taken.
        var lastTrick = tricks.Sum() > 0 && table.Count < SavedGame.Seats ? game.LastTaken : null;
        return new SavedGame(SavedGame.CurrentVersion, random.Seed, random.Draws, ZebGameManager.gameRound, game.randomlyChoosedPlayer,
            ZebGameManager.firstPlayerToThrowCard, false, hands, orders, table, bids, tricks, rounds.ToArray(), totals, lastTrick);
    }
}

using System.Collections;
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Game.Rules;
using Spadework.Game.Saving;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>
/// Continuing a kept game: the fields, the hands, the table and the score table are put back as they stood after
/// the step the game was kept at, and the game goes on from there with the wait that followed that step. A game
/// kept while its deal was being laid out is laid out again; one kept with four cards on the table has that
/// trick collected at once, and that trick is then the one last taken.
/// </summary>
public sealed partial class ZebGameManager
{
    /// <summary>
    /// Starts continuing <paramref name="saved"/> on the next frame, once this manager's first run has made its lists;
    /// <paramref name="state"/> is the game's value, which the layout follows from (none for a file of the older kind).
    /// </summary>
    internal void Resume(SavedGame saved, Play.GameState? state)
    {
        State = state;
        continuedRounds = state == null ? saved.Rounds : null;
        StartSequence(ResumeAfterFirstRun(saved));
    }

    private IEnumerator ResumeAfterFirstRun(SavedGame saved)
    {
        yield return Wait.OneFrame;
        Debug.Log("Into ResumeGame = " + saved.Round);
        Engine.Random.Restore(saved.Seed, saved.Draws);
        gameRound = saved.Round;
        randomlyChoosedPlayer = saved.Start;
        firstPlayerToThrowCard = saved.Leader;
        currentPlayerIndex = saved.Start;
        currentPlayerTurn = players[saved.Start];
        LastTaken = saved.LastTrick;
        RestoreScoreTable(saved);

        if (saved.Scored)
        {
            RestoreScoredRound(saved);
            yield break;
        }

        for (int s = 0; s < SeatCount; s++)
        {
            var seat = Seat(s);
            foreach (var face in saved.Hands[s]) seat.SetMyCards(CardObject(face));
            seat.SortMyCards();
            seat.myBid = saved.Bids[s];
            seat.myBidPoint = saved.Tricks[s];
            seat.playerBidText.Text = NumberText.TricksOverBid(seat.myBidPoint, seat.myBid);
        }
        isUserPlacedBid = saved.Bids[0] != 0;

        int collected = saved.Collected;
        if (saved.BidsPlaced == 0 && collected == 0)
        {
            // Kept while the deal was laid out: the same cards are laid out again.
            TableModel.SetPhase(TablePhase.Dealing, turn: -1, leader: -1);
            StartSequence(SetCardToTable());
            yield break;
        }

        for (int t = 0; t < collected; t++)
        {
            topBottomPlayerCardStartPosition.X += HandGeometry.RowStep / 2f;
            leftRightPlayerCardStartPosition.Y -= HandGeometry.ColumnStep / 2f;
        }
        for (int s = 0; s < SeatCount; s++) LayOutKeptHand(s, collected, saved.Table.Any(p => p.Seat == s), saved.Orders[s]);
        foreach (var play in saved.Table) PutOnTable(CardObject(play.Card), play);
        TableEvents.RaiseTableRestored(this);

        if (collected == 0 && saved.Table.Count == 0)
        {
            // In the pause after the last bid kept.
            TableModel.SetPhase(TablePhase.Bidding, turn: (saved.Start + saved.BidsPlaced - 1) % SeatCount, leader: -1);
            yield return Wait.Seconds(TableTimings.AfterBid);
            StartSequence(ChooseBidsFrom(saved.BidsPlaced));
            yield break;
        }
        if (saved.Table.Count is > 0 and < 4)
        {
            // In the pause after the last card kept.
            TableModel.SetPhase(TablePhase.BotTurn, turn: currentPlayerIndex, leader: firstPlayerToThrowCard);
            yield return Wait.Seconds(TableTimings.AfterPlay);
            ChangeTurn();
            yield break;
        }
        if (saved.Table.Count == 4)
        {
            CollectAtOnce();
            collected++;
            TableEvents.RaiseTableRestored(this);
        }
        TableModel.SetPhase(TablePhase.Collecting, turn: -1, leader: firstPlayerToThrowCard);
        if (collected < HandSize)
        {
            currentPlayerIndex = firstPlayerToThrowCard;
            currentPlayerTurn = players[currentPlayerIndex];
            Invoke(nameof(StartThrowingCardToTable), TableTimings.NextLead);
            yield break;
        }
        yield return Wait.Seconds(TableTimings.RoundEnd);
        EndRound();
    }

    /// <summary>The rows of the scored rounds with their reasons, and the totals.</summary>
    private void RestoreScoreTable(SavedGame saved)
    {
        var scores = ScoreManager.instance;
        var running = new float[SeatCount];
        for (int r = 0; r < saved.Rounds.Count; r++)
        {
            var round = saved.Rounds[r];
            scores.history?.RoundScored(r + 1, made: round.Tricks[0] >= round.Bids[0]);
            for (int s = 0; s < SeatCount; s++)
            {
                running[s] += round.Scores[s];
                ScoreReasons.Write(scores, r + 1, s, round.Bids[s], round.Tricks[s], round.Scores[s], running[s]);
            }
            if (r + 1 == 5) continue;
            scores.scoreListArray[r].SetActive(true);
            for (int s = 0; s < SeatCount; s++) scores.Table.Score(r, s).Text = NumberText.Shortest(round.Scores[s]);
        }
        for (int s = 0; s < SeatCount; s++)
        {
            Seat(s).myTotalBidPoint = saved.Totals[s];
            scores.scoreTotalArray[s].Text = NumberText.Total(saved.Totals[s]);
        }
    }

    /// <summary>The round just scored: the score panel waits for the next round.</summary>
    private void RestoreScoredRound(SavedGame saved)
    {
        var last = saved.Rounds[^1];
        for (int s = 0; s < SeatCount; s++)
        {
            var seat = Seat(s);
            seat.myBid = last.Bids[s];
            seat.myBidPoint = last.Scores[s];
            seat.playerBidText.Text = "0/0";
        }
        isUserPlacedBid = true;
        RoundCompleted = true;
        TableModel.SetPhase(TablePhase.BetweenRounds, turn: -1, leader: -1);
        UIManager.instance.OpenForced(UIManager.instance.scorePanel);
    }

    /// <summary>A hand where the deal or the last close-up left it: the user's face up, the others face down.</summary>
    private void LayOutKeptHand(int s, int collected, bool playedThisTrick, IReadOnlyList<int> orders)
    {
        var seat = Seat(s);
        if (s == 0) CardGenerator.instance.ShowingSoon(seat.myCards);
        bool odd = s % 2 == 1;
        // A hand that has played is where its last close-up put it: centred on the stored start of that moment.
        int closedUpAt = playedThisTrick ? collected : collected - 1;
        Vector2 slot = odd ? HandGeometry.ColumnStart : HandGeometry.RowStart;
        Vector2 step = odd ? new Vector2(0f, -HandGeometry.ColumnStep) : new Vector2(HandGeometry.RowStep, 0f);
        if (closedUpAt >= 0)
        {
            for (int t = 0; t < closedUpAt; t++)
            {
                if (odd) slot.Y -= HandGeometry.ColumnStep / 2f;
                else slot.X += HandGeometry.RowStep / 2f;
            }
            if (odd) slot.Y -= HandGeometry.ColumnStep / 2f;
            else slot.X += HandGeometry.RowStep / 2f;
        }
        for (int i = 0; i < seat.myCards.Count; i++)
        {
            if (i > 0) slot = closedUpAt >= 0 ? slot + step : (odd ? new Vector2(0f, slot.Y - HandGeometry.ColumnStep) : new Vector2(slot.X + HandGeometry.RowStep, 0f));
            var cardObject = seat.myCards[i];
            cardObject.SetParent(players[s], worldPositionStays: false);
            cardObject.LocalPosition = new Vector3(slot.X, slot.Y, 0f);
            var card = Card.Of(cardObject);
            card.Renderer.Sprite = s == 0 ? card.cardSprite : CardGenerator.instance.backCardSprite;
            card.Renderer.SortingOrder = orders[i];
        }
    }

    /// <summary>A card of the trick where its seat plays it, face up; the winning card and the led suit follow the table.</summary>
    private void PutOnTable(GameObject cardObject, TablePlay play)
    {
        var seat = players[play.Seat];
        var card = Card.Of(cardObject);
        card.player = seat;
        cardObject.SetParent(seat, worldPositionStays: false);
        cardObject.LocalPosition = seat.GetRequiredComponent<PlayerManager>().myThrowedCardPosition;
        card.Renderer.Sprite = card.cardSprite;
        card.Renderer.SortingOrder = play.Order;
        if (throwedCardList.Count == 0)
        {
            firstPlayerThrowedCardType = card.cardType;
            highThrowedCard = cardObject;
        }
        else if (TrickRules.Beats(card.Face, Card.Of(highThrowedCard!).Face))
        {
            highThrowedCard = cardObject;
        }
        throwedCardList.Add(cardObject);
        // The seat that played last is still the one at turn: the turn passes when its card's pause ends.
        currentPlayerIndex = play.Seat;
        currentPlayerTurn = seat;
    }

    /// <summary>The trick on the table goes to its winner without the sweep; the winner leads next.</summary>
    private void CollectAtOnce()
    {
        Debug.Log("Into CollectKeptTrick");
        var winnerObject = Card.Of(highThrowedCard!).player!;
        var winner = winnerObject.GetRequiredComponent<PlayerManager>();
        topBottomPlayerCardStartPosition.X += HandGeometry.RowStep / 2f;
        leftRightPlayerCardStartPosition.Y -= HandGeometry.ColumnStep / 2f;
        ScoreManager.instance.IncrementBidPoint(winner);
        RememberTaken(winner.playerId);
        RecordCollect();
        TableEvents.RaiseTrickCollected(winner.playerId);
        var container = CardContainer();
        foreach (var cardObject in throwedCardList)
        {
            Card.Of(cardObject).Renderer.Sprite = null;
            if (container != null) cardObject.SetParent(container, worldPositionStays: false);
        }
        winner.playerBidText.Text = NumberText.TricksOverBid(winner.myBidPoint, winner.myBid);
        firstPlayerToThrowCard = winner.playerId;
        if (winner.myCards.Count > 0)
        {
            throwedCardList.Clear();
            highThrowedCard = null;
        }
        GameSteps.Raise(GameStep.TrickCollected);
    }
}

using System.Collections;
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>Dealing a round, laying the hands out face down and turning the user's cards up.</summary>
public sealed partial class ZebGameManager
{
    private const int SeatCount = 4;
    private const int HandSize = HandGeometry.HandSize;

    /// <summary>Deals the next round from a random seat and starts laying it out.</summary>
    public void DistributeCardsToPlayer()
    {
        gameRound += 1;
        Debug.Log("GAME ROUND = " + gameRound);
        LogLevelAtFirstDeal();
        ExpertSight.Clear();
        LastTaken = null;

        long drawsAtDeal = Engine.Random.Draws;
        var dealt = Play.Dealing.Deal(Engine.Random);
        int r = dealt.Start;
        randomlyChoosedPlayer = r;
        firstPlayerToThrowCard = r;
        currentPlayerIndex = r;
        currentPlayerTurn = players[r];
        Debug.Log("RandomPlayerIndex = " + r);
        TableModel.SetPhase(TablePhase.Dealing, turn: -1, leader: -1);

        Debug.Log("Random Card = " + CardObject(dealt.First).Name);
        for (int seat = 0; seat < SeatCount; seat++)
            foreach (var face in dealt.Hands[seat]) Seat(seat).SetMyCards(CardObject(face));

        for (int seat = 0; seat < SeatCount; seat++) Seat(seat).SortMyCards();
        TableEvents.RaiseHandsSorted(this);
        RecordDeal(r, drawsAtDeal, dealt.Hands);
        Saving.GameSteps.Raise(Saving.GameStep.Dealt);
        // The user's hand turns face up once the deal is laid out.
        CardGenerator.instance.ShowingSoon(Seat(0).myCards);
        StartSequence(SetCardToTable());
    }

    /// <summary>Lays the four hands out face down, one card at a time in deal order, 0.01 s apart.</summary>
    public IEnumerator SetCardToTable()
    {
        var screens = UIManager.instance;
        Debug.Log("SetCardToTable");
        screens.PlayEffect(screens.distributeCards);

        int s = randomlyChoosedPlayer;
        topBottomPlayerCardStartPosition = HandGeometry.RowStart;
        leftRightPlayerCardStartPosition = HandGeometry.ColumnStart;
        Vector2 h = topBottomPlayerCardStartPosition;
        Vector2 v = leftRightPlayerCardStartPosition;

        for (int i = 0; i < HandSize; i++)
        {
            for (int k = 0; k < SeatCount; k++)
            {
                Vector2 p = s % 2 == 1 ? v : h;
                var seat = players[s];
                var cardObject = Seat(s).myCards[i];
                // Local values are kept, so a card always lies in its seat's orientation.
                cardObject.SetParent(seat, worldPositionStays: false);
                cardObject.LocalPosition = new Vector3(p.X, p.Y, 0f);
                var card = Card.Of(cardObject);
                card.Renderer.Sprite = CardGenerator.instance.backCardSprite;
                card.Renderer.SortingOrder = DrawingOrder.HandCard(i);
                s = (s + 1) % SeatCount;
                yield return Wait.Seconds(TableTimings.DealCard);
            }
            h = new Vector2(h.X + HandGeometry.RowStep, 0f);
            v = new Vector2(0f, v.Y - HandGeometry.ColumnStep);
        }

        screens.sound.Stop();
        StartSequence(ShowUserCards());
    }

    /// <summary>Turns the user's cards face up, 0.02 s apart, then starts the bidding.</summary>
    public IEnumerator ShowUserCards()
    {
        var screens = UIManager.instance;
        screens.PlayEffect(screens.showUserCards);
        var hand = Seat(0).myCards;
        for (int i = 0; i < HandSize; i++)
        {
            var card = Card.Of(hand[i]);
            card.Renderer.Sprite = card.cardSprite;
            yield return Wait.Seconds(TableTimings.TurnUpCard);
        }
        StartSequence(StartChoosingBid());
    }
}

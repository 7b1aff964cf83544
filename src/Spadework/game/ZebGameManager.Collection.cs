using System.Collections;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>Sweeping a finished trick to its winner, the end of a round, and the reset when the table is left.</summary>
public sealed partial class ZebGameManager
{
    private const string CardContainerName = "AllCards";
    private const string CardGeneratorTag = "CardGeneratorParent";

    /// <summary>The trick last taken in the running round, for what keeps the game; none before the round's first trick is taken.</summary>
    public Saving.TakenTrick? LastTaken { get; private set; }

    /// <summary>The card object of a face, from the deck of this game.</summary>
    internal static GameObject CardObject(CardFace face) => CardGenerator.instance.totalCards[(int)face.Suit * HandSize + face.Value - 2];

    /// <summary>The four cards on the table, in play order, become the trick last taken by <paramref name="winner"/>.</summary>
    private void RememberTaken(int winner)
    {
        var plays = new Saving.TakenPlay[throwedCardList.Count];
        for (int i = 0; i < plays.Length; i++)
        {
            var card = Card.Of(throwedCardList[i]);
            plays[i] = new Saving.TakenPlay(card.Owner.playerId, card.Face);
        }
        LastTaken = new Saving.TakenTrick(plays, winner);
    }

    /// <summary>Collects the trick to the seat of the winning card; the winner leads next, or the round ends.</summary>
    public IEnumerator GiveHandsToPlayer()
    {
        yield return Wait.Seconds(TableTimings.BeforeCollect);
        Debug.Log("Into GiveHandsToPlayer");
        var winnerObject = Card.Of(highThrowedCard!).player!;
        var winner = winnerObject.GetRequiredComponent<PlayerManager>();

        topBottomPlayerCardStartPosition.X += HandGeometry.RowStep / 2f;
        leftRightPlayerCardStartPosition.Y -= HandGeometry.ColumnStep / 2f;

        var screens = UIManager.instance;
        screens.PlayEffect(screens.handsToPlayer);
        ScoreManager.instance.IncrementBidPoint(winner);
        RememberTaken(winner.playerId);
        RecordCollect();
        TableEvents.RaiseTrickCollected(winner.playerId);

        // The container stays the same while a trick travels: leaving the table ends these moves uncompleted.
        var container = CardContainer();
        foreach (var cardObject in throwedCardList)
        {
            var card = Card.Of(cardObject);
            Engine.Tweens.MoveWorld(cardObject, winnerObject.WorldPosition, TableTimings.CollectMove).OnComplete(() =>
            {
                card.Renderer.Sprite = null;
                if (container != null) cardObject.SetParent(container, worldPositionStays: false);
                winner.playerBidText.Text = NumberText.TricksOverBid(winner.myBidPoint, winner.myBid);
                TableEvents.RaiseTrickShown(winner.playerId);
            });
        }

        if (Debug.Writes) Debug.Log("MY CARD COUNT = " + winner.myCards.Count);
        if (winner.myCards.Count > 0)
        {
            ResetLocally();
            Saving.GameSteps.Raise(Saving.GameStep.TrickCollected);
            yield break;
        }

        Saving.GameSteps.Raise(Saving.GameStep.TrickCollected);
        Debug.Log("Show User Score Panel");
        yield return Wait.Seconds(TableTimings.RoundEnd);
        EndRound();
    }

    /// <summary>Scores the round: the score panel after rounds 1 to 4, the winner panel after the fifth.</summary>
    private static void EndRound()
    {
        TableModel.SetPhase(gameRound != 5 ? TablePhase.BetweenRounds : TablePhase.GameOver, turn: -1, leader: -1);
        if (gameRound != 5)
        {
            RoundCompleted = true;
            UIManager.instance.ShowUserScorePanel();
        }
        ScoreManager.instance.CountPlayerPoints();
        if (gameRound == 5) UIManager.instance.ShowWinnerPanel();
    }

    /// <summary>Lets the trick's winner lead the next trick, 1 s from now.</summary>
    private void ResetLocally()
    {
        Debug.Log("Into ResetLocally");
        firstPlayerToThrowCard = Card.Of(highThrowedCard!).Owner.playerId;
        currentPlayerIndex = firstPlayerToThrowCard;
        currentPlayerTurn = players[currentPlayerIndex];
        throwedCardList.Clear();
        highThrowedCard = null;
        // The trick is still on its way to the winner, who leads next.
        TableModel.SetPhase(TablePhase.Collecting, turn: -1, leader: firstPlayerToThrowCard);
        Invoke(nameof(StartThrowingCardToTable), TableTimings.NextLead);
    }

    /// <summary>
    /// The first active card container under the card generator, where the scene keeps it (after a reset the old one
    /// stays first until the end of the frame): found among the generator's children, not by walking the whole scene.
    /// </summary>
    private static GameObject? CardContainer()
    {
        var generator = CardGenerator.instance?.GameObject;
        if (generator == null) return null;
        for (int i = 0; i < generator.ChildCount; i++)
        {
            var child = generator.GetChild(i);
            if (child.Name == CardContainerName && child.ActiveInHierarchy) return child;
        }
        return null;
    }

    /// <summary>
    /// The active object tagged as the card generator's: the generator's own, known without walking the scene (the
    /// walk stays for a scene whose generator is elsewhere).
    /// </summary>
    private GameObject CardGeneratorObject()
    {
        var known = CardGenerator.instance?.GameObject;
        if (known is { IsAlive: true, ActiveInHierarchy: true } && known.Tag == CardGeneratorTag && known.Scene == GameObject.Scene) return known;
        return GameObject.Scene.FindWithTag(CardGeneratorTag)!;
    }

    /// <summary>The methods a delayed call names.</summary>
    protected override Action? DelayedCallNamed(string methodName) => methodName switch
    {
        nameof(StartThrowingCardToTable) => StartThrowingCardToTable,
        _ => null,
    };

    /// <summary>Puts the game state, the deck and the score table back to their start when the table is left.</summary>
    public void ResetEverything()
    {
        topBottomPlayerCardStartPosition = HandGeometry.RowStart;
        leftRightPlayerCardStartPosition = HandGeometry.ColumnStart;

        gameRound = 0;
        randomlyChoosedPlayer = 0;
        firstPlayerToThrowCard = 0;
        isUserPlacedBid = false;
        RoundCompleted = false;
        currentPlayerTurn = null;
        highThrowedCard = null;
        LastTaken = null;
        State = null;
        continuedRounds = null;
        // Empty until the game manager's first run creates it.
        throwedCardList?.Clear();
        TableModel.Set(TableState.Menu);

        var generator = CardGeneratorObject();
        generator.GetChild(0).Destroy();
        Debug.Log("All Card Destroyed");
        // The old container goes at the end of the frame; from then on this one is the first child.
        GameObject.Scene.CreateObject(CardContainerName, generator);

        var scores = ScoreManager.instance;
        for (int r = 1; r <= 4; r++) scores.scoreListArray[r].SetActive(false);
        for (int j = 0; j < SeatCount; j++)
        {
            scores.Table.Score(0, j).Text = "0";
            scores.scoreTotalArray[j].Text = "0";
        }
        ScoreReasons.Clear(scores);
        Debug.Log("Reset Everything Done");
    }
}

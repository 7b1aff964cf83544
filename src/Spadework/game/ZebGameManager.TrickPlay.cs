using System.Collections;
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>
/// Playing the four cards of a trick: the user's legal cards, the winning card, the turn. The lines written for
/// every card make their texts only where the log keeps them (a headless run plays thousands of games without one).
/// </summary>
public sealed partial class ZebGameManager
{
    private const float SinkDepth = 0.15f;
    private static readonly Color Greyed = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Plain = new(1f, 1f, 1f, 1f);

    /// <summary>The seat at <see cref="currentPlayerTurn"/> leads: a bot at once, the user on a tap.</summary>
    public void StartThrowingCardToTable()
    {
        if (Debug.Writes) Debug.Log("Into StartThrowingCardToTable = " + firstPlayerToThrowCard);
        if (firstPlayerToThrowCard != 0)
        {
            TableModel.SetPhase(TablePhase.BotTurn, turn: currentPlayerIndex, leader: firstPlayerToThrowCard);
            BoatChooseCardToThrow();
        }
        else
        {
            UserTurnToThrowCard();
        }
    }

    /// <summary>Shows the pulsing turn indicator and switches on exactly the user's playable cards.</summary>
    public void UserTurnToThrowCard()
    {
        Debug.Log("Into UserTurnToThrowCard");
        var indicator = UIManager.instance.userTurnIndicatorText;
        if (indicator != null)
        {
            indicator.SetActive(true);
            var text = indicator.GetRequiredComponent<UiText>();
            var rgb = text.Color;
            Engine.Tweens.Value(indicator, 1.0f, 0.1f, TableTimings.TurnBlink, a => text.Color = new Color(rgb.R, rgb.G, rgb.B, a)).SetLoops(-1);
        }

        var hand = HandAtTurn();
        var playable = UserPlayable(hand);
        EnableOrDisableUserCards(playable, true);

        var faces = CardSet.Empty;
        foreach (var cardObject in playable) faces = faces.With(Card.Of(cardObject).Face);
        TableModel.Set(new TableState(TablePhase.UserTurn, gameRound, currentPlayerIndex, firstPlayerToThrowCard, faces));
    }

    /// <summary>
    /// The user's cards that may be played: those the game's value allows (the value decides, the tap areas follow);
    /// a game continued from a file of the older kind has no value for its round, and the rule is asked of the hand.
    /// </summary>
    private List<GameObject> UserPlayable(PlayerManager hand)
    {
        if (State is { Round.Score: null } state && state.Turn == 0)
        {
            ulong allowed = state.PlayableBits;
            var cards = new List<GameObject>(hand.myCards.Count);
            foreach (var card in hand.myCards)
                if ((allowed & Expert.CardBits.Bit(Expert.CardBits.Index(Card.Of(card).Face))) != 0) cards.Add(card);
            return cards;
        }
        return TrickRules.Playable(
            leads: firstPlayerToThrowCard == 0,
            cardsOfLedSuit: hand.AllCardLists[(int)firstPlayerThrowedCardType].Count,
            spades: hand.spadeCards.Count) switch
        {
            PlayableCards.LedSuit => hand.AllCardLists[(int)firstPlayerThrowedCardType],
            PlayableCards.Spades => hand.spadeCards,
            _ => hand.myCards,
        };
    }

    /// <summary>
    /// Switches the tap areas of <paramref name="cardList"/>; every card of the hand at turn that is not being
    /// switched on sinks by 0.15, greyed when switching on and white again when switching off.
    /// </summary>
    public void EnableOrDisableUserCards(List<GameObject> cardList, bool enableOrDisable)
    {
        if (Debug.Writes) Debug.Log("Into EnableUserCards = " + cardList.Count);
        foreach (var cardObject in cardList) Card.Of(cardObject).TapArea.Enabled = enableOrDisable;

        var hand = HandAtTurn().myCards;
        foreach (var cardObject in hand)
        {
            if (enableOrDisable && cardList.Contains(cardObject)) continue;
            var at = cardObject.LocalPosition;
            Engine.Tweens.MoveLocal(cardObject, new Vector3(at.X, at.Y - SinkDepth, 0f), TableTimings.CardMove);
            Card.Of(cardObject).Renderer.Color = enableOrDisable ? Greyed : Plain;
        }
    }

    /// <summary>Makes <paramref name="card"/> the trick's winning card when it beats the one now winning.</summary>
    public void CheckIsItHighCard(GameObject card)
    {
        Debug.Log("Into CheckIsItHighCard");
        if (TrickRules.Beats(Card.Of(card).Face, Card.Of(highThrowedCard!).Face)) highThrowedCard = card;
    }

    /// <summary>Plays a card to its seat's place on the table, closes the hand up, and passes the turn 1 s later.</summary>
    public IEnumerator ThrowCard(GameObject card)
    {
        var screens = UIManager.instance;
        screens.PlayEffect(screens.throwcard);
        if (Debug.Writes) Debug.Log("Into ThrowCard = " + card.Name);
        var component = Card.Of(card);
        component.Renderer.Sprite = component.cardSprite;
        var seat = HandAtTurn();
        Engine.Tweens.MoveLocal(card, seat.myThrowedCardPosition, TableTimings.CardMove);
        throwedCardList.Add(card);
        TableModel.SetPhase(TablePhase.BotTurn, turn: currentPlayerIndex, leader: firstPlayerToThrowCard);
        TableEvents.RaiseCardPlayed(currentPlayerIndex, card);
        // Only a round without a value (continued from an older file) needs the voids noted as they show.
        if (State == null) ExpertSight.Saw(currentPlayerIndex, component.Face, throwedCardList.Count == 1 ? null : firstPlayerThrowedCardType);

        var owner = component.Owner;
        owner.myCards.Remove(card);
        owner.AllCardLists[(int)component.cardType].Remove(card);
        if (owner.myCards.Count > 0) ReArrangeCard();
        RecordPlay(currentPlayerIndex, component.Face);
        Saving.GameSteps.Raise(Saving.GameStep.CardPlayed);

        yield return Wait.Seconds(TableTimings.AfterPlay);
        ChangeTurn();
    }

    /// <summary>Moves the hand at turn back into a row (or column) centred where the longer one was.</summary>
    private void ReArrangeCard()
    {
        Debug.Log("Into ReArrangeCard");
        bool odd = currentPlayerIndex == 1 || currentPlayerIndex == 3;
        var storedTopBottom = topBottomPlayerCardStartPosition;
        var storedLeftRight = leftRightPlayerCardStartPosition;
        Vector2 slot;
        Vector2 step;
        if (odd)
        {
            leftRightPlayerCardStartPosition.Y -= HandGeometry.ColumnStep / 2f;
            slot = leftRightPlayerCardStartPosition;
            step = new Vector2(0f, -HandGeometry.ColumnStep);
        }
        else
        {
            topBottomPlayerCardStartPosition.X += HandGeometry.RowStep / 2f;
            slot = topBottomPlayerCardStartPosition;
            step = new Vector2(HandGeometry.RowStep, 0f);
        }
        if (Debug.Writes) Debug.Log("==> " + VectorText(slot));

        var hand = HandAtTurn().myCards;
        for (int i = 0; i < hand.Count; i++)
        {
            if (i > 0) slot += step;
            Engine.Tweens.MoveLocal(hand[i], new Vector3(slot.X, slot.Y, 0f), TableTimings.CardMove);
        }

        // Shifting back by the same half step could drift by a rounding error; put the stored starts back exactly.
        topBottomPlayerCardStartPosition = storedTopBottom;
        leftRightPlayerCardStartPosition = storedLeftRight;
    }

    /// <summary>Passes the turn to the next seat, or, after the fourth card, collects the trick.</summary>
    public void ChangeTurn()
    {
        currentPlayerIndex = (currentPlayerIndex + 1) % SeatCount;
        currentPlayerTurn = players[currentPlayerIndex];
        if (Debug.Writes) Debug.Log("Into ChangeTurn " + currentPlayerTurn.Name);

        if (throwedCardList.Count == 4)
        {
            if (Debug.Writes) Debug.Log("HIGH CARD IS == " + highThrowedCard);
            TableModel.SetPhase(TablePhase.Collecting, turn: -1, leader: firstPlayerToThrowCard);
            StartSequence(GiveHandsToPlayer());
            return;
        }
        if (currentPlayerTurn == players[0])
        {
            Debug.Log("User Turn To Throw Card");
            UserTurnToThrowCard();
        }
        else
        {
            TableModel.SetPhase(TablePhase.BotTurn, turn: currentPlayerIndex, leader: firstPlayerToThrowCard);
            BoatChooseCardToThrow();
        }
    }

    private static string VectorText(Vector2 v) => "(" + NumberText.Shortest(v.X) + ", " + NumberText.Shortest(v.Y) + ")";
}

/*
 * Takes one bot's turn in a trick, acting on the seat in currentPlayerIndex. Expert seats are
 * handed to their own chooser; the others lead a random card or let BotCardRule.Follow pick a kind
 * of card, which is then looked up in the hand. The trick's suit and high card are shared fields
 * that the leader sets and followers read.
 */
using Spadework.Engine.Scene;
using Spadework.Game.Rules;

namespace Spadework.Game;

/// <summary>The bots' choice of card: a random lead; following by suit, trump and the winning card.</summary>
public sealed partial class ZebGameManager
{
    /// <summary>The bot at <see cref="currentPlayerTurn"/> chooses a card and plays it at once.</summary>
    public void BoatChooseCardToThrow()
    {
        var bot = HandAtTurn();
        if (Debug.Writes) Debug.Log("BoatChooseCardToThrow of Player = " + currentPlayerTurn!.Name);
        if (IsExpert(currentPlayerIndex))
        {
            ExpertChooseCardToThrow(bot);
            return;
        }

        // ResetLocally clears this list between tricks, so empty means this bot leads.
        if (throwedCardList.Count == 0)
        {
            Debug.Log("First Card Throwed");
            var lead = bot.myCards[Engine.Random.Range(0, bot.myCards.Count)];
            firstPlayerThrowedCardType = Card.Of(lead).cardType;
            // With nothing to beat, the lead becomes the high card without a comparison.
            highThrowedCard = lead;
            StartSequence(ThrowCard(lead));
            return;
        }

        var ledSuit = bot.AllCardLists[(int)firstPlayerThrowedCardType];
        var spades = bot.AllCardLists[(int)CardType.Spade];
        // A suit the bot lacks goes in as null, since indexing its empty list would throw.
        var choice = BotCardRule.Follow(
            firstPlayerThrowedCardType,
            ledSuit.Count > 0 ? Card.Of(ledSuit[0]).cardValue : null,
            spades.Count > 0 ? Card.Of(spades[0]).cardValue : null,
            Card.Of(highThrowedCard!).Face);

        GameObject card;
        switch (choice)
        {
            // Lists are read as sorted high to low: of 13, 9, 4, index 0 gives 13 and ^1 gives 4.
            case BotChoice.HighestOfLedSuit:
            case BotChoice.LowestOfLedSuit:
                Debug.Log("Card Available");
                card = choice == BotChoice.HighestOfLedSuit ? ledSuit[0] : ledSuit[^1];
                break;
            case BotChoice.HighestSpade:
            case BotChoice.LowestSpade:
                Debug.Log("Card Not Available So Spade Card Throwed");
                card = choice == BotChoice.HighestSpade ? spades[0] : spades[^1];
                break;
            default:
                Debug.Log("Into Else Randomly Choose Card");
                card = bot.myCards[Engine.Random.Range(0, bot.myCards.Count)];
                break;
        }
        CheckIsItHighCard(card);
        StartSequence(ThrowCard(card));
    }
}

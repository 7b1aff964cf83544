/*
 * Checks how a seat files the cards it is given: SetMyCards puts a card in the list of its suit
 * and makes the seat its owner, and SortMyCards then orders the suit lists and the whole hand.
 * NewSeat prepares both tests, returning a seat from a fresh table and a lookup for generated
 * cards; it needs a live GameFixture.
 */
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class HandTests
{
    private static (PlayerManager Seat, Func<CardType, int, GameObject> Card) NewSeat(GameFixture game)
    {
        var generator = CardGenerator.instance;
        generator.GenerateAllCards();
        var table = game.Host.Scene.Instantiate(CanvasUIScript.instance.gameParentPrefab);
        var seat = table.GetChild(1).GetChild(1).GetRequiredComponent<PlayerManager>();
        // Cards are stored in blocks of 13 by suit, values 2 to 14, so a two is at offset 0 of its
        // block and an ace at offset 12.
        return (seat, (suit, value) => generator.totalCards[(int)suit * 13 + value - 2]);
    }

    [Fact]
    public void Sorting_orders_each_suit_from_the_top_down_and_the_hand_by_suit()
    {
        using var game = new GameFixture();
        var (seat, card) = NewSeat(game);
        var dealt = new[]
        {
            card(CardType.Heart, 3), card(CardType.Spade, 13), card(CardType.Diamond, 10), card(CardType.Heart, 14),
            card(CardType.Spade, 4), card(CardType.Diamond, 2), card(CardType.Spade, 14), card(CardType.Diamond, 12),
        };
        foreach (var c in dealt) seat.SetMyCards(c);
        seat.SortMyCards();

        Assert.Equal(new[] { card(CardType.Spade, 14), card(CardType.Spade, 13), card(CardType.Spade, 4) }, seat.spadeCards);
        Assert.Equal(new[] { card(CardType.Heart, 14), card(CardType.Heart, 3) }, seat.heartCards);
        Assert.Empty(seat.clubCards);
        // Suits follow in the order spades, hearts, clubs, diamonds; the empty club list simply
        // adds nothing.
        Assert.Equal(
            new[]
            {
                card(CardType.Spade, 14), card(CardType.Spade, 13), card(CardType.Spade, 4), card(CardType.Heart, 14), card(CardType.Heart, 3),
                card(CardType.Diamond, 12), card(CardType.Diamond, 10), card(CardType.Diamond, 2),
            },
            seat.myCards);
        Assert.Equal(4, seat.AllCardLists.Count);
        Assert.Same(seat.spadeCards, seat.AllCardLists[0]);
        Assert.Same(seat.clubCards, seat.AllCardLists[2]);
        Assert.All(dealt, c => Assert.Same(seat.GameObject, c.GetRequiredComponent<Card>().player));

        // Removing through AllCardLists must also change heartCards, which holds only if both
        // refer to the same list and not to a copy.
        seat.AllCardLists[(int)CardType.Heart].Remove(card(CardType.Heart, 14));
        Assert.Equal(new[] { card(CardType.Heart, 3) }, seat.heartCards);
        Assert.True(game.Host.Log.Contains("SortMyCards"));
    }

    [Fact]
    public void A_card_of_no_suit_joins_no_list()
    {
        using var game = new GameFixture();
        var (seat, card) = NewSeat(game);
        var odd = card(CardType.Club, 9);
        // The value 7 matches no suit. The card is looked up first, since the lookup computes its
        // index from the suit.
        odd.GetRequiredComponent<Card>().cardType = (CardType)7;
        seat.SetMyCards(odd);
        Assert.True(game.Host.Log.Contains("THIS IS DEFAULT"));
        Assert.Null(odd.GetRequiredComponent<Card>().player);
        Assert.Empty(seat.spadeCards.Concat(seat.heartCards).Concat(seat.clubCards).Concat(seat.diamondCards));
    }
}

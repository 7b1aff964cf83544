/*
 * Plays tricks on the real scene through TableDriver and checks what taps do to the hand, the
 * table and the log. A fixed seed per test settles the deal and who starts, and some assertions
 * depend on that. The tests cover a user's lead, taps that must be ignored, and a full round whose
 * log lines are counted and then compared with the cards and events behind them.
 */
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class TrickPlayTests
{
    [Fact]
    public void A_user_lead_sets_the_suit_and_the_winning_card_and_a_second_tap_does_nothing()
    {
        using var game = new GameFixture(1);
        var table = new TableDriver(game);
        table.ClickPlay();
        // The rest of the test needs the user to lead; should the seed's deal change, it stops
        // here with a clear cause.
        Assert.Equal(0, table.Manager.randomlyChoosedPlayer);
        table.RunUntilUserBids();
        table.Bid(3);
        Assert.True(table.RunUntilUserPlaysOrRoundEnds());

        // Leading: the whole hand is playable and nothing sinks or greys.
        Assert.Equal(13, table.PlayableCards().Count);
        game.Host.RunFor(0.2);
        Assert.All(table.Seat(0).myCards, c => Assert.Equal(0f, c.LocalPosition.Y, 4));
        Assert.All(table.Seat(0).myCards, c => Assert.Equal(Color.White, c.GetRequiredComponent<Card>().Renderer.Color));
        var text = UIManager.instance.userTurnIndicatorText!.GetRequiredComponent<UiText>();
        Assert.True(text.Color.A < 1f, "the turn indicator pulses");

        var lead = table.Seat(0).myCards[5];
        var other = table.Seat(0).myCards[9];
        // Emptied so that the counts below cover just the three taps.
        game.Host.Log.Clear();
        table.TapCard(lead);
        table.TapCard(other);
        // Neither another card nor the same one again may count once a card is played, so a single
        // click line is expected.
        table.TapCard(lead);

        Assert.Equal(1, game.Host.Log.Lines.Count(l => l.StartsWith("Clicked Card = ", StringComparison.Ordinal)));
        Assert.True(game.Host.Log.Contains("Clicked Card = " + lead.Name));
        // A lead has nothing to beat, so it becomes the high card without a comparison.
        Assert.False(game.Host.Log.Contains("Into CheckIsItHighCard"));
        Assert.Same(lead, ZebGameManager.highThrowedCard);
        Assert.Equal(lead.GetRequiredComponent<Card>().cardType, ZebGameManager.firstPlayerThrowedCardType);
        Assert.Equal(new[] { lead }, table.Manager.throwedCardList);
        Assert.Contains(other, table.Seat(0).myCards);
        Assert.False(UIManager.instance.userTurnIndicatorText!.ActiveSelf);
        // Hiding the indicator also ends its pulse: the colour is back to opaque black, not left
        // half faded.
        Assert.Equal(Color.Black, text.Color);

        // The played card lies face up at the seat's table place; the hand closed up around the centre.
        game.Host.RunFor(0.2);
        Assert.Equal(table.Seat(0).myThrowedCardPosition, lead.LocalPosition);
        Assert.Same(lead.GetRequiredComponent<Card>().cardSprite, lead.GetRequiredComponent<Card>().Renderer.Sprite);
        var hand = table.Seat(0).myCards;
        // Twelve cards remain, 0.3 apart, from -1.703 for the first to 1.597 for the last.
        for (int i = 0; i < hand.Count; i++) Assert.Equal(-1.703f + 0.3f * i, hand[i].LocalPosition.X, 3);
        Assert.All(hand, c => Assert.Equal(0f, c.LocalPosition.Y, 4));
    }

    [Fact]
    public void Taps_on_bot_cards_and_during_the_deal_do_nothing()
    {
        using var game = new GameFixture(2);
        var table = new TableDriver(game);
        table.ClickPlay();
        // Five frames in, the deal is still running; the log is not cleared afterwards, so this
        // tap is covered by the check for click lines too.
        game.Host.Steps(5);
        table.TapCard(table.Seat(0).myCards[0]);
        table.RunUntilUserBids();
        table.Bid(1);
        Assert.True(table.RunUntilUserPlaysOrRoundEnds());

        foreach (int s in new[] { 1, 2, 3 })
        {
            var card = table.Seat(s).myCards[^1];
            // Tries both ways in: a tap aimed at the card itself and one at its place on the
            // screen.
            game.Host.Tap(card);
            table.TapCard(card);
            Assert.False(card.GetRequiredComponent<Card>().TapArea.Enabled);
        }
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.StartsWith("Clicked Card = ", StringComparison.Ordinal));
        // Seat 3 led and the user is next, so seat 3 has 12 cards while seats 1 and 2 still hold
        // 13.
        Assert.All(new[] { 1, 2, 3 }, s => Assert.Equal(s == 3 ? 12 : 13, table.Seat(s).myCards.Count));
    }

    [Fact]
    public void A_round_closes_up_every_hand_but_never_after_a_seat_last_card()
    {
        using var game = new GameFixture(9);
        var table = new TableDriver(game);
        var played = new List<GameObject>();
        var collected = new List<int>();
        // Both handlers must be in place before the deal, or early plays would be missing from the
        // counts.
        TableEvents.CardPlayed += (_, card) => played.Add(card);
        TableEvents.TrickCollected += collected.Add;
        table.ClickPlay();
        table.PlayOutRound(new Random(9));
        Assert.Equal(52, game.Host.Log.Lines.Count(l => l.StartsWith("Into ThrowCard = ", StringComparison.Ordinal)));
        // 52 plays less the last card of each of the four seats, after which there is no hand to
        // close up.
        Assert.Equal(48, game.Host.Log.Count("Into ReArrangeCard"));
        Assert.Equal(13, game.Host.Log.Count("Into GiveHandsToPlayer"));
        // One fewer than the 13 tricks, as the last one leads to the score panel instead of
        // another lead.
        Assert.Equal(12, game.Host.Log.Count("Into ResetLocally"));
        Assert.Equal(1, game.Host.Log.Count("Show User Score Panel"));
        Assert.Equal(13, game.Host.Log.Lines.Count(l => l.StartsWith("HIGH CARD IS == ", StringComparison.Ordinal)));

        // What the lines stand for: every card has left the hands, the thirteen tricks went to the seats, and
        // the score panel is the open panel.
        Assert.All(Enumerable.Range(0, 4), s => Assert.Empty(table.Seat(s).myCards));
        // Distinct shows that 52 different cards were played, which the number of log lines alone
        // would not.
        Assert.Equal(52, played.Distinct().Count());
        Assert.Equal(13, collected.Count);
        Assert.Same(UIManager.instance.scorePanel, UIManager.currentlyActivePanel);
        Assert.True(UIManager.instance.scorePanel.ActiveSelf);
    }
}

/*
 * Checks what happens after the fourth card of a trick, and what leaving a game resets. The first
 * test listens to TableEvents for the cards played and the collection, plays legal cards until a
 * trick is collected, then follows the sweep, the score text and the winner's lead by time. The
 * second plays a full round, calls ResetEverything and checks the static game state, the score
 * table and the deck, part of which changes only on the next frame.
 */
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.TestSupport;

namespace Spadework.Tests.Game;

public class CollectionTests
{
    [Fact]
    public void A_trick_sweeps_to_its_winner_whose_text_counts_it_on_arrival_and_who_leads_next()
    {
        using var game = new GameFixture(17);
        var table = new TableDriver(game);
        int? winner = null;
        double collectedAt = 0;
        List<GameObject> trick = new();
        // The handlers are attached before play starts so that no card is missed. The first winner
        // is kept, and the trick list stops at four cards, so the winner's next lead cannot enter
        // it.
        TableEvents.TrickCollected += seat => { winner ??= seat; collectedAt = game.Host.Time; };
        TableEvents.CardPlayed += (_, card) => { if (trick.Count < 4) trick.Add(card); };

        table.ClickPlay();
        table.RunUntilUserBids();
        table.Bid(2);
        var choices = new Random(17);
        while (winner == null)
        {
            // The wait can end because the trick was collected rather than because it is the
            // user's turn, so winner is tested again before a card is tapped.
            Assert.True(game.Host.RunUntil(() => winner != null || table.PlayableCards().Count > 0, 20));
            if (winner == null) table.TapCard(table.PlayableCards()[choices.Next(table.PlayableCards().Count)]);
        }

        int w = winner.Value;
        // Read at the moment of collection: myBidPoint is already 1 while the text still says 0,
        // because the text waits for the cards to arrive.
        var bids = Enumerable.Range(0, 4).Select(s => table.Seat(s).playerBidText.Text).ToArray();
        Assert.Equal("0/" + table.Seat(w).myBid, bids[w]);
        Assert.Equal(1f, table.Seat(w).myBidPoint);
        Assert.Empty(table.Manager.throwedCardList);
        Assert.Null(ZebGameManager.highThrowedCard);
        Assert.Equal(w, ZebGameManager.firstPlayerToThrowCard);
        Assert.Equal(w, ZebGameManager.currentPlayerIndex);

        // Long enough for the sweep to end; by then the cards are back under the deck's container
        // with no sprite.
        game.Host.RunFor(0.55);
        var container = CardGenerator.instance.GameObject.GetChild(0);
        Assert.All(trick, c =>
        {
            Assert.Same(container, c.Parent);
            Assert.Null(c.GetRequiredComponent<Card>().Renderer.Sprite);
        });
        // Each card still names the seat that played it.
        Assert.Equal(4, trick.Select(c => c.GetRequiredComponent<Card>().player).Distinct().Count());
        for (int s = 0; s < 4; s++)
            Assert.Equal(s == w ? "1/" + table.Seat(w).myBid : bids[s], table.Seat(s).playerBidText.Text);

        // The winner leads 1 s after the collection started.
        Assert.True(game.Host.RunUntil(() => game.Host.Log.Count("Into StartThrowingCardToTable = " + w) == (w == table.Manager.randomlyChoosedPlayer ? 2 : 1), 3));
        Assert.InRange(game.Host.Time - collectedAt, 1.0 - 1e-6, 1.0 + 2.5 * game.Host.FrameSeconds);
        // The user's lead waits for a tap, so cards become playable, whereas a bot throws its card
        // at once.
        if (w == 0) Assert.NotEmpty(table.PlayableCards());
        else Assert.Single(table.Manager.throwedCardList);
    }

    [Fact]
    public void Leaving_resets_the_game_state_the_deck_and_the_score_table()
    {
        using var game = new GameFixture(4);
        var table = new TableDriver(game);
        table.ClickPlay();
        table.PlayOutRound(new Random(4));
        var scores = ScoreManager.instance;
        // Shows a later row first, so that the reset has something to hide.
        scores.scoreListArray[2].SetActive(true);
        // Taken before the reset, because afterwards child 0 of the generator is the new
        // container.
        var oldContainer = CardGenerator.instance.GameObject.GetChild(0);

        table.Manager.ResetEverything();

        Assert.Equal(0, ZebGameManager.gameRound);
        Assert.Equal(0, ZebGameManager.firstPlayerToThrowCard);
        Assert.Equal(0, table.Manager.randomlyChoosedPlayer);
        Assert.False(ZebGameManager.isUserPlacedBid);
        Assert.False(ZebGameManager.RoundCompleted);
        Assert.Null(ZebGameManager.currentPlayerTurn);
        Assert.Null(ZebGameManager.highThrowedCard);
        Assert.Empty(table.Manager.throwedCardList);
        Assert.True(scores.scoreListArray[0].ActiveSelf);
        Assert.All(Enumerable.Range(1, 4), r => Assert.False(scores.scoreListArray[r].ActiveSelf));
        for (int s = 0; s < 4; s++)
        {
            // Seat s has its score in child s + 1 of the row.
            Assert.Equal("0", scores.scoreListArray[0].GetChild(s + 1).GetChild(0).GetRequiredComponent<UiText>().Text);
            Assert.Equal("0", scores.scoreTotalArray[s].Text);
        }
        Assert.True(game.Host.Log.Contains("All Card Destroyed"));
        Assert.True(game.Host.Log.Contains("Reset Everything Done"));

        // Destruction is completed by the frame, not by the call, so the old container is checked
        // after a step.
        game.Host.Step();
        Assert.True(oldContainer.IsDestroyed);
        Assert.All(CardGenerator.instance.totalCards.Where(c => c.Parent == oldContainer), c => Assert.True(c.IsDestroyed));
        var fresh = CardGenerator.instance.GameObject.GetChild(0);
        Assert.Equal("AllCards", fresh.Name);
        Assert.Equal(0, fresh.ChildCount);
    }
}

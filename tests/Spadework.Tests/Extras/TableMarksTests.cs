/*
 * Checks the marks drawn over the table: the lit pill of the seat to play, the leader's tag, the
 * winning card's glow and lift, and the flash of the winner's pill. A test builds a seeded
 * GameFixture, has a TableDriver run the game to a known moment, then compares the marks with the
 * static state in ZebGameManager and with the scene objects. Play has to come before a pill
 * lookup, because the lookups go through gameTableParent. The last test plays one seed with the
 * marks off and on and compares the cards' positions.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class TableMarksTests
{
    private static UiImage Pill(int seat) =>
        UIManager.instance.gameTableParent!.Find("Canvas_Table/Panel_Seat" + TableTemplate.SeatNames[seat])!.GetRequiredComponent<UiImage>();

    [Fact]
    public void The_seat_to_play_is_lit_and_the_leader_tagged_through_a_trick()
    {
        using var game = new GameFixture(seed: 8);
        var table = new TableDriver(game);
        var marks = game.Scene.Marks;
        table.Play();
        table.RunUntilBidPanel();
        // While the bid panel is open no seat is to play, which the marks report as -1; confirming
        // the bid lets the trick begin.
        Assert.Equal(-1, marks.SeatToPlay);
        game.Host.Click(game.Scene.Bid.Confirm);

        // Stops at three cards because a fourth completes the trick and leaves no next seat in it.
        // With leader 3 and two cards down, the seat to play is (3 + 2) % 4 = 1.
        for (int cards = 1; cards <= 3; cards++)
        {
            table.RunUntilTrickHolds(cards);
            game.Host.Step();
            int leader = ZebGameManager.firstPlayerToThrowCard;
            Assert.Equal((leader + cards) % 4, marks.SeatToPlay);
            Assert.Equal(leader, marks.LeadingSeat);
            for (int s = 0; s < 4; s++)
            {
                Assert.Equal(s == marks.SeatToPlay, Pill(s).Color == TableMarks.LitPill);
                // The tag has to be found under all four seats, so a seat that is not leading has
                // it present but inactive.
                var tag = UIManager.instance.gameTableParent!.Find("Canvas_Table/Panel_Seat" + TableTemplate.SeatNames[s] + "/" + TableMarks.LeadTagName)!;
                Assert.Equal(s == leader, tag.ActiveSelf);
            }
        }
    }

    [Fact]
    public void The_winning_card_glows_only_in_the_pause_before_the_sweep_without_moving_and_the_winners_pill_flashes()
    {
        using var game = new GameFixture(seed: 9);
        var table = new TableDriver(game);
        var marks = game.Scene.Marks;
        table.Play();
        table.RunUntilTrickHolds(4);

        // The fourth card's own pause: no glow yet.
        var winner = ZebGameManager.highThrowedCard!;
        game.Host.RunFor(0.5);
        Assert.Null(marks.GlowingCard);

        table.RunUntil(() => marks.GlowingCard != null, "the glow starts", maxSeconds: 2);
        Assert.Same(winner, marks.GlowingCard);
        // Inside the collection's own 0.5 s wait: the collection has been started, the sweep not yet.
        var lines = game.Host.Log.Lines;
        // Takes the last such line, so that the search for the sweep's line covers just the log
        // from this collection onwards.
        int started = lines.ToList().FindLastIndex(l => l.StartsWith("HIGH CARD IS == ", StringComparison.Ordinal));
        Assert.True(started >= 0);
        Assert.DoesNotContain("Into GiveHandsToPlayer", lines.Skip(started));
        var card = Card.Of(winner);
        // The lift lives in the renderer's DrawOffset, so the card's own position must still be
        // the one it was thrown to.
        Assert.Equal(card.Owner.myThrowedCardPosition, winner.LocalPosition);
        Assert.Equal(TableMarks.WinnerLift, card.Renderer.DrawOffset);
        Assert.Contains(winner.Children, c => c.Name == TableMarks.WinnerFrameName);

        int seat = card.Owner.playerId;
        table.RunUntil(() => marks.GlowingCard == null, "the sweep starts", maxSeconds: 1);
        Assert.Contains("Into GiveHandsToPlayer", game.Host.Log.Lines);
        Assert.Equal(Vector2.Zero, card.Renderer.DrawOffset);
        // A destroyed child can stay in the list until its destruction is carried out, so a frame
        // already marked for it counts as gone.
        Assert.DoesNotContain(winner.Children, c => c.Name == TableMarks.WinnerFrameName && !c.IsDestroyPending);

        table.RunUntil(() => marks.IsFlashing(seat), "the winner's pill flashes", maxSeconds: 1);
        Assert.StartsWith("1/", table.Seat(seat).playerBidText.Text);
        for (int s = 0; s < 4; s++) if (s != seat) Assert.False(marks.IsFlashing(s));
    }

    [Fact]
    public void Each_tricks_winner_and_only_it_wears_the_glow_trick_after_trick()
    {
        using var game = new GameFixture(seed: 9);
        var table = new TableDriver(game);
        var marks = game.Scene.Marks;
        table.Play();
        var glowsBefore = new List<GameObject>();
        for (int trick = 1; trick <= 3; trick++)
        {
            table.RunUntilTrickHolds(4);
            table.RunUntil(() => marks.GlowingCard != null, "the glow starts", maxSeconds: 2);
            var winner = marks.GlowingCard!;
            var glow = Assert.Single(ShownGlows(winner));
            var picture = glow.GetRequiredComponent<SpriteRenderer>();
            Assert.NotNull(picture.Sprite);
            Assert.Equal(TableMarks.WinnerLift, picture.DrawOffset);
            Assert.Equal(DrawingOrder.WinnerGlow, picture.SortingOrder);
            // Winners of earlier tricks must stay without a glow while the present one has it.
            foreach (var earlier in glowsBefore) Assert.Empty(ShownGlows(earlier));

            table.RunUntil(() => marks.GlowingCard == null, "the sweep starts", maxSeconds: 1);
            Assert.Empty(ShownGlows(winner));
            Assert.Equal(Vector2.Zero, Card.Of(winner).Renderer.DrawOffset);
            glowsBefore.Add(winner);
        }
    }

    /// <summary>
    /// Counts a glow only if it is alive and active in the hierarchy, so one that is hidden, or
    /// whose card is hidden, is not reported as shown.
    /// </summary>
    private static IEnumerable<GameObject> ShownGlows(GameObject card) =>
        card.Children.Where(c => c.Name == TableMarks.WinnerFrameName && c.IsAlive && c.ActiveInHierarchy);

    [Fact]
    public void The_lift_and_the_glow_change_no_card_position_or_move()
    {
        var positions = new List<string>();
        // The same seed gives both runs the same deal and bots, which leaves the marks as the one
        // difference between the two position strings.
        foreach (bool marks in new[] { false, true })
        {
            using var game = new GameFixture(seed: 13);
            if (!marks) game.Scene.Marks.Enabled = false;
            var table = new TableDriver(game);
            table.Play();
            table.RunUntilTrickHolds(4);
            table.RunUntil(() => ZebGameManager.instance.throwedCardList.Count == 0, "the trick is swept");
            // Gives movement that follows the sweep time to end before the positions are read.
            game.Host.RunFor(0.6);
            positions.Add(string.Join(";", ZebGameManager.instance.players.SelectMany(p => p.GetRequiredComponent<PlayerManager>().myCards)
                .Select(c => c.Name + c.LocalPosition)));
        }
        Assert.Equal(positions[0], positions[1]);
    }
}

using Spadework.Engine.Input;
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class HintTests
{
    private static CardFace F(string text) => new(text[0] switch { 'S' => CardType.Spade, 'H' => CardType.Heart, 'C' => CardType.Club, _ => CardType.Diamond },
        int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A hand as suit lists, highest first, from "S14 S5 H12 ...".</summary>
    private static List<IReadOnlyList<CardFace>> Hand(string cards)
    {
        var faces = cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(F).ToList();
        return Enumerable.Range(0, 4).Select(t => (IReadOnlyList<CardFace>)faces.Where(f => (int)f.Suit == t).OrderByDescending(f => f.Value).ToList()).ToList();
    }

    [Theory]
    [InlineData("H12 H7 H3 S4", "H", "H10", "H12")] // beats a winning heart: its highest heart
    [InlineData("H12 H7 H3 S4", "H", "H13", "H3")]  // cannot: its lowest
    [InlineData("H12 H7 H3 S4", "H", "S4", "H3")]   // trumped: its lowest heart
    [InlineData("S11 S5 C9", "H", "H13", "S5")]     // void: the values alone decide, K against J gives the lowest spade
    [InlineData("S11 S5 C9", "H", "H9", "S11")]
    [InlineData("S11 S5 C9", "H", "S12", "S5")]
    [InlineData("C9 D4", "H", "H9", null)]          // neither the led suit nor spades: the bots pick at random
    public void The_hint_is_the_card_the_bots_rule_plays(string hand, string led, string winning, string? expected)
    {
        var ledSuit = F(led + "2").Suit;
        var hint = HintRule.Card(Hand(hand), leads: false, ledSuit, F(winning));
        Assert.Equal(expected == null ? null : F(expected), hint);
    }

    [Fact]
    public void A_lead_is_any_card() => Assert.Null(HintRule.Card(Hand("S14 H2"), leads: true, CardType.Spade, default));

    /// <summary>Plays one round, the user always taking the rightmost playable card, optionally asking for every hint on the way.</summary>
    private static (List<string> Plays, List<string> Log) PlayRound(int seed, bool hints)
    {
        using var game = new GameFixture(seed: seed);
        var table = new TableDriver(game);
        var plays = new List<string>();
        TableEvents.CardPlayed += (seat, card) => plays.Add(seat + ":" + card.Name);
        table.Play();
        table.RunUntil(() =>
        {
            if (table.ScorePanelShown) return true;
            if (table.BidPanelShown)
            {
                if (hints) game.Host.PressKey(Key.H);
                game.Host.Click(game.Scene.Bid.Confirm);
            }
            else if (table.PlayableCards() is { Count: > 0 } cards)
            {
                if (hints)
                {
                    game.Host.PressKey(Key.H);
                    Assert.NotEmpty(game.Scene.Hints.Outlined);
                    Assert.All(game.Scene.Hints.Outlined, c => Assert.Contains(c, table.PlayableCards()));
                    game.Host.Click(game.Scene.GameUi.Hint);
                }
                table.TapCard(table.PlayableCards()[^1]);
            }
            return false;
        }, "the round ends", maxSeconds: 300);
        return (plays, game.Host.Log.Lines.ToList());
    }

    [Fact]
    public void Hints_draw_no_random_number_and_never_run_the_bots_choice_for_the_user()
    {
        var plain = PlayRound(21, hints: false);
        var hinted = PlayRound(21, hints: true);
        Assert.Equal(52, plain.Plays.Count);
        Assert.Equal(plain.Plays, hinted.Plays);
        Assert.DoesNotContain(hinted.Log, l => l == "BoatChooseCardToThrow of Player = Player_You");
        Assert.Equal(plain.Log.Count(l => l.StartsWith("BoatChooseCardToThrow", StringComparison.Ordinal)),
            hinted.Log.Count(l => l.StartsWith("BoatChooseCardToThrow", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bid_hint_shows_the_bots_bid_for_the_users_hand_and_goes_with_the_panel()
    {
        using var game = new GameFixture(seed: 4);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        Assert.False(game.Scene.Bid.Advice.GameObject.ActiveSelf);
        game.Host.Click(game.Scene.Bid.Hint);
        int expected = table.Seat(0).EvaluateBotBid();
        Assert.Equal("A good bid: " + expected, game.Scene.Bid.Advice.Text);
        Assert.True(game.Scene.Bid.Advice.GameObject.ActiveSelf);
        Assert.Equal(0f, table.Seat(0).myBid);

        game.Host.Click(game.Scene.Bid.Confirm);
        game.Host.Step();
        Assert.False(game.Scene.Bid.Advice.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_a_lead_every_playable_card_is_outlined_as_any_card()
    {
        for (int seed = 1; seed < 40; seed++)
        {
            using var game = new GameFixture(seed: seed);
            var table = new TableDriver(game);
            table.Play();
            table.RunUntilUserMayPlay();
            if (ZebGameManager.firstPlayerToThrowCard != 0) continue;
            game.Host.PressKey(Key.H);
            Assert.Equal(table.PlayableCards().OrderBy(c => c.Name), game.Scene.Hints.Outlined.OrderBy(c => c.Name));
            Assert.Equal(13, game.Scene.Hints.Outlined.Count());
            Assert.Equal("Hint: any card is fine to lead here", game.Scene.Note.Shown);
            return;
        }
        Assert.Fail("No seed below 40 lets the user lead the first trick.");
    }
}

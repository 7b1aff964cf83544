using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.TestSupport;

namespace Spadework.Tests.Game;

public class ExpertOpponentsTests
{
    /// <summary>Plays a game with the user's cards drawn from <paramref name="seed"/>; the cards played, in order.</summary>
    private static List<string> PlayGame(int seed, PlayLevel opponents, Action<GameFixture, TrickChecker>? check = null)
    {
        using var game = new GameFixture(seed);
        ZebGameManager.SetOpponents(opponents);
        using var checker = new TrickChecker(game.Host) { BotsOnTheirRules = opponents == PlayLevel.Standard };
        var played = new List<string>();
        Action<int, Spadework.Engine.Scene.GameObject> record = (seat, card) => played.Add(seat + ":" + Card.Of(card).Face);
        TableEvents.CardPlayed += record;
        var table = new TableDriver(game);
        var user = new Random(seed);
        table.ClickPlay();
        // Game time runs far ahead of the clock here: while an Expert thinks, wait for its answer in real time.
        bool Until(Func<bool> condition) => game.Host.RunUntil(() =>
        {
            while (ZebGameManager.ExpertThinking && !game.Engine.Dispatcher.HasPending) Thread.Sleep(1);
            return condition();
        }, 120);
        for (int round = 1; round <= 5; round++)
        {
            Assert.True(Until(() => table.BidPanelShown), "the bid panel did not open");
            table.Bid(user.Next(1, 9));
            while (true)
            {
                Assert.True(Until(() => table.RoundEnded || table.UserMayPlay), "the round stalled");
                if (table.RoundEnded) break;
                var choices = table.PlayableCards();
                table.TapCard(choices[user.Next(choices.Count)]);
            }
            if (round < 5) table.ContinueToNextRound();
        }
        TableEvents.CardPlayed -= record;
        Assert.True(checker.Failures.Count == 0, string.Join("\n", checker.Failures.Take(10)));
        check?.Invoke(game, checker);
        return played;
    }

    [Fact]
    public void Expert_opponents_play_only_legal_cards_think_on_a_worker_and_write_the_bots_lines()
    {
        var cards = PlayGame(5, PlayLevel.Expert, (game, checker) =>
        {
            var log = game.Host.Log;
            Assert.Equal(1, log.Count("Opponents = Expert"));
            Assert.Equal(0, log.Lines.Count(l => l.StartsWith("Expert choice failed", StringComparison.Ordinal)));
            // Three bots, five rounds: every bid and card with the lines the bots' rules write around them.
            Assert.Equal(15, log.Lines.Count(l => l.StartsWith("==== PlaceBoatBid Player ===", StringComparison.Ordinal)));
            Assert.Equal(20, log.Lines.Count(l => l.StartsWith("TOTAL BID IS = ", StringComparison.Ordinal) || l.StartsWith("user Bid = ", StringComparison.Ordinal)));
            Assert.Equal(195, log.Lines.Count(l => l.StartsWith("BoatChooseCardToThrow of Player = ", StringComparison.Ordinal)));
            // The rules' own reasons for a bid are not the Expert's, so they are not written.
            Assert.Equal(0, log.Lines.Count(l => l.StartsWith("A Of ", StringComparison.Ordinal)));
            // They do choose otherwise than the bots' rules.
            Assert.True(checker.BotRuleDepartures > 10, $"only {checker.BotRuleDepartures} cards differ from the bots' rules");
            Assert.True(ZebGameManager.expertOnWorker);
            Assert.Equal(PlayLevel.Expert, ScoreManager.instance.history!.Games[^1].Level);
        });
        Assert.Equal(5 * 52, cards.Count);
        // The same seed and the same user give the same game, worker or not.
        ZebGameManager.expertOnWorker = false;
        try
        {
            Assert.Equal(cards, PlayGame(5, PlayLevel.Expert));
        }
        finally
        {
            ZebGameManager.expertOnWorker = true;
        }
    }

    [Fact]
    public void Standard_opponents_write_no_level_line_and_the_history_keeps_the_level()
    {
        PlayGame(6, PlayLevel.Standard, (game, _) =>
        {
            Assert.Equal(0, game.Host.Log.Count("Opponents = Expert"));
            Assert.Equal(PlayLevel.Standard, ScoreManager.instance.history!.Games[^1].Level);
        });
    }
}

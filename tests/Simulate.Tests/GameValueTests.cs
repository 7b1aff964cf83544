using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Saving;

namespace Spadework.Tools.Simulate.Tests;

/// <summary>
/// The game value is made step by step beside the table: at every step of whole seeded games, what the table
/// shows (hands, drawing orders, the trick on the table, bids, tricks, totals, the trick last taken, the
/// generator's count) is what the value says.
/// </summary>
public class GameValueTests
{
    [Theory]
    [InlineData(3, 11, false)]
    [InlineData(2, 12, true)]
    public void At_every_step_the_value_lays_out_as_the_table_stands(int games, int seed, bool expert)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-value-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int compared = 0;
        var differences = new List<string>();
        void OnStep(GameStep step, IReadOnlyList<int>? tricks)
        {
            var game = ZebGameManager.instance;
            if (step is GameStep.GameOver or GameStep.Left || game?.State is not { } state) return;
            var random = game.Engine.Random;
            var table = GameCapture.From(game, state.ScoredRounds, scored: step == GameStep.RoundScored, random);
            string fromTable = System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(table));
            string fromValue = System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(state.ToLayout()));
            compared++;
            if (ZebGameManager.gameRound != state.RoundNumber && differences.Count < 3) differences.Add($"after {step}: round {ZebGameManager.gameRound}, the value's {state.RoundNumber}");
            if (fromTable != fromValue && differences.Count < 3) differences.Add($"after {step}:\n  table {fromTable}\n  value {fromValue}");
        }
        // On the user's turn the cards the table lets the user tap are those the rule gives the hand as it lies.
        void OnTable(TableState before, TableState after)
        {
            if (after.Phase != TablePhase.UserTurn) return;
            var hand = ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>();
            bool leads = ZebGameManager.firstPlayerToThrowCard == 0;
            var led = hand.AllCardLists[(int)ZebGameManager.firstPlayerThrowedCardType];
            var byRule = leads ? hand.myCards : led.Count > 0 ? led : hand.spadeCards.Count > 0 ? hand.spadeCards : hand.myCards;
            var expected = CardSet.Empty;
            foreach (var card in byRule) expected = expected.With(card.GetRequiredComponent<Card>().Face);
            if (expected != after.Playable && differences.Count < 3) differences.Add($"playable {after.Playable.Count} where the rule gives {expected.Count}");
            // The tap areas the user can reach are exactly the value's cards to play.
            var tappable = CardSet.Empty;
            foreach (var card in hand.myCards)
                if (card.GetRequiredComponent<Spadework.Engine.Input.BoxTapArea>().Enabled) tappable = tappable.With(card.GetRequiredComponent<Card>().Face);
            var allowed = CardSet.Empty;
            foreach (var face in ZebGameManager.instance.State!.Playable) allowed = allowed.With(face);
            if (tappable != allowed && differences.Count < 3) differences.Add($"{tappable.Count} cards take a tap where the value allows {allowed.Count}");
        }
        try
        {
            using var simulator = new GameSimulator(seed, folder);
            TableModel.Changed += OnTable;
            if (expert)
            {
                for (int s = 1; s < 4; s++) ZebGameManager.seatLevels[s] = PlayLevel.Expert;
                ZebGameManager.expertOnWorker = false;
            }
            GameSteps.Done += OnStep;
            simulator.Run(games, null);
        }
        finally
        {
            GameSteps.Done -= OnStep;
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(compared >= games * Interruption.StepsPerGame, $"{compared} steps compared");
    }

    /// <summary>
    /// What Undo goes back to after Continue is rebuilt from the value alone: at every round's end the values before
    /// the user's moves, so rebuilt, are those the table had at those moments, the generator's count included.
    /// </summary>
    [Fact]
    public void The_values_before_the_users_moves_follow_from_the_value()
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-value-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var seen = new List<Game.Play.GameState>();
        Game.Play.GameState? last = null;
        int rounds = 0;
        var differences = new List<string>();
        void OnStep(GameStep step, IReadOnlyList<int>? tricks)
        {
            var state = ZebGameManager.instance?.State;
            if (state?.Round is not { } round) return;
            if (step == GameStep.Dealt) seen.Clear();
            bool userMoved = step switch
            {
                GameStep.BidPlaced => (round.Start + round.BidsPlaced - 1) % 4 == 0,
                GameStep.CardPlayed => round.Plays[^1].Seat == 0,
                _ => false,
            };
            if (userMoved) seen.Add(last!);
            if (step == GameStep.TrickCollected && round.Collected == 13)
            {
                rounds++;
                var rebuilt = state.BeforeUserMoves();
                string Text(Game.Play.GameState g) => System.Text.Encoding.UTF8.GetString(GameStateCodec.Write(g));
                if (rebuilt.Count != seen.Count) differences.Add($"round {round.Number}: {rebuilt.Count} moves rebuilt, {seen.Count} made");
                else
                    for (int i = 0; i < seen.Count; i++)
                        if (Text(rebuilt[i]) != Text(seen[i]) && differences.Count < 3) differences.Add($"round {round.Number}, move {i + 1}:\n  made    {Text(seen[i])}\n  rebuilt {Text(rebuilt[i])}");
            }
            last = state;
        }
        try
        {
            using var simulator = new GameSimulator(21, folder);
            GameSteps.Done += OnStep;
            simulator.Run(2, null);
        }
        finally
        {
            GameSteps.Done -= OnStep;
            Directory.Delete(folder, recursive: true);
        }
        Assert.Equal(10, rounds);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}

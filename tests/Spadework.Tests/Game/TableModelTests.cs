/*
 * Verifies that TableModel's published state follows a real game. One test plays five rounds while
 * a handler on TableModel.Changed records each state and passes it to Check, which compares it
 * with the manager's fields and the cards' tap areas at that moment. Disagreements gather in a
 * list of problems that must be empty at the end, and Split then cuts the recorded states into
 * rounds so that the order of phases can be checked. The other test covers value equality of the
 * state and the card set without a game.
 */
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

/// <summary>The table's state is set by the game at its own steps and stays in step with the fields and the tap areas.</summary>
public class TableModelTests
{
    [Fact]
    public void A_whole_game_passes_through_the_phases_in_order_with_turn_leader_and_playable_set_in_step()
    {
        using var game = new GameFixture(7);
        var table = new TableDriver(game);
        var seen = new List<TableState>();
        var problems = new List<string>();
        // Subscribed before Play, so the first dealing state is recorded too. Problems are
        // collected instead of asserted, which keeps exceptions out of the game's own steps and
        // lets one run report several.
        TableModel.Changed += (before, after) =>
        {
            if (before == after) problems.Add("raised without a change");
            // Links the events into a chain: a state replaced without an event would show up as a
            // "before" that was never the last "after".
            if (seen.Count > 0 && seen[^1] != before) problems.Add("the state before is not the last one raised");
            seen.Add(after);
            Check(after, problems);
        };
        Assert.Equal(TableState.Menu, TableModel.State);

        var choices = new Random(3);
        table.Play();
        for (int round = 1; round <= 5; round++)
        {
            table.PlayOutRound(choices);
            // The fifth round ends on the winner panel, which has no next round to continue to.
            if (round < 5) table.ContinueToNextRound();
        }
        Assert.True(table.WinnerPanelShown);
        game.Host.Click(game.Scene.Winner.Leave);

        Assert.Empty(problems);
        Assert.Equal(TableState.Menu, TableModel.State);
        // Per round: dealing, four bids (the user's once), 13 tricks of four plays and a collection, then the round's end.
        var rounds = Split(seen);
        Assert.Equal(5, rounds.Count);
        for (int r = 0; r < 5; r++)
        {
            var phases = rounds[r].Select(s => s.Phase).ToList();
            Assert.All(rounds[r], s => Assert.Equal(r + 1, s.Round));
            Assert.Equal(TablePhase.Dealing, phases[0]);
            Assert.Equal(1, phases.Count(p => p == TablePhase.UserBid));
            Assert.Equal(r < 4 ? TablePhase.BetweenRounds : TablePhase.GameOver, phases[^1]);
            // One user turn per trick, so the state must not be raised again within the same turn.
            Assert.Equal(13, phases.Count(p => p == TablePhase.UserTurn));
            // Cuts the round at its first turn to play: no play or collection may come before it,
            // no dealing or bidding after it.
            int firstTrick = phases.FindIndex(p => p is TablePhase.BotTurn or TablePhase.UserTurn);
            Assert.DoesNotContain(phases.Take(firstTrick), p => p is TablePhase.BotTurn or TablePhase.UserTurn or TablePhase.Collecting);
            Assert.DoesNotContain(phases.Skip(firstTrick), p => p is TablePhase.Dealing or TablePhase.Bidding or TablePhase.UserBid);
        }
    }

    /// <summary>What each state must agree with in the game's own fields and the cards' tap areas at the moment it is set.</summary>
    private static void Check(TableState state, List<string> problems)
    {
        void Expect(bool ok, string what)
        {
            if (!ok) problems.Add($"{state}: {what}");
        }
        Expect(state.Round == ZebGameManager.gameRound, "round");
        if (state.Phase == TablePhase.Menu)
        {
            // The menu must equal the start state as a whole, so nothing of the finished game may
            // linger. Returning here skips the checks that need a seat's hand.
            Expect(state == TableState.Menu, "the menu state is the start state");
            return;
        }
        var game = ZebGameManager.instance;
        var user = game.players[0].GetComponent<PlayerManager>()!;
        // Two views of the same cards: faces whose tap area is on, and faces of the hand that the
        // state calls playable.
        var tapOn = user.myCards.Where(c => Card.Of(c).TapArea.Enabled).Select(c => Card.Of(c).Face).ToHashSet();
        var inSet = user.myCards.Select(c => Card.Of(c).Face).Where(state.Playable.Contains).ToHashSet();
        Expect(tapOn.SetEquals(inSet), "the tap areas that are on are the playable set");
        // inSet holds only faces found in the hand, so a smaller count reveals a stray: a set of 3
        // with 2 in the hand gives 2 against 3.
        Expect(inSet.Count == state.Playable.Count, "the playable set holds only cards of the user's hand");
        switch (state.Phase)
        {
            case TablePhase.UserTurn:
                Expect(state.Turn == 0 && ZebGameManager.currentPlayerIndex == 0, "the user's turn");
                Expect(state.Leader == ZebGameManager.firstPlayerToThrowCard, "leader");
                // Used as an index into AllCardLists, so those lists must stand in the order of
                // CardType. When the user leads, the whole hand is legal whatever this field
                // holds.
                var led = ZebGameManager.firstPlayerThrowedCardType;
                // Rebuilds the legal cards from the hand's lists. With hearts led, no heart in the
                // hand and two spades, those two spades are the expected set.
                var legal = TrickRules.Playable(state.Leader == 0, user.AllCardLists[(int)led].Count, user.spadeCards.Count) switch
                {
                    PlayableCards.LedSuit => user.AllCardLists[(int)led],
                    PlayableCards.Spades => user.spadeCards,
                    _ => user.myCards,
                };
                Expect(inSet.SetEquals(legal.Select(c => Card.Of(c).Face)), "the playable set follows suit");
                break;
            case TablePhase.BotTurn:
                Expect(state.Turn == ZebGameManager.currentPlayerIndex && state.Leader == ZebGameManager.firstPlayerToThrowCard, "turn and leader");
                Expect(state.Playable.IsEmpty, "nothing playable");
                break;
            case TablePhase.UserBid:
                Expect(state.Turn == 0 && !ZebGameManager.isUserPlacedBid, "the user bids");
                break;
            // Outside the user's turn no card may accept a tap, for instance while dealing or
            // collecting.
            default:
                Expect(state.Playable.IsEmpty, "nothing playable");
                break;
        }
    }

    /// <summary>
    /// Starts a new list at each dealing state and drops menu states. Another phase ahead of the
    /// first deal would find no list and throw, which fails the test.
    /// </summary>
    private static List<List<TableState>> Split(List<TableState> states)
    {
        var rounds = new List<List<TableState>>();
        foreach (var state in states)
        {
            if (state.Phase == TablePhase.Menu) continue;
            if (state.Phase == TablePhase.Dealing) rounds.Add(new List<TableState>());
            rounds[^1].Add(state);
        }
        return rounds;
    }

    [Fact]
    public void The_state_is_a_value_and_the_playable_set_counts_and_finds_faces()
    {
        // The spade 2 goes in twice and counts once, hence a count of 2.
        var set = CardSet.Empty.With(new CardFace(CardType.Spade, 2)).With(new CardFace(CardType.Diamond, 14)).With(new CardFace(CardType.Spade, 2));
        Assert.Equal(2, set.Count);
        Assert.True(set.Contains(new CardFace(CardType.Diamond, 14)));
        Assert.False(set.Contains(new CardFace(CardType.Heart, 14)));
        var a = new TableState(TablePhase.UserTurn, 3, 0, 2, set);
        var copy = a with { };
        Assert.Equal(a, copy);
        Assert.True(copy.UserToPlay);
        // The playable set takes part in equality; otherwise a change of the set alone would pass
        // as no change.
        Assert.NotEqual(a, a with { Playable = CardSet.Empty });
        // The phase stays UserTurn here, so UserToPlay also needs at least one playable card.
        Assert.False((a with { Playable = CardSet.Empty }).UserToPlay);
    }
}

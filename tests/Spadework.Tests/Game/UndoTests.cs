/*
 * Plays real games through a fixture and checks what Undo and Redo do to the hand, the round's
 * state, the buttons and the kept game file. A table driver bids, taps cards and presses keys,
 * while the checks read the live game through the ZebGameManager singleton, so only one fixture
 * may run at a time. Undo goes back to the user's own last move, over whatever the other seats did
 * since, and Redo steps forward again one move of the user's at a time. The last test needs no
 * game and checks only how the history file stores the mark of an undone move.
 */
using Spadework.Engine.Input;
using Spadework.Game;
using Spadework.Game.History;
using Spadework.Game.Saving;
using Spadework.TestSupport;

namespace Spadework.Tests.Game;

public class UndoTests
{
    /// <summary>
    /// Reads seat 0 from the running game on each call and copies the faces to text, so a hand
    /// taken before a move can still be compared, order included, after the cards have moved or the
    /// game was closed.
    /// </summary>
    private static string[] Hand() =>
        ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().myCards.Select(c => c.GetRequiredComponent<Card>().Face.ToString()).ToArray();

    [Fact]
    public void Undo_puts_the_card_back_in_the_hand_and_Redo_plays_it_again_and_the_kept_game_follows()
    {
        // Declared before the game, so it is disposed after it: the folder must outlive the game
        // that writes into it.
        using var data = new TempFolder();
        using var game = new GameFixture(17, dataDirectory: data.Path, keepGames: true);
        var table = new TableDriver(game);
        var undo = game.Scene.GameUi.Undo;
        table.Play();
        table.RunUntilUserBids();
        Assert.True(undo.DrawnDisabled, "Undo before the user's first move");
        table.Bid(3);
        table.RunUntilUserMayPlay();
        Assert.False(undo.DrawnDisabled);
        // Hand and face are noted as text before the tap, since the tap changes the hand at once.
        var hand = Hand();
        var card = table.PlayableCards()[0];
        string face = card.GetRequiredComponent<Card>().Face.ToString();
        table.TapCard(card);
        Assert.DoesNotContain(face, Hand());
        var after = ZebGameManager.instance.State!;

        // Pressed while the card is still on its way: it waits for the move, then takes the card back.
        game.Host.Log.Clear();
        table.Press(Key.Undo);
        table.RunUntilUserMayPlay();
        Assert.Equal(hand, Hand());
        Assert.Contains(game.Host.Log.Lines, l => l.StartsWith("Undo: back to round 1, trick 1, before your card", StringComparison.Ordinal));
        Assert.DoesNotContain(ZebGameManager.instance.State!.Round!.Plays, p => p.Seat == 0);
        // Writes are queued, so the file is only sure to hold the undone state after this flush.
        game.FlushFiles();
        var kept = new KeptGameCodec().Decode(File.ReadAllBytes(data.File(GameKeeper.FileName)), out _);
        Assert.True(kept.State!.Undone);
        Assert.Equal(hand.Length, kept.Game!.Hands[0].Count);

        // Again: the bid goes too, and the bid panel asks for it.
        table.Press(Key.Undo);
        table.RunUntilUserBids();
        // A bid of 0 is how the round shows that seat 0 has yet to bid; the 3 given above is gone.
        Assert.Equal(0, ZebGameManager.instance.State!.Round!.Bids[0]);
        Assert.True(undo.DrawnDisabled, "nothing before the round's first bid of the user");

        // Redo twice: the bid and the card are back, as they were.
        table.Press(Key.Redo);
        // Waits for the bid and for the panel to close, so that the second Redo finds the table
        // ready for a card.
        table.RunUntil(() => ZebGameManager.instance?.State?.Round?.Bids[0] == 3 && !table.BidPanelShown, "the bid is put back");
        table.Press(Key.Redo);
        table.RunUntil(() => ZebGameManager.instance?.State?.Round?.Plays.Any(p => p.Seat == 0) == true, "the card is put back");
        Assert.DoesNotContain(face, Hand());
        // The other seats may have played on since the snapshot, so only as many plays as it held
        // are compared.
        Assert.Equal(after.Round!.Plays, ZebGameManager.instance.State!.Round!.Plays.Take(after.Round.Plays.Length));
    }

    /// <summary>A continued game takes back the moves made before the close, as the kept value holds them.</summary>
    [Fact]
    public void After_Continue_Undo_takes_back_the_card_played_before_the_close()
    {
        using var data = new TempFolder();
        string[] handBefore;
        string keptBefore;
        // The block closes the first game before the second one opens the same folder.
        using (var first = new GameFixture(19, dataDirectory: data.Path, keepGames: true))
        {
            var table = new TableDriver(first);
            table.Play();
            table.RunUntilUserBids();
            table.Bid(2);
            table.RunUntilUserMayPlay();
            handBefore = Hand();
            keptBefore = System.Text.Encoding.UTF8.GetString(GameStateCodec.Write(ZebGameManager.instance.State!));
            table.TapCard(table.PlayableCards()[0]);
            // Lets the other seats answer the card, so Undo later has to go back over their plays
            // as well as the user's.
            table.RunUntil(() => table.UserMayPlay || table.RoundEnded, "the next turn of the user's");
            first.FlushFiles();
        }
        // Starts from another number than the first game, so an equal hand can only come from the
        // kept file.
        using var second = new GameFixture(5, dataDirectory: data.Path, keepGames: true);
        second.Host.Click(second.Scene.MenuParts.Continue);
        var resumed = new TableDriver(second);
        resumed.RunUntil(() => resumed.UserMayPlay, "the continued game's turn of the user's");
        Assert.False(second.Scene.GameUi.Undo.DrawnDisabled);
        resumed.Press(Key.Undo);
        // It is the user's turn already when Undo is pressed, so the turn alone would end this
        // wait at once; the hand's length tells that the card has returned.
        resumed.RunUntil(() => resumed.UserMayPlay && Hand().Length == handBefore.Length, "the card is back");
        Assert.Equal(handBefore, Hand());
        // The value gone back to is the one the first run had before the card, the generator's count included.
        Assert.Equal(keptBefore, System.Text.Encoding.UTF8.GetString(GameStateCodec.Write(ZebGameManager.instance.State! with { Undone = false })));
    }

    [Fact]
    public void Undo_does_nothing_in_the_score_panel_and_a_scored_round_stays_scored()
    {
        using var game = new GameFixture(23);
        var table = new TableDriver(game);
        table.Play();
        table.PlayOutRound(new Random(2));
        Assert.True(table.ScorePanelShown);
        var scored = ZebGameManager.instance.State!;
        table.Press(Key.Undo);
        // Nothing signals an Undo that is ignored, so the game runs on for a while to let a wrong
        // one show itself.
        game.Host.RunFor(3);
        // Compares the reference: even an equal state built anew would fail.
        Assert.Same(scored, ZebGameManager.instance.State);
        Assert.True(table.ScorePanelShown);
    }

    [Fact]
    public void The_history_marks_a_game_in_which_a_move_was_taken_back_and_reads_older_entries_as_unmarked()
    {
        var when = new DateTimeOffset(2027, 1, 5, 10, 0, 0, TimeSpan.Zero);
        var codec = new HistoryFile();
        var games = System.Collections.Immutable.ImmutableList.Create(
            new FinishedGame(when, 3.2, 1, 4, 1), new FinishedGame(when, -2, 3, 2, 3, Undone: true));
        string text = System.Text.Encoding.UTF8.GetString(codec.Encode(games));
        // Two games but one match: the mark is written as true for the second game alone.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"undo\":true"));
        var read = codec.Decode(System.Text.Encoding.UTF8.GetBytes(text), out string? damage);
        Assert.Null(damage);
        Assert.Equal(new[] { false, true }, read.Select(g => g.Undone));
    }
}

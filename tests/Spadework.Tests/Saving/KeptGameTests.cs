using System.Globalization;
using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Saving;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Saving;

public class KeptGameTests
{
    /// <summary>
    /// Tests that compare a resumed table give the second start another seed, so that a match must
    /// come from the file and not from dealing the same cards again.
    /// </summary>
    private static GameFixture Start(TempFolder data, int seed) => new(seed, dataDirectory: data.Path, keepGames: true);

    /// <summary>Where the table stands in a stored game, whichever kind of file holds it.</summary>
    private static SavedGame LaidOut(byte[] stored) =>
        new KeptGameCodec().Decode(stored, out string? damage).Game ?? throw new InvalidOperationException("no game kept: " + damage);

    /// <summary>
    /// Looks at the whole hierarchy, so it is also false while a parent of the button is hidden.
    /// </summary>
    private static bool ContinueShown(GameFixture game) => game.Scene.MenuParts.Continue.GameObject.ActiveInHierarchy;

    /// <summary>Whether the data folder keeps a game (a left or finished one leaves the file empty).</summary>
    private static bool GameKept(TempFolder data) =>
        File.Exists(data.File(GameKeeper.FileName)) && new FileInfo(data.File(GameKeeper.FileName)).Length > 0;

    /// <summary>
    /// The same, once the running game's writes are on disk (a game that ended leaves its file once the statistics
    /// and the history have it on disk: one frame after they do).
    /// </summary>
    private static bool GameKept(GameFixture game, TempFolder data)
    {
        game.FlushFiles();
        game.Engine.Preferences.Flush(TimeSpan.FromSeconds(10));
        game.Host.Step();
        game.FlushFiles();
        return GameKept(data);
    }

    /// <summary>What a player sees of the table and the score table, card by card, in words.</summary>
    private static List<string> Table(GameFixture game)
    {
        // Each seat, card and score row gets its own line, so the first line that differs points
        // at what was not restored.
        var lines = new List<string> { "round " + ZebGameManager.gameRound + " leader " + ZebGameManager.firstPlayerToThrowCard };
        var manager = ZebGameManager.instance;
        for (int s = 0; s < 4; s++)
        {
            var seat = manager.players[s].GetRequiredComponent<PlayerManager>();
            lines.Add($"seat {s}: {seat.playerBidText.Text} bid {seat.myBid} tricks {seat.myBidPoint} total {seat.myTotalBidPoint}");
            // Cards are listed in the order of the hand, so a hand restored with the right cards
            // in another order does not match.
            foreach (var card in seat.myCards) lines.Add("  hand " + Describe(card));
        }
        foreach (var card in manager.throwedCardList) lines.Add("table " + Describe(card));
        var scores = ScoreManager.instance;
        for (int r = 0; r < 4; r++)
        {
            // Inactive rows are left out, so a row that is missing or shown too early changes the
            // number of lines and fails the comparison.
            if (!scores.scoreListArray[r].ActiveSelf) continue;
            // The score cells start at child 1, hence s + 1. A cell without a reason text adds
            // nothing after its score.
            lines.Add($"row {r + 1}: " + string.Join(" | ", Enumerable.Range(0, 4).Select(s =>
                scores.Table.Score(r, s).Text + " " + scores.scoreListArray[r].GetChild(s + 1).FindChild("Text_Reason")?.GetComponent<UiText>()?.Text)));
        }
        lines.Add("totals " + string.Join(" ", scores.scoreTotalArray.Select(t => t.Text)));
        return lines;
    }

    private static string Describe(Engine.Scene.GameObject cardObject)
    {
        var card = cardObject.GetRequiredComponent<Card>();
        var at = cardObject.LocalPosition;
        // The null check comes first: a card with neither a sprite nor a cardSprite would
        // otherwise be reported as showing its face.
        string face = card.Renderer.Sprite == null ? "none" : card.Renderer.Sprite == card.cardSprite ? "face" : "back";
        // Four decimals hide rounding noise in the positions, and the invariant culture keeps the
        // text the same on every machine.
        return string.Create(CultureInfo.InvariantCulture,
            $"{cardObject.Name} under {cardObject.Parent?.Name} at ({at.X:F4}, {at.Y:F4}) {face} order {card.Renderer.SortingOrder}");
    }

    [Fact]
    public void A_game_closed_mid_trick_in_round_3_continues_exactly_and_counts_once_when_it_ends()
    {
        using var data = new TempFolder();
        // One generator serves both fixtures: the resumed game carries on the sequence of choices
        // where the first stopped.
        var choices = new Random(3);
        List<string> before;
        using (var first = Start(data, seed: 77))
        {
            Assert.False(ContinueShown(first));
            var table = new TableDriver(first);
            table.Play();
            table.PlayOutRound(choices);
            table.ContinueToNextRound();
            table.PlayOutRound(choices);
            table.ContinueToNextRound();
            table.RunUntilUserBids();
            table.Bid(2);
            table.RunUntilTrickHolds(2);
            // The moves of the last play end; the turn has not passed yet.
            first.Host.RunFor(0.2);
            Assert.Equal(2, ZebGameManager.instance.throwedCardList.Count);
            before = Table(first);
        }
        // This overload does not flush: the first fixture has been disposed, and the file it left
        // must already be complete.
        Assert.True(GameKept(data));

        using var second = Start(data, seed: 5);
        Assert.True(ContinueShown(second));
        // Above Play.
        Assert.True(second.Scene.MenuParts.Continue.GameObject.GetRequiredComponent<UiRect>().Rect.Y
            < second.Scene.MenuParts.Play.GameObject.GetRequiredComponent<UiRect>().Rect.Y);
        second.Host.Click(second.Scene.MenuParts.Continue);
        second.Host.Step();
        var after = Table(second);
        // Comparing line by line first makes a failure name the first line that differs; the check
        // of the whole lists after it also catches a missing or extra line.
        for (int i = 0; i < Math.Min(before.Count, after.Count); i++) Assert.Equal(before[i], after[i]);
        Assert.Equal(before, after);
        Assert.Contains(second.Host.Log.Lines, l => l == "Into ResumeGame = 3");

        var driver = new TableDriver(second);
        // Plays the rest of round 3, whose bid was made before the close; the next two calls are
        // rounds 4 and 5.
        driver.PlayOutRound(choices);
        driver.ContinueToNextRound();
        driver.PlayOutRound(choices);
        driver.ContinueToNextRound();
        driver.PlayOutRound(choices);
        Assert.True(driver.WinnerPanelShown);
        Assert.Equal(1, second.Engine.Preferences.GetInt(ScoreManager.PREFS_TOTALGAMES));
        // The history has the whole game: the two rounds before the close count among its bids.
        var finished = Assert.Single(ScoreManager.instance.history!.Games);
        // Five rounds were played, 2 ended before the close and 3 after it, with one bid of the
        // user's in each. A count that began at the resume would give 3.
        Assert.Equal(5, finished.BidsMade + finished.BidsMissed);
        Assert.False(GameKept(second, data));
    }

    [Fact]
    public void Continue_has_the_focus_first_and_goes_when_the_game_is_left()
    {
        using var data = new TempFolder();
        using (var first = Start(data, seed: 8))
        {
            new TableDriver(first).Play();
            first.Host.RunFor(2);
        }
        using (var second = Start(data, seed: 8))
        {
            Assert.True(ContinueShown(second));
            // One gold button: Continue's; Play steps down to the ordinary solid style.
            Assert.Equal(Theme.Gold, Fill(second.Scene.MenuParts.Continue));
            Assert.Equal(Theme.Emerald, Fill(second.Scene.MenuParts.Play));
            // One Enter presses the menu's default button, Continue.
            second.Host.PressKey(Key.Enter);
            second.Host.Step();
            Assert.Equal(1, ZebGameManager.gameRound);
            Assert.False(second.Scene.MenuParts.Panel.ActiveSelf);
            // Leave: the escape panel's confirm.
            second.Host.Click(second.Scene.GameUi.Leave);
            second.Host.Click(second.Scene.Escape.Confirm);
            Assert.True(second.Scene.MenuParts.Panel.ActiveSelf);
            Assert.False(ContinueShown(second));
            second.Host.Step();
            Assert.False(GameKept(second, data));
        }
        using var third = Start(data, seed: 8);
        Assert.False(ContinueShown(third));
        Assert.Equal(Theme.Gold, Fill(third.Scene.MenuParts.Play));
    }

    private static Color Fill(UiButton button) => button.GameObject.GetRequiredComponent<UiImage>().Color;

    /// <summary>
    /// At Expert the computer seats' bids come back from a worker; each is a step of its own, so a game closed at the
    /// bid panel keeps them and Continue shows the same bids without any seat bidding again.
    /// </summary>
    [Fact]
    public void At_Expert_a_game_closed_at_the_bid_panel_continues_with_the_computer_bids_it_had()
    {
        using var data = new TempFolder();
        string[] shown;
        // A seed whose first deal starts two seats before the user's: two computer seats bid before the panel opens.
        int seed = Enumerable.Range(40, 40).First(s => Spadework.Game.Play.Dealing.Deal(new Engine.Platform.GameRandom(s)).Start == 2);
        using (var first = Start(data, seed))
        {
            ZebGameManager.SetOpponents(Spadework.Game.Expert.PlayLevel.Expert);
            ZebGameManager.expertOnWorker = false;
            var table = new TableDriver(first);
            table.Play();
            table.RunUntilUserBids();
            shown = Enumerable.Range(0, 4).Select(s => table.Seat(s).playerBidText.Text).ToArray();
            Assert.Contains(shown, text => text != "0/0");
            first.FlushFiles();
        }
        using var second = Start(data, seed: 5);
        ZebGameManager.SetOpponents(Spadework.Game.Expert.PlayLevel.Expert);
        ZebGameManager.expertOnWorker = false;
        second.Host.Log.Clear();
        second.Host.Click(second.Scene.MenuParts.Continue);
        var resumed = new TableDriver(second);
        resumed.RunUntilUserBids();
        Assert.Equal(shown, Enumerable.Range(0, 4).Select(s => resumed.Seat(s).playerBidText.Text).ToArray());
        Assert.DoesNotContain(second.Host.Log.Lines, line => line.StartsWith("TOTAL BID IS", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_replaces_the_kept_game()
    {
        using var data = new TempFolder();
        using (var first = Start(data, seed: 8))
        {
            var table = new TableDriver(first);
            table.Play();
            table.PlayOutRound(new Random(1));
        }
        using var second = Start(data, seed: 9);
        Assert.True(ContinueShown(second));
        new TableDriver(second).Play();
        second.FlushFiles();
        var kept = LaidOut(File.ReadAllBytes(data.File(GameKeeper.FileName)));
        Assert.Equal(1, kept.Round);
        Assert.Empty(kept.Rounds);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_offers_nothing_and_keeps_nothing()
    {
        using var data = new TempFolder();
        // Stays open to the end of the test, so the second fixture starts while the folder is in
        // use.
        using var first = Start(data, seed: 8);
        new TableDriver(first).Play();
        first.Host.RunFor(3);
        first.FlushFiles();
        // The first game is not stepped again after this read, so a later change to the file could
        // only come from the second copy.
        byte[] kept = File.ReadAllBytes(data.File(GameKeeper.FileName));

        using var second = Start(data, seed: 9);
        Assert.False(ContinueShown(second));
        Assert.Single(second.Host.Log.Lines, l => l.Contains("held by another copy", StringComparison.Ordinal));
        var table = new TableDriver(second);
        table.Play();
        table.PlayOutRound(new Random(2));
        // Both are flushed, so that a write still waiting in either one would show in the
        // comparison.
        first.FlushFiles();
        second.FlushFiles();
        Assert.Equal(kept, File.ReadAllBytes(data.File(GameKeeper.FileName)));
    }

    public static TheoryData<string, string> BadFiles()
    {
        var good = Encoding(Good());
        return new TheoryData<string, string>
        {
            { "{\"version\":1,\"seed\":", "damaged" },
            { "not json at all", "damaged" },
            { good.Replace("\"version\":1", "\"version\":3", StringComparison.Ordinal), "newer version" },
            { good.Replace("\"round\":1", "\"round\":9", StringComparison.Ordinal), "round 9 is out of range" },
            { good.Replace("\"S3\"", "\"S2\"", StringComparison.Ordinal), "S2 is there twice" },
        };
    }

    private static SavedGame Good() => SavedGameCheckTests.Dealt();

    private static string Encoding(SavedGame game) => System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(game));

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_kept_game_that_cannot_be_continued_is_refused_with_one_line_and_kept_aside(string content, string reason)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(GameKeeper.FileName), content);
        using var game = Start(data, seed: 8);
        Assert.False(ContinueShown(game));
        var line = Assert.Single(game.Host.Log.Lines, l => l.Contains("Kept game game.json refused", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // After the step nothing is left under the kept game's name, and the refused text must be
        // found unchanged under the name that starts with game.json.damaged-.
        game.Host.Step();
        Assert.False(GameKept(game, data));
        var aside = Assert.Single(data.FileNames(), n => n.StartsWith("game.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(data.File(aside)));
        // The game itself is unharmed.
        new TableDriver(game).Play();
        // The refused file must not stand in the way of keeping the next game.
        Assert.True(GameKept(game, data));
    }

    /// <summary>Tricks the seats have taken in the running round.</summary>
    private static int Taken(TableDriver table) => Enumerable.Range(0, 4).Sum(s => (int)table.Seat(s).myBidPoint);

    /// <summary>Plays on, bidding and tapping for the user, until the round has taken this many tricks and no panel is open.</summary>
    private static void PlayUntilTaken(GameFixture game, TableDriver table, int tricks) => table.RunUntil(() =>
    {
        // The condition passed to RunUntil also makes the moves: each time it is evaluated it
        // confirms an open bid panel or taps a card, then counts the tricks. Tapping the last
        // playable card each time, with no random choice, lets two runs from the same state make
        // the same moves.
        if (table.BidPanelInFront) game.Host.Click(game.Scene.Bid.Confirm);
        else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
        return Taken(table) >= tricks && UIManager.currentlyActivePanel == null;
    }, $"{tricks} tricks are taken");

    /// <summary>Opens the last trick and reads it as a player does: the headline, each seat's label and card, the mark on the winner's; then closes it.</summary>
    private static List<string> ReadLastTrick(GameFixture game)
    {
        var parts = game.Scene.LastTrick;
        game.Host.Click(game.Scene.GameUi.LastTrick);
        Assert.True(parts.Panel.ActiveSelf, "the last trick does not open");
        // The view shows only textures, so names are found through the texture of each card's
        // face. ToDictionary throws if two cards share one, so a name found here is unambiguous.
        var names = CardGenerator.instance.totalCards.ToDictionary(c => c.GetRequiredComponent<Card>().cardSprite!.Texture!, c => c.Name);
        var shown = new List<string> { parts.Headline.Text };
        for (int s = 0; s < 4; s++)
            shown.Add($"{parts.Labels[s].Text}: {names[parts.Cards[s].Face.Texture!]}" + (parts.Cards[s].Frame.GameObject.ActiveSelf ? " (took it)" : ""));
        game.Host.Click(parts.Close);
        Assert.False(parts.Panel.ActiveSelf);
        return shown;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void After_Continue_the_last_trick_shows_what_it_showed_before_the_close_and_then_the_next_trick(int onTable)
    {
        byte[] kept;
        List<string> before, next;
        using (var data = new TempFolder())
        using (var first = Start(data, seed: 21))
        {
            var table = new TableDriver(first);
            table.Play();
            PlayUntilTaken(first, table, 2);
            table.RunUntilTrickHolds(onTable);
            first.FlushFiles();
            kept = File.ReadAllBytes(data.File(GameKeeper.FileName));
            var saved = LaidOut(kept);
            Assert.Equal(onTable, saved.Table.Count);
            // Four cards on the table are taken at once when the game continues: the file needs no trick beside them.
            Assert.Equal(onTable < 4, saved.LastTrick != null);

            // What the player saw before the close: the trick taken last (with four on the table, once they are taken).
            if (onTable == 4) PlayUntilTaken(first, table, 3);
            before = ReadLastTrick(first);
            PlayUntilTaken(first, table, Taken(table) + 1);
            next = ReadLastTrick(first);
        }
        Assert.NotEqual(before, next);

        using var resumed = new TempFolder();
        File.WriteAllBytes(resumed.File(GameKeeper.FileName), kept);
        using var second = Start(resumed, seed: 5);
        second.Host.Click(second.Scene.MenuParts.Continue);
        second.Host.Step();
        Assert.Equal(before, ReadLastTrick(second));
        // The trick under way counts the cards that were on the table, and is the last one once taken.
        var driver = new TableDriver(second);
        PlayUntilTaken(second, driver, Taken(driver) + 1);
        Assert.Equal(next, ReadLastTrick(second));
    }

    [Fact]
    public void Every_step_of_two_rounds_keeps_the_trick_last_taken_and_it_passes_the_check()
    {
        using var data = new TempFolder();
        using var game = Start(data, seed: 31);
        var steps = new List<string>();
        game.Scene.Keeper.Written += step =>
        {
            bool scored = step == GameStep.RoundScored;
            var saved = ZebGameManager.instance.State!.ToLayout() with { Rounds = Array.Empty<FinishedRound>() };
            // The first round's games are whole without the scored rounds this leaves out.
            if (ZebGameManager.gameRound == 1 && !scored) Assert.Null(SavedGameCheck.Problem(saved));
            Assert.Null(SavedGameCheck.LastTrickProblem(saved));
            var read = SavedGameCodec.Read(SavedGameCodec.Write(saved), out _, out _, out string? lastTrickProblem)!;
            Assert.Null(lastTrickProblem);
            bool expected = !scored && saved.Collected > 0 && saved.Table.Count < 4;
            Assert.Equal(expected, read.LastTrick != null);
            if (expected) Assert.Equal(ZebGameManager.instance.LastTaken!.Plays, read.LastTrick!.Plays);
            steps.Add($"{step} {saved.Collected}");
        };
        var table = new TableDriver(game);
        var choices = new Random(6);
        table.Play();
        table.PlayOutRound(choices);
        table.ContinueToNextRound();
        table.PlayOutRound(choices);
        // The last trick of each round was kept, and the deal after it kept none.
        Assert.Equal(2, steps.Count(s => s == "TrickCollected 13"));
        Assert.Contains("Dealt 0", steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_game_without_a_sound_last_trick_continues_without_one(bool inconsistent)
    {
        using var data = new TempFolder();
        var game = SavedGameCheckTests.AfterFirstTrick();
        // As written before the last trick was kept, or with one the rule does not give to seat 3.
        game = game with { LastTrick = inconsistent ? game.LastTrick! with { Winner = 3 } : null };
        File.WriteAllBytes(data.File(GameKeeper.FileName), SavedGameCodec.Write(game));
        using var fixture = Start(data, seed: 8);
        Assert.True(ContinueShown(fixture));
        var dropped = fixture.Host.Log.Lines.Where(l => l.Contains("last trick", StringComparison.Ordinal)).ToList();
        // An inconsistent trick costs one log line. A file that simply has none is ordinary, so
        // nothing is logged about it.
        if (inconsistent)
            Assert.Equal("Kept game game.json: its last trick is left out (the last trick given to seat 3 where seat 0 took it); the game continues without it", Assert.Single(dropped));
        else Assert.Empty(dropped);
        Assert.DoesNotContain(fixture.Host.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));

        fixture.Host.Click(fixture.Scene.MenuParts.Continue);
        fixture.Host.Step();
        // Seat 0 holds 11 of its 13 cards, so the hand comes from the file and is not a new deal.
        Assert.Equal(11, new TableDriver(fixture).Seat(0).myCards.Count);
        Assert.Null(fixture.Scene.LastTrickView.Last);
        fixture.Host.Step();
        // The way the button is drawn is read one step later than the view's missing trick.
        Assert.True(fixture.Scene.GameUi.LastTrick.DrawnDisabled);
        Assert.True(GameKept(fixture, data));
    }

    [Fact]
    public void A_good_file_is_offered()
    {
        using var data = new TempFolder();
        // The bad files start from this same sound game, so its acceptance here shows that their
        // refusal comes from the change made to them.
        File.WriteAllBytes(data.File(GameKeeper.FileName), SavedGameCodec.Write(Good()));
        using var game = Start(data, seed: 8);
        Assert.True(ContinueShown(game));
        game.Host.Click(game.Scene.MenuParts.Continue);
        game.Host.Step();
        // All 13 cards are still in hand, since the kept game had been dealt but not played.
        Assert.Equal(13, ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().myCards.Count);
    }
}

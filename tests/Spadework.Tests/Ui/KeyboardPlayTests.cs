using Spadework.Engine.Input;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

public class KeyboardPlayTests
{
    private static KeyboardPlay Keyboard(GameFixture game) => game.Host.Scene.FindAll<KeyboardPlay>().Single();

    [Fact]
    public void Bidding_with_the_arrow_keys_respects_the_limits_and_enter_confirms()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var number = CanvasUIScript.instance.userBidPanelBidText;
        table.Play();
        table.RunUntilBidPanel();

        table.Press(Key.Down);
        Assert.Equal("1", number.Text);
        for (int i = 0; i < 9; i++) table.Press(i % 2 == 0 ? Key.Up : Key.Plus);
        Assert.Equal("8", number.Text);
        table.Press(Key.Down);
        table.Press(Key.Minus);
        Assert.Equal("6", number.Text);
        Assert.True(game.Scene.Bid.Confirm.Focused);

        table.Press(Key.Enter);

        Assert.Equal(6f, table.Seat(0).myBid);
        Assert.False(table.BidPanelShown);
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.Equal("1", number.Text);
        Assert.False(game.Scene.Bid.Confirm.Focused);
    }

    [Fact]
    public void Every_key_of_a_frame_counts_once_in_the_order_it_came()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var input = game.Engine.Input;
        var number = CanvasUIScript.instance.userBidPanelBidText;
        table.Play();
        table.RunUntilBidPanel();

        // Three Ups and a Plus between two frames: four steps, not one.
        input.KeyDown(Key.Up);
        input.KeyDown(Key.Up);
        input.KeyDown(Key.Plus);
        input.KeyDown(Key.Up);
        game.Host.Step();
        Assert.Equal("5", number.Text);

        // A Down then Enter in one frame: the bid confirmed is the one lowered first.
        input.KeyDown(Key.Down);
        input.KeyDown(Key.Enter);
        game.Host.Step();
        Assert.Equal(4f, table.Seat(0).myBid);
        Assert.False(table.BidPanelShown);
    }

    [Fact]
    public void An_escape_among_other_keys_of_a_frame_acts_between_them()
    {
        using var game = new GameFixture();
        var input = game.Engine.Input;
        var escape = game.Scene.Escape;

        // Escape asks whether to quit, and the Enter after it presses that question's Cancel.
        input.KeyDown(Key.Escape);
        input.KeyDown(Key.Enter);
        game.Host.Step();
        Assert.False(escape.Panel.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
        Assert.Equal(0, ZebGameManager.gameRound);

        // The other way round, Enter plays first and Escape then asks whether to leave that game.
        input.KeyDown(Key.Enter);
        input.KeyDown(Key.Escape);
        game.Host.Step();
        Assert.Equal(1, ZebGameManager.gameRound);
        Assert.True(escape.Panel.ActiveSelf);
        Assert.True(escape.Cancel.Focused);
    }

    [Fact]
    public void On_the_menu_enter_presses_play_at_once_where_tab_and_space_first_show_the_focus()
    {
        using var game = new GameFixture();
        var menu = game.Scene.MenuParts;
        var table = new TableDriver(game);

        table.Press(Key.Tab);
        Assert.True(menu.Play.Focused);
        table.Press(Key.Tab);
        Assert.True(menu.Settings.Focused);
        // The pointer passing over a button moves the focus there, undrawn: Space shows it, Enter still plays.
        game.Engine.Input.PointerMove(new System.Numerics.Vector2(2, 2));
        game.Host.Step();
        game.Engine.Input.PointerMove(menu.Statistics.GameObject.GetRequiredComponent<Spadework.Engine.Ui.UiRect>().ScreenRect.Center);
        game.Host.Step();
        table.Press(Key.Space);
        Assert.True(menu.Statistics.Focused);
        Assert.False(game.Scene.Statistics.Panel.ActiveSelf);
        game.Engine.Input.PointerMove(new System.Numerics.Vector2(2, 2));
        game.Host.Step();
        Assert.False(menu.Statistics.Focused);

        table.Press(Key.Enter);
        Assert.Equal(1, ZebGameManager.gameRound);
        Assert.False(game.Scene.Statistics.Panel.ActiveSelf);
    }

    [Fact]
    public void Right_moves_a_gold_outline_over_the_playable_cards_only_and_enter_plays_the_outlined_card()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var keyboard = Keyboard(game);
        table.Play();
        table.RunUntilBidPanel();
        table.Press(Key.Enter);
        table.RunUntilUserMayPlay();
        // The keyboard was used last: the turn starts with the outline on the first playable card (by the next frame).
        game.Host.Step();
        var playable = table.PlayableCards();
        Assert.Same(playable[0], keyboard.HighlightedCard);

        var visited = new List<GameObject>();
        for (int i = 0; i < playable.Count; i++)
        {
            table.Press(Key.Right);
            visited.Add(keyboard.HighlightedCard!);
        }
        // Left to right over the playable cards, then round to the first again.
        Assert.Equal(playable.Skip(1).Append(playable[0]), visited);
        table.Press(Key.Left);
        Assert.Same(playable[^1], keyboard.HighlightedCard);
        if (playable.Count > 1) table.Press(Key.Left);
        var chosen = keyboard.HighlightedCard!;
        var outline = chosen.FindChild(CardHighlight.ObjectName)!;
        var sprite = outline.GetRequiredComponent<SpriteRenderer>();
        var picture = chosen.GetRequiredComponent<SpriteRenderer>();
        // The frame sits at the card's own order, so the cards to its right cover it as they cover the card; only
        // the picture is lifted, the card itself stays where trick play put it.
        Assert.Equal(picture.SortingOrder, sprite.SortingOrder);
        Assert.True(picture.DrawOffset.Y > 0f);
        Assert.Equal(0f, chosen.LocalPosition.Y);
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f, 1f), sprite.Color);
        int onTable = ZebGameManager.instance.throwedCardList.Count;

        table.Press(Key.Space);

        Assert.Contains(chosen, ZebGameManager.instance.throwedCardList);
        Assert.Equal(onTable + 1, ZebGameManager.instance.throwedCardList.Count);
        Assert.DoesNotContain(chosen, table.Seat(0).myCards);
        Assert.Empty(table.PlayableCards());
        Assert.Null(keyboard.HighlightedCard);
        Assert.True(outline.IsDestroyed);
        Assert.Equal(System.Numerics.Vector2.Zero, picture.DrawOffset);
        Assert.True(game.Host.Log.Contains("Clicked Card = " + chosen.Name));

        // Out of turn the keys do nothing.
        table.Press(Key.Right);
        table.Press(Key.Enter);
        Assert.Null(keyboard.HighlightedCard);
        Assert.Equal(onTable + 1, ZebGameManager.instance.throwedCardList.Count);
    }

    [Fact]
    public void Enter_without_an_outline_only_shows_where_it_starts()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var keyboard = Keyboard(game);
        table.Play();
        table.RunUntilBidPanel();
        game.Host.Click(game.Scene.Bid.Confirm);
        table.RunUntilUserMayPlay();
        // The mouse was used last: no outline yet.
        Assert.Null(keyboard.HighlightedCard);
        int held = table.Seat(0).myCards.Count;

        table.Press(Key.Enter);

        Assert.Same(table.PlayableCards()[0], keyboard.HighlightedCard);
        Assert.Equal(held, table.Seat(0).myCards.Count);
    }

    [Fact]
    public void The_leave_confirmation_starts_on_cancel_and_tab_reaches_the_confirm_button()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var escape = game.Scene.Escape;
        table.Play();
        table.RunUntilUserMayPlay();

        game.Host.PressBack();
        Assert.True(escape.Panel.ActiveSelf);
        Assert.True(escape.Cancel.Focused);
        game.Host.PressBack();
        Assert.False(escape.Panel.ActiveSelf);
        Assert.Equal(1, ZebGameManager.gameRound);

        // A stray Enter on the confirmation keeps the game.
        game.Host.PressBack();
        table.Press(Key.Enter);
        Assert.False(escape.Panel.ActiveSelf);
        Assert.Equal(1, ZebGameManager.gameRound);

        game.Host.PressBack();
        table.Press(Key.Tab);
        Assert.True(escape.Confirm.Focused);
        Assert.False(escape.Cancel.Focused);
        table.Press(Key.BackTab);
        Assert.True(escape.Cancel.Focused);
        table.Press(Key.Tab);
        table.Press(Key.Space);
        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
        Assert.Equal(0, ZebGameManager.gameRound);
    }

    [Fact]
    public void A_closing_scope_gives_the_focus_back_to_its_opener_on_the_users_turn_and_under_the_rules()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var keyboard = game.Host.Scene.FindAll<KeyboardPlay>().Single();
        var ui = game.Scene.GameUi;
        table.Play();
        table.RunUntilUserMayPlay();

        table.Press(Key.Tab);
        Assert.Same(ui.Leave, keyboard.FocusedControl);
        table.Press(Key.Enter);
        Assert.True(game.Scene.Escape.Cancel.Focused);
        // How to play over the confirmation: its own scope, then back to the confirmation's Cancel.
        table.Press(Key.F1);
        Assert.Same(game.Scene.Rules.Close, keyboard.FocusedControl);
        Assert.False(game.Scene.Escape.Cancel.Focused);
        game.Host.PressBack();
        Assert.Same(game.Scene.Escape.Cancel, keyboard.FocusedControl);
        Assert.True(game.Scene.Escape.Cancel.Focused);

        table.Press(Key.Enter);
        Assert.False(game.Scene.Escape.Panel.ActiveSelf);
        // Back on the table the opener has the focus again, drawn, and no card took it although it is the user's turn.
        Assert.True(table.UserMayPlay);
        Assert.Same(ui.Leave, keyboard.FocusedControl);
        Assert.True(ui.Leave.Focused);
        Assert.Null(keyboard.HighlightedCard);
        table.Press(Key.Tab);
        Assert.Same(ui.Restart, keyboard.FocusedControl);
    }

    [Fact]
    public void A_whole_game_and_the_next_one_can_be_played_with_the_keyboard_alone()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var log = game.Host.Log;
        Assert.False(game.Scene.MenuParts.Play.Focused);

        // One Enter on the menu presses its default button, Play, as Enter presses a dialog's default.
        table.Press(Key.Enter);
        Assert.Equal(1, ZebGameManager.gameRound);

        int scorePanels = 0;
        bool finished = game.Host.RunUntil(() =>
        {
            if (table.WinnerPanelShown) return true;
            if (table.ScorePanelShown)
            {
                // A key on the frame a dialog appears only shows its focus: the player sees it first.
                scorePanels++;
                game.Host.Step();
                table.Press(Key.Enter);
            }
            else if (table.BidPanelShown)
            {
                table.Press(Key.Up);
                table.Press(Key.Enter);
            }
            else if (table.UserMayPlay)
            {
                // The outline is already on a playable card: one Enter plays it.
                game.Host.Step();
                Assert.NotNull(Keyboard(game).HighlightedCard);
                table.Press(Key.Enter);
            }
            return table.WinnerPanelShown;
        }, maxSeconds: 1000);

        Assert.True(finished, "the game did not reach the winner panel");
        Assert.Equal(4, scorePanels);
        Assert.Equal(5, ZebGameManager.gameRound);
        Assert.Equal(65, log.Lines.Count(l => l.StartsWith("Clicked Card = ", StringComparison.Ordinal)));
        Assert.Equal(5, log.Lines.Count(l => l.StartsWith("user Bid = 2", StringComparison.Ordinal)));
        // What those lines stand for: the last round's bid is the 2 picked with the keys, and every card of the
        // user's hand was played.
        Assert.Equal(2f, table.Seat(0).myBid);
        Assert.Empty(table.Seat(0).myCards);

        game.Host.Step();
        Assert.True(game.Scene.Winner.PlayAgain.Focused);
        table.Press(Key.Enter);
        game.Host.Step();
        Assert.Equal(1, ZebGameManager.gameRound);
        Assert.False(table.WinnerPanelShown);
    }
}

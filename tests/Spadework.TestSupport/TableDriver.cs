using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Ui;
using Xunit;

namespace Spadework.TestSupport;

/// <summary>Plays the user's seat on the real scene as a player would: the menu's and the panels' buttons, taps on cards, keys.</summary>
public sealed class TableDriver
{
    private readonly GameFixture _game;

    public TableDriver(GameFixture game) => _game = game;

    public ZebGameManager Manager => ZebGameManager.instance;

    public CanvasUIScript Menu => CanvasUIScript.instance;

    public PlayerManager Seat(int index) => ZebGameManager.instance.players[index].GetRequiredComponent<PlayerManager>();

    public GameObject BidPanel => Menu.bidPanel;

    public bool BidPanelShown => Menu.bidPanel.ActiveSelf;

    public bool ScorePanelShown => Menu.scorePanel.ActiveSelf;

    public bool WinnerPanelShown => Menu.winPanel.ActiveSelf;

    /// <summary>The user's cards that accept a tap now, in hand order.</summary>
    public List<GameObject> PlayableCards() => UserCards.Playable();

    /// <summary>The user may play and nothing covers the table.</summary>
    public bool UserMayPlay => InFront.Now().UserMayPlay;

    /// <summary>The round is over: its score or winner panel is due or open.</summary>
    public bool RoundEnded => TableModel.State.Phase is TablePhase.BetweenRounds or TablePhase.GameOver;

    /// <summary>The bid panel is in front, waiting for the user's bid.</summary>
    public bool BidPanelInFront => InFront.Now() is { OverlayInFront: true } front && front.OpenPanel == Menu.bidPanel;

    public void ClickPlay() => _game.Host.Click(_game.Scene.MenuParts.Play);

    /// <summary>Plays from the menu: round 1 starts at once.</summary>
    public void Play()
    {
        ClickPlay();
        Assert.Equal(1, ZebGameManager.gameRound);
    }

    public void Press(Key key) => _game.Host.PressKey(key);

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 120)
    {
        Assert.True(_game.Host.RunUntil(condition, maxSeconds), "timed out waiting until " + what);
    }

    /// <summary>Runs frames until the bid panel asks for the user's bid.</summary>
    public void RunUntilUserBids() => Assert.True(_game.Host.RunUntil(() => BidPanel.ActiveSelf, 30), "the bid panel did not open");

    /// <summary>Runs until the bid panel opens, and one frame more: a player presses keys on a panel already drawn.</summary>
    public void RunUntilBidPanel()
    {
        RunUntil(() => BidPanelShown, "the bid panel opens");
        _game.Host.Step();
    }

    /// <summary>Sets the bid panel's number with its buttons and confirms it.</summary>
    public void Bid(int bid)
    {
        var parts = _game.Scene.Bid;
        for (int i = 1; i < bid; i++) _game.Host.Click(parts.Plus);
        Assert.Equal(bid.ToString(System.Globalization.CultureInfo.InvariantCulture), parts.Number.Text);
        _game.Host.Click(parts.Confirm);
    }

    /// <summary>Taps a card of the user's row where it shows.</summary>
    public void TapCard(GameObject card) => _game.Host.TapScreen(UserCards.TapPoint(card, _game.Engine.MainCamera));

    /// <summary>Runs frames until it is the user's turn to play (some card accepts a tap) or the round ended.</summary>
    public bool RunUntilUserPlaysOrRoundEnds(double maxSeconds = 60) => _game.Host.RunUntil(
        () => RoundEnded || InFront.Now().UserMayPlay, maxSeconds);

    /// <summary>Runs on, confirming the bid panel's number if it opens, until the user may play a card.</summary>
    public void RunUntilUserMayPlay() => RunUntil(() =>
    {
        if (BidPanelInFront) _game.Host.Click(_game.Scene.Bid.Confirm);
        return UserMayPlay;
    }, "the user may play a card");

    /// <summary>Bids and plays the rest of the round with random choices, up to its score or winner panel.</summary>
    public void PlayOutRound(Random choices, int? bid = null)
    {
        if (!ZebGameManager.isUserPlacedBid)
        {
            RunUntilUserBids();
            Bid(bid ?? choices.Next(1, 9));
        }
        while (true)
        {
            Assert.True(RunUntilUserPlaysOrRoundEnds(), "the round stalled");
            if (RoundEnded) return;
            var cards = PlayableCards();
            TapCard(cards[choices.Next(cards.Count)]);
        }
    }

    /// <summary>Plays with taps until the score or winner panel opens: bids 1 and taps the rightmost playable card (the one on top where cards overlap).</summary>
    public void PlayRoundByTapping() => RunUntil(() =>
    {
        if (ScorePanelShown || WinnerPanelShown) return true;
        TakeTheUsersTurn();
        return ScorePanelShown || WinnerPanelShown;
    }, "the round ends", maxSeconds: 200);

    /// <summary>Advances until a trick holds the given number of cards on the table, tapping for the user when asked.</summary>
    public void RunUntilTrickHolds(int cards) => RunUntil(() =>
    {
        if (TrickHolds(cards)) return true;
        TakeTheUsersTurn();
        return TrickHolds(cards);
    }, $"a trick holds {cards} cards");

    /// <summary>The score panel's continue button deals the next round.</summary>
    public void ContinueToNextRound()
    {
        int round = ZebGameManager.gameRound;
        _game.Host.Click(_game.Scene.Score.Continue);
        Assert.Equal(round + 1, ZebGameManager.gameRound);
    }

    private static bool TrickHolds(int cards) => ZebGameManager.instance.throwedCardList is { } trick && trick.Count == cards;

    /// <summary>Confirms the bid panel's number, or taps the rightmost playable card when the user may play.</summary>
    private void TakeTheUsersTurn()
    {
        if (BidPanelInFront) _game.Host.Click(_game.Scene.Bid.Confirm);
        else
        {
            var playable = PlayableCards();
            if (playable.Count > 0 && UserMayPlay) TapCard(playable[^1]);
        }
    }
}

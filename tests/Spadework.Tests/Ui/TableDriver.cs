using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Tests.Support;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

/// <summary>Plays the user's seat through the screen, as a player would: taps on buttons and cards.</summary>
internal sealed class TableDriver
{
#pragma warning disable IDE1006 // renamed when the drivers move to the support project
    private readonly GameFixture game;
#pragma warning restore IDE1006

    public TableDriver(GameFixture game) => this.game = game;

    public CanvasUIScript Menu => CanvasUIScript.instance;

    public PlayerManager Seat(int index) => ZebGameManager.instance.players[index].GetRequiredComponent<PlayerManager>();

    public bool BidPanelShown => Menu.bidPanel.ActiveSelf;

    public bool ScorePanelShown => Menu.scorePanel.ActiveSelf;

    public bool WinnerPanelShown => Menu.winPanel.ActiveSelf;

    /// <summary>The user's cards whose tap areas are on.</summary>
    public List<GameObject> PlayableCards() => UserCards.Playable();

    /// <summary>The user may play and nothing covers the table.</summary>
    public bool UserMayPlay => InFront.Now().UserMayPlay;

    /// <summary>The bid panel is in front, waiting for the user's bid.</summary>
    private bool BidPanelInFront => InFront.Now() is { OverlayInFront: true } front && front.OpenPanel == Menu.bidPanel;

    public void Play()
    {
        game.Host.Click(game.Scene.MenuParts.Play);
        Assert.Equal(1, ZebGameManager.gameRound);
    }

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 120)
    {
        Assert.True(game.Host.RunUntil(condition, maxSeconds), "timed out waiting until " + what);
    }

    /// <summary>Runs until the bid panel opens, and one frame more: a player presses keys on a panel already drawn.</summary>
    public void RunUntilBidPanel()
    {
        RunUntil(() => BidPanelShown, "the bid panel opens");
        game.Host.Step();
    }

    /// <summary>Runs on, confirming the bid panel's number if it opens, until the user may play a card.</summary>
    public void RunUntilUserMayPlay() => RunUntil(() =>
    {
        if (BidPanelInFront) game.Host.Click(game.Scene.Bid.Confirm);
        return UserMayPlay;
    }, "the user may play a card");

    /// <summary>Plays with taps until the score or winner panel opens: bids 1 and taps the rightmost playable card (the one on top where cards overlap).</summary>
    public void PlayRoundByTapping()
    {
        RunUntil(() =>
        {
            if (ScorePanelShown || WinnerPanelShown) return true;
            if (BidPanelInFront) game.Host.Click(game.Scene.Bid.Confirm);
            else
            {
                var playable = PlayableCards();
                if (playable.Count > 0 && UserMayPlay) game.Host.Tap(playable[^1]);
            }
            return ScorePanelShown || WinnerPanelShown;
        }, "the round ends", maxSeconds: 200);
    }

    /// <summary>Advances until a trick holds the given number of cards on the table, tapping for the user when asked.</summary>
    public void RunUntilTrickHolds(int cards)
    {
        RunUntil(() =>
        {
            var manager = ZebGameManager.instance;
            if (manager.throwedCardList != null && manager.throwedCardList.Count == cards) return true;
            if (BidPanelInFront) game.Host.Click(game.Scene.Bid.Confirm);
            else
            {
                var playable = PlayableCards();
                if (playable.Count > 0 && UserMayPlay) game.Host.Tap(playable[^1]);
            }
            return manager.throwedCardList != null && manager.throwedCardList.Count == cards;
        }, $"a trick holds {cards} cards");
    }

    public void Press(Key key) => game.Host.PressKey(key);
}

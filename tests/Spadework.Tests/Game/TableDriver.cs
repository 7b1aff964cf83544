using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Tests.Support;
using Spadework.Ui;

namespace Spadework.Tests.Game;

/// <summary>Drives a game on the real scene the way a user would: menu and panel buttons, taps on cards.</summary>
internal sealed class TableDriver
{
    private readonly GameFixture _game;

    public TableDriver(GameFixture game) => _game = game;

    public ZebGameManager Manager => ZebGameManager.instance;

    public PlayerManager Seat(int index) => Manager.players[index].GetRequiredComponent<PlayerManager>();

    public GameObject BidPanel => CanvasUIScript.instance.bidPanel;

    public void ClickPlay() => _game.Host.Click(_game.Scene.MenuParts.Play);

    /// <summary>Runs frames until the bid panel asks for the user's bid.</summary>
    public void RunUntilUserBids() => Assert.True(_game.Host.RunUntil(() => BidPanel.ActiveSelf, 30), "the bid panel did not open");

    /// <summary>Sets the bid panel's number with its buttons and confirms it.</summary>
    public void Bid(int bid)
    {
        var parts = _game.Scene.Bid;
        for (int i = 1; i < bid; i++) _game.Host.Click(parts.Plus);
        Assert.Equal(bid.ToString(System.Globalization.CultureInfo.InvariantCulture), parts.Number.Text);
        _game.Host.Click(parts.Confirm);
    }

    /// <summary>The user's cards that accept a tap now, in hand order.</summary>
    public List<GameObject> TappableUserCards() => UserCards.Playable();

    /// <summary>
    /// Taps a card of the user's row where it shows: its left strip, since the next card of the row covers the
    /// rest of it.
    /// </summary>
    public void TapCard(GameObject card)
    {
        var world = Vector2.Transform(new Vector2(-0.35f, 0f), card.LocalToWorld);
        _game.Host.TapScreen(_game.Engine.MainCamera.WorldToScreen(world));
    }

    /// <summary>Runs frames until it is the user's turn to play (some card accepts a tap) or the round ended.</summary>
    public bool RunUntilUserPlaysOrRoundEnds(double maxSeconds = 60) => _game.Host.RunUntil(
        () => RoundEnded || InFront.Now().UserMayPlay, maxSeconds);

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
            var cards = TappableUserCards();
            TapCard(cards[choices.Next(cards.Count)]);
        }
    }

    public bool RoundEnded => InFront.Now().Phase == GamePhase.BetweenRounds;

    /// <summary>The score panel's continue button deals the next round.</summary>
    public void ContinueToNextRound()
    {
        int round = ZebGameManager.gameRound;
        _game.Host.Click(_game.Scene.Score.Continue);
        Assert.Equal(round + 1, ZebGameManager.gameRound);
    }
}

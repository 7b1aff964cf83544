/*
 * Checks the start of a game: building the table, generating the deck, dealing, and the
 * frame-by-frame layout and turning up of the user's cards. ClickPlay does the setup and the deal
 * at once, so hands, seats and the first player can be read straight after it, while the layout
 * needs the host to be stepped. Seeds are chosen for the seat they draw, and frame length, screen
 * size and sound are varied because they affect timing, scale and audio. The deck's order is
 * checked separately on the generator alone.
 */
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class DealTests
{
    /// <summary>
    /// The four seeds between them start the deal at each of the four seats.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(13, 2)]
    [InlineData(2, 3)]
    public void The_deal_gives_thirteen_cards_to_each_seat_from_the_random_seat_and_lays_them_out_in_deal_order(int seed, int r)
    {
        using var game = new GameFixture(seed);
        var table = new TableDriver(game);
        table.ClickPlay();
        var manager = table.Manager;

        Assert.Equal(r, manager.randomlyChoosedPlayer);
        Assert.Equal(r, ZebGameManager.firstPlayerToThrowCard);
        Assert.Equal(r, ZebGameManager.currentPlayerIndex);
        Assert.Same(manager.players[r], ZebGameManager.currentPlayerTurn);
        Assert.Equal(1, ZebGameManager.gameRound);
        Assert.True(game.Host.Log.Contains("GAME ROUND = 1"));
        Assert.True(game.Host.Log.Contains("RandomPlayerIndex = " + r));

        var all = CardGenerator.instance.totalCards;
        Assert.Equal(52, all.Distinct().Count());
        var dealt = Enumerable.Range(0, 4).SelectMany(s => table.Seat(s).myCards).ToList();
        Assert.Equal(52, dealt.Distinct().Count());
        // With 52 distinct cards on both sides, equal sets mean that no card was left out or dealt
        // twice.
        Assert.Equal(all.ToHashSet(), dealt.ToHashSet());
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal(13, table.Seat(s).myCards.Count);
            Assert.All(table.Seat(s).myCards, c => Assert.Same(manager.players[s], c.GetRequiredComponent<Card>().player));
        }
        // Single also requires that the deal logs just one such line; the card it names must
        // belong to the starting seat.
        string first = game.Host.Log.Lines.Single(l => l.StartsWith("Random Card = ", StringComparison.Ordinal))["Random Card = ".Length..];
        Assert.Same(manager.players[r], all.Single(c => c.Name == first).GetRequiredComponent<Card>().player);

        // One card per frame: card 0 of seats r, r+1, r+2, r+3, then card 1 of each, and so on.
        var laidOut = new List<(int Seat, int Index)>();
        var seen = new HashSet<GameObject>();
        int frames = 0;
        // A card counts as laid out once its parent is its seat's object, and the set keeps it
        // from being recorded twice. The scan comes before the step because the first card may
        // already be down after the click.
        while (laidOut.Count < 52)
        {
            for (int s = 0; s < 4; s++)
            {
                var hand = table.Seat(s).myCards;
                for (int i = 0; i < 13; i++)
                    if (hand[i].Parent == manager.players[s] && seen.Add(hand[i])) laidOut.Add((s, i));
            }
            if (laidOut.Count < 52)
            {
                game.Host.Step();
                frames++;
            }
            Assert.True(frames < 200, "the layout did not finish");
        }
        // The k-th card goes to seat (r + k) % 4 as its card k / 4: with r = 1, k = 5 is card 1 of
        // seat 2.
        Assert.Equal(Enumerable.Range(0, 52).Select(k => ((r + k) % 4, k / 4)), laidOut);
        // One card per frame leaves 51 steps for the cards after the first.
        Assert.True(frames >= 51, $"the layout took {frames} frames after the first card");
    }

    /// <summary>
    /// A frame of 1/60 s is longer than the layout's 0.01 s wait, so frames set the pace there; one
    /// of 0.004 s is shorter than both waits, so the waits set it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.004f)]
    public void Layout_and_face_up_last_at_least_a_frame_and_their_waits_per_card(float frame)
    {
        using var game = new GameFixture(7);
        game.Host.FrameSeconds = frame;
        var table = new TableDriver(game);
        double start = game.Host.Time;
        table.ClickPlay();
        var user = table.Seat(0).myCards;
        var back = CardGenerator.instance.backCardSprite;

        // Starts at 1 to count the frame of the click itself.
        int layoutFrames = 1;
        // The back sprite on all 52 cards marks the end of the layout; turning up the user's hand
        // comes after it.
        while (!Enumerable.Range(0, 4).All(s => table.Seat(s).myCards.All(c => c.GetRequiredComponent<Card>().Renderer.Sprite == back)))
        {
            game.Host.Step();
            layoutFrames++;
        }
        double layoutEnd = game.Host.Time;

        int faceUpFrames = 0;
        while (user.Any(c => c.GetRequiredComponent<Card>().Renderer.Sprite != c.GetRequiredComponent<Card>().cardSprite))
        {
            game.Host.Step();
            faceUpFrames++;
            Assert.True(faceUpFrames < 1000);
        }

        Assert.True(layoutFrames >= 52, $"layout: {layoutFrames} frames");
        // 52 cards have 51 waits between them, and the user's 13 cards have 12. The small
        // allowance covers rounding in the summed time.
        Assert.True(layoutEnd - start >= 51 * 0.01 - 1e-6, $"layout: {layoutEnd - start} s");
        Assert.True(faceUpFrames >= 13, $"face up: {faceUpFrames} frames");
        Assert.True(game.Host.Time - layoutEnd >= 12 * 0.02 - 1e-6);

        for (int s = 0; s < 4; s++)
        {
            var hand = table.Seat(s).myCards;
            for (int i = 0; i < 13; i++)
            {
                var card = hand[i].GetRequiredComponent<Card>();
                Assert.Equal(i + 1, card.Renderer.SortingOrder);
                Assert.Same(s == 0 ? card.cardSprite : back, card.Renderer.Sprite);
            }
            var last = hand[12].LocalPosition;
            // Seats 0 and 2 spread their hands along X, seats 1 and 3 along Y, so the last card is
            // checked on the axis that changes.
            if (s % 2 == 0) Assert.Equal(1.747f, last.X, 4);
            else Assert.Equal(-1.13f, last.Y, 4);
        }
    }

    /// <summary>
    /// The expected scale is the screen's width over height divided by that of 480 x 854: 1080 /
    /// 1920 = 0.5625 against 0.56206 gives 1.00078, and the taller 1080 x 2340 gives 0.8212.
    /// </summary>
    [Theory]
    [InlineData(480, 854, 1f)]
    [InlineData(1080, 1920, 1.00078f)]
    [InlineData(1080, 2340, 0.8212f)]
    public void The_table_is_scaled_to_the_screen(int width, int height, float scale)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        new TableDriver(game).ClickPlay();
        var table = UIManager.instance.gameTableParent!;
        Assert.Equal(scale, table.LocalScale.X, 4);
        Assert.Equal(table.LocalScale.X, table.LocalScale.Y);
        Assert.Equal(table.LocalScale.X, table.LocalScale.Z);
        // At the reference size the scale must be exactly 1, without the rounding allowed above.
        if (width == 480) Assert.Equal(1f, table.LocalScale.X);
        Assert.True(game.Host.Log.Contains("Into AdaptScreenResolution"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_deal_plays_its_effects_only_when_they_are_on_and_always_stops_the_source(bool effectsOn)
    {
        using var game = new GameFixture(5);
        // Set before the click because the first effect starts within it.
        UIManager.isSoundEffectOn = effectsOn;
        var table = new TableDriver(game);
        table.ClickPlay();
        Assert.True(game.Host.Audio.IsPlaying(UIManager.instance.sound) == effectsOn);
        table.RunUntilUserBids();
        // One effect belongs to the deal and one to turning up the user's cards, so both have been
        // played by the time the user bids.
        Assert.Equal(effectsOn ? new[] { "distributeCards", "showUserCards" } : Array.Empty<string>(), game.Host.Audio.Played);
        Assert.True(game.Host.Audio.StopCount >= 1);
    }

    [Fact]
    public void Play_builds_the_table_and_the_game_manager_and_reports_the_game_start()
    {
        using var game = new GameFixture(5);
        var menu = CanvasUIScript.instance;
        var table = new TableDriver(game);
        table.ClickPlay();

        Assert.False(menu.mainMenuPanel.ActiveSelf);
        Assert.True(menu.GameUIPanel.ActiveSelf);
        Assert.False(game.Scene.MenuParts.Promotion.GameObject.ActiveSelf);
        var screens = UIManager.instance;
        Assert.Same(ZebGameManager.instance.GameObject, screens.gameManager);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => screens.gameTableParent!.GetChild(1).GetChild(i)), table.Manager.players);
        Assert.Same(screens.gameTableParent!.Find("Canvas_Table/Text_UserTurnIndicator"), screens.userTurnIndicatorText);
        var lines = game.Host.Log.Lines;
        Assert.True(lines.ToList().IndexOf("PlayGame Called") < lines.ToList().IndexOf("GenerateAllCards Call"));
        Assert.Equal("LOG_EVENT = OrvaneGamePlayStart", lines.Last(l => l.StartsWith("LOG_EVENT", StringComparison.Ordinal)));

        // The Start methods run on the next frame, so their log lines are not expected before this
        // step.
        game.Host.Step();
        Assert.True(game.Host.Log.Contains("Into GameManagerStart"));
        Assert.Equal(4, game.Host.Log.Count("Player Manager Start"));
        Assert.NotNull(table.Manager.throwedCardList);
    }

    [Fact]
    public void The_deck_holds_the_52_faces_in_order_and_a_new_game_makes_a_new_deck()
    {
        using var game = new GameFixture();
        var generator = CardGenerator.instance;
        generator.GenerateAllCards();
        // The second call must replace the first deck: appending would leave 104 cards.
        generator.GenerateAllCards();
        Assert.Equal(52, generator.totalCards.Count);
        for (int k = 0; k < 52; k++)
        {
            var obj = generator.totalCards[k];
            var card = obj.GetRequiredComponent<Card>();
            // The index gives the face: k = 25 is suit 25 / 13 = 1 and value 25 % 13 + 2 = 14, an
            // ace.
            Assert.Equal((CardType)(k / 13), card.cardType);
            Assert.Equal(k % 13 + 2, card.cardValue);
            Assert.Same(generator.allCardSprites[k], card.cardSprite);
            Assert.Equal(GameAssets.FaceName(card.cardType, card.cardValue), obj.Name);
            Assert.Same(generator.GameObject.GetChild(0), obj.Parent);
            Assert.False(card.TapArea.Enabled);
        }
    }
}

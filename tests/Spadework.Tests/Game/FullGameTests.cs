/*
 * Plays a whole five-round game through the real table and compares it with results worked out
 * independently. TableDriver bids and taps for the user with cards drawn from a seeded Random,
 * while TrickChecker follows the play and supplies the tricks won, the led suit and the legal
 * cards. In each round the layout is checked before the bid, the user's hand before each tap, and
 * the scores once the round has ended. Totals and the highest made bid build up across rounds and
 * are compared at the end with the winner list, the stored preferences and the statistics panel.
 */
using System.Globalization;
using Spadework.Engine.Graphics;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class FullGameTests
{
    [Theory]
    [InlineData(11, "en-US")]
    [InlineData(2024, "de-DE")]
    public void Five_rounds_play_by_the_rules_and_the_totals_and_statistics_add_up(int seed, string culture)
    {
        // German writes a decimal comma, so the second case fails if a score cell or total is
        // formatted by the current culture instead of with a point.
        using var scope = new CultureScope(culture);
        using var game = new GameFixture(seed);
        using var checker = new TrickChecker(game.Host);
        var table = new TableDriver(game);
        var user = new Random(seed);
        var totals = new float[4];
        int highestMadeBid = 0;
        int userTurns = 0;

        table.ClickPlay();
        for (int round = 1; round <= 5; round++)
        {
            table.RunUntilUserBids();
            Assert.Equal(round, ZebGameManager.gameRound);
            CheckLayout(table);
            // The upper bound of Next is exclusive, so the bid lies between 1 and 8.
            int bid = user.Next(1, 9);
            table.Bid(bid);

            while (true)
            {
                Assert.True(table.RunUntilUserPlaysOrRoundEnds(), "the round stalled");
                if (table.RoundEnded) break;
                // Must come before the tap: it lets game time run while the hand is waiting for
                // the user, and compares the hand as it stands on this turn.
                CheckUserTurn(game, table, checker);
                userTurns++;
                var choices = table.PlayableCards();
                var card = choices[user.Next(choices.Count)];
                int handBefore = table.Seat(0).myCards.Count;
                table.TapCard(card);
                Assert.Equal(handBefore - 1, table.Seat(0).myCards.Count);
                Assert.DoesNotContain(card, table.Seat(0).myCards);
                // Once a card is taken no other accepts a tap, so the user cannot play twice in
                // one turn.
                Assert.Empty(table.PlayableCards());
            }

            Assert.Equal(13, checker.TricksThisRound);
            // The round ends 0.6 s after the last collection started.
            double end = game.Host.Time - checker.LastCollectionTime;
            // The driver notices the end only on a frame, so up to two and a half frames of delay
            // are allowed; the small margin below 0.6 covers rounding.
            Assert.InRange(end, 0.6 - 1e-6, 0.6 + 2.5 * game.Host.FrameSeconds);
            Assert.Equal(13, checker.TricksWon.Sum());
            for (int s = 0; s < 4; s++) Assert.Empty(table.Seat(s).myCards);

            var scores = ScoreManager.instance;
            for (int s = 0; s < 4; s++)
            {
                var seat = table.Seat(s);
                // The score is computed from the checker's own trick count, so an error in the
                // seat's count shows up here as a wrong score.
                float expected = ExpectedScore((int)seat.myBid, checker.TricksWon[s]);
                Assert.Equal(expected, seat.myBidPoint, 4);
                totals[s] += expected;
                // Compared to three decimals where the single score gets four, since float error
                // grows as rounds are added.
                Assert.Equal(totals[s], seat.myTotalBidPoint, 3);
                Assert.Equal("0/0", seat.playerBidText.Text);
                if (round < 5)
                {
                    // The seats' cells start at child 1 of the row, hence s + 1.
                    var cell = scores.scoreListArray[round - 1].GetChild(s + 1).GetChild(0).GetRequiredComponent<UiText>().Text;
                    Assert.Equal(expected, float.Parse(cell, CultureInfo.InvariantCulture), 4);
                    Assert.Equal(totals[s].ToString("F1", CultureInfo.InvariantCulture), scores.scoreTotalArray[s].Text);
                }
            }
            // Only a bid that was made counts. If the user misses all five, the value stays 0 and
            // the statistic is expected to read 0.
            if (checker.TricksWon[0] >= bid) highestMadeBid = Math.Max(highestMadeBid, bid);

            if (round < 5)
            {
                Assert.True(UIManager.instance.scorePanel.ActiveSelf);
                Assert.False(UIManager.instance.winnerPanel.ActiveSelf);
                Assert.True(ZebGameManager.RoundCompleted);
                table.ContinueToNextRound();
            }
        }

        Assert.True(checker.Failures.Count == 0, string.Join("\n", checker.Failures.Take(10)));
        // Guards against a checker that reports no failures because it examined hardly any cards.
        Assert.True(checker.BotFollowsChecked > 100);
        // Five rounds of 13 cards.
        Assert.True(userTurns == 65, $"the user played {userTurns} cards");

        // Round 5 writes no row and leaves the totals as round 4 wrote them.
        var scoreManager = ScoreManager.instance;
        Assert.False(scoreManager.scoreListArray[4].ActiveSelf);
        Assert.True(UIManager.instance.winnerPanel.ActiveSelf);
        Assert.False(UIManager.instance.scorePanel.ActiveSelf);
        Assert.False(ZebGameManager.RoundCompleted);

        // On equal totals the higher seat index ranks first: if seats 1 and 3 tie for the lead,
        // the order begins 3, 1.
        var order = Enumerable.Range(0, 4).OrderByDescending(s => totals[s]).ThenByDescending(s => s).ToList();
        var rows = scoreManager.winnerListArray;
        string[] names = { "You", "Right", "Top", "Left" };
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(names[order[k]], rows[k].GetChild(1).GetChild(0).GetRequiredComponent<UiText>().Text);
            Assert.Equal(totals[order[k]].ToString("F1", CultureInfo.InvariantCulture), rows[k].GetChild(2).GetChild(0).GetRequiredComponent<UiText>().Text);
        }

        var prefs = game.Engine.Preferences;
        Assert.Equal(1, prefs.GetInt("prefs_totalGames"));
        // The user is seat 0 and so loses every tie: sharing the top total with a bot does not
        // count as a win.
        Assert.Equal(order[0] == 0 ? 1 : 0, prefs.GetInt("prefs_winGames"));
        Assert.Equal(highestMadeBid, prefs.GetInt("prefs_highestBid"));
        Assert.Equal("1", Statistic(game, "Image_TotalGames"));
        Assert.Equal(highestMadeBid.ToString(CultureInfo.InvariantCulture), Statistic(game, "Image_HighestBid"));
        Assert.Equal(1, game.Host.Log.Count("LOG_EVENT = OrvaneGameWin"));
    }

    /// <summary>A miss costs the bid; a made bid earns it, plus the overtricks as tenths (hundredths from ten on).</summary>
    private static float ExpectedScore(int bid, int tricks)
    {
        if (tricks < bid) return -bid;
        int over = tricks - bid;
        // The float divisor prevents integer division. Bid 3 with 5 tricks gives 3.2; bid 1 with
        // 11 tricks gives 1 + 10/100 = 1.1, where tenths would have added a whole point.
        return bid + over / (over >= 10 ? 100f : 10f);
    }

    /// <summary>
    /// Reads the text from the panel itself, so it checks what is displayed and not only what was
    /// stored; an entry missing from that path makes the test throw.
    /// </summary>
    private static string Statistic(GameFixture game, string entry) =>
        CanvasUIScript.instance.statisticsInformationPanel.Find("Panel_InformationListChild/Panel_Content/" + entry + "/Text")!
            .GetRequiredComponent<UiText>().Text;

    /// <summary>Every round is laid out from the first slot, whatever the previous round did to the stored starts.</summary>
    private static void CheckLayout(TableDriver table)
    {
        for (int s = 0; s < 4; s++)
        {
            var hand = table.Seat(s).myCards;
            Assert.Equal(13, hand.Count);
            for (int i = 0; i < 13; i++)
            {
                var at = hand[i].LocalPosition;
                // Seats 0 and 2 spread their cards along X, from -1.853 to 1.747 for 13 cards;
                // seats 1 and 3 run down Y, from 1.27 to -1.13. Positions are local to the seat,
                // the parent checked below.
                if (s % 2 == 0)
                {
                    Assert.Equal(-1.853f + 0.3f * i, at.X, 3);
                    Assert.Equal(0f, at.Y, 3);
                }
                else
                {
                    Assert.Equal(0f, at.X, 3);
                    Assert.Equal(1.27f - 0.2f * i, at.Y, 3);
                }
                Assert.Same(table.Manager.players[s], hand[i].Parent);
            }
        }
    }

    /// <summary>
    /// On the user's turn exactly the legal cards accept a tap; once the moves have run, the others have sunk by
    /// 0.15 and turned grey while the playable ones stay in the centred row.
    /// </summary>
    private static void CheckUserTurn(GameFixture game, TableDriver table, TrickChecker checker)
    {
        var legal = TrickChecker.Legal(checker.Hand(0), checker.LedSuit);
        var tappable = table.PlayableCards().Select(c => c.GetRequiredComponent<Card>().Face).ToList();
        // Both lists are sorted alike because only the set of cards matters, not the order in
        // which either side lists them.
        Assert.Equal(legal.OrderBy(c => c.Suit).ThenBy(c => c.Value), tappable.OrderBy(c => c.Suit).ThenBy(c => c.Value));
        Assert.True(UIManager.instance.userTurnIndicatorText!.ActiveSelf);

        game.Host.RunFor(0.2);
        var hand = table.Seat(0).myCards;
        // Cards lie 0.3 apart, so each card gone moves the start right by half a step. The middle
        // of the row stays at -0.053: 13 cards start at -1.853, and a single card lies at -0.053
        // itself.
        float firstX = -1.853f + 0.15f * (13 - hand.Count);
        for (int i = 0; i < hand.Count; i++)
        {
            var card = hand[i].GetRequiredComponent<Card>();
            bool playable = legal.Contains(card.Face);
            Assert.Equal(firstX + 0.3f * i, hand[i].LocalPosition.X, 3);
            Assert.Equal(playable ? 0f : -0.15f, hand[i].LocalPosition.Y, 3);
            Assert.Equal(playable ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f), card.Renderer.Color);
        }
    }
}

using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>The pointer over the user's hand: every part of a card that shows takes the pointer, at each turn of a round.</summary>
public class HandHitTests
{
    /// <summary>Grid steps, in pixels, over each card's visible part.</summary>
    private const float Step = 3f;

    [Theory]
    [InlineData(400, 400)]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_visible_part_of_every_card_of_the_hand_is_the_cards_own_at_each_turn(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var table = new TableDriver(game);
        var router = game.Engine.Pointer;
        var camera = game.Engine.MainCamera;
        var misses = new List<string>();
        table.Play();
        for (int turn = 0; turn < 13; turn++)
        {
            table.RunUntilUserMayPlay();
            game.Host.Step();
            var hand = table.Seat(0).myCards;
            for (int i = 0; i < hand.Count; i++)
            {
                var box = Card(camera, hand[i]);
                // The cards to the right are drawn over this one from their left edge on; a sunk card shows above the next.
                var next = i + 1 < hand.Count ? Card(camera, hand[i + 1]) : default;
                for (float y = box.Y + 1; y < box.Bottom - 1; y += Step)
                    for (float x = box.X + 1; x < box.Right - 1; x += Step)
                    {
                        if (i + 1 < hand.Count && x >= next.X && y >= next.Y) continue;
                        var point = new Vector2(x, y);
                        var ui = router.HitUi(point);
                        var top = router.TopWorld(camera.ScreenToWorld(point))?.GameObject;
                        if (ui == null && top == hand[i]) continue;
                        misses.Add($"turn {turn}, {hand[i].Name} at {point}: {(ui != null ? "the UI's " + ui.Name : top?.Name ?? "nothing")}");
                    }
            }

            // The part that shows of the leftmost playable card: its top lifts it under the pointer and a click there plays it.
            var playable = table.PlayableCards();
            var first = playable[0];
            var shown = Card(camera, first);
            var upper = new Vector2(shown.X + 4, shown.Y + shown.Height * 0.2f);
            game.Engine.Input.PointerMove(upper);
            game.Host.Step();
            Assert.True(first == game.Scene.HandPointer.Lifted,
                $"turn {turn}: the pointer at {upper} on the top of {first.Name} lifts {game.Scene.HandPointer.Lifted?.Name ?? "nothing"}; on top there: "
                + (router.HitUi(upper)?.Name ?? router.TopWorld(camera.ScreenToWorld(upper))?.GameObject.Name ?? "nothing"));
            game.Host.TapScreen(upper);
            Assert.True(game.Host.Log.Contains("Clicked Card = " + first.Name), $"turn {turn}: a click at {upper} on the top of {first.Name} did not play it");
        }
        Assert.True(misses.Count == 0, $"At {width} x {height}, {misses.Count} points of the hand miss their card: " + string.Join("; ", misses.Take(8)));
    }
}

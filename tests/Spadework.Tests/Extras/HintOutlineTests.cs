/*
 * Compares the drawing offset of a hinted card with that of its outline while the card is lifted
 * and let down. OneCardHinted looks for a deal with a single outlined card and hands over the
 * running game; each test then lifts that card, one by pointer and one by arrow keys, and moves
 * away again. The caller must dispose of the game it receives.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

/// <summary>The hint's outline goes with its card: lifted with it under the pointer or the keyboard's pick, down with it after.</summary>
public class HintOutlineTests
{
    /// <summary>
    /// The outline is a child object with a renderer of its own, so an offset on the card's
    /// renderer does not move it unless it is set here as well.
    /// </summary>
    private static SpriteRenderer Outline(GameObject card) => card.FindChild(HintView.FrameName)!.GetRequiredComponent<SpriteRenderer>();

    private static SpriteRenderer Picture(GameObject card) => card.GetRequiredComponent<SpriteRenderer>();

    /// <summary>A game at the user's turn where the hint outlines one card, of several the user may play.</summary>
    private static (GameFixture Game, GameObject Hinted) OneCardHinted()
    {
        for (int seed = 1; seed < 60; seed++)
        {
            var game = new GameFixture(seed: seed, screenWidth: 1280, screenHeight: 800);
            var table = new TableDriver(game);
            table.Play();
            table.RunUntilUserMayPlay();
            game.Host.PressKey(Key.H);
            var outlined = game.Scene.Hints.Outlined.ToList();
            // More than one playable card is required so that the keyboard's pick has another card
            // to move on to. The game is returned still running; those that do not fit are
            // disposed of below.
            if (outlined.Count == 1 && table.PlayableCards().Count > 1) return (game, outlined[0]);
            game.Dispose();
        }
        throw new Xunit.Sdk.XunitException("No seed below 60 gives a one-card hint among several playable cards.");
    }

    [Fact]
    public void The_outline_rises_with_its_card_under_the_pointer_and_comes_down_with_it()
    {
        var (game, hinted) = OneCardHinted();
        using (game)
        {
            Assert.Equal(Picture(hinted).SortingOrder, Outline(hinted).SortingOrder);
            game.Engine.Input.PointerMove(UserCards.TapPoint(hinted, game.Engine.MainCamera));
            game.Host.Steps(2);
            // Checked first, because two offsets of zero would be equal without anything having
            // risen.
            Assert.NotEqual(Vector2.Zero, Picture(hinted).DrawOffset);
            Assert.Equal(Picture(hinted).DrawOffset, Outline(hinted).DrawOffset);

            game.Engine.Input.PointerLeave();
            game.Host.Steps(2);
            Assert.Equal(Vector2.Zero, Picture(hinted).DrawOffset);
            Assert.Equal(Vector2.Zero, Outline(hinted).DrawOffset);
        }
    }

    [Fact]
    public void The_outline_rises_with_its_card_when_the_keyboards_pick_moves_onto_it_and_comes_down_when_it_moves_on()
    {
        var (game, hinted) = OneCardHinted();
        using (game)
        {
            var playable = UserCards.Playable();
            bool reached = false;
            // Allows one press more than there are playable cards, for example four for three
            // cards, so a pick that steps through them can reach each one. The highlight child
            // shows where it stands.
            for (int press = 0; press <= playable.Count && !reached; press++)
            {
                game.Host.PressKey(Key.Right);
                game.Host.Step();
                reached = hinted.FindChild(CardHighlight.ObjectName) != null;
            }
            Assert.True(reached, "the keyboard's pick never reached the hinted card");
            Assert.NotEqual(Vector2.Zero, Picture(hinted).DrawOffset);
            Assert.Equal(Picture(hinted).DrawOffset, Outline(hinted).DrawOffset);

            // On the last playable card a step to the right may have nowhere to go, so the pick
            // goes left from there.
            game.Host.PressKey(playable.IndexOf(hinted) == playable.Count - 1 ? Key.Left : Key.Right);
            game.Host.Steps(2);
            Assert.Null(hinted.FindChild(CardHighlight.ObjectName));
            Assert.Equal(Vector2.Zero, Outline(hinted).DrawOffset);
        }
    }
}

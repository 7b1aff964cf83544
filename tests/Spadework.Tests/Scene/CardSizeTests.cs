using Spadework.Engine.Graphics;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport;

namespace Spadework.Tests.Scene;

/// <summary>
/// The desktop paints the card faces no taller than <see cref="CardTemplate.LargestScreenShare"/> of its screen,
/// so no card may ever be drawn taller than that share of the screen's height.
/// </summary>
public sealed class CardSizeTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    [InlineData(480, 640)]
    [InlineData(2560, 1080)]
    public void No_card_is_drawn_taller_than_the_share_the_faces_are_painted_for(int width, int height)
    {
        using var game = new GameFixture(screenWidth: width, screenHeight: height);
        var host = game.Host;
        double tallest = 0;
        string? where = null;
        void Measure(string moment)
        {
            foreach (var image in host.Scene.FindAll<UiRawImage>())
            {
                if (!image.GameObject.ActiveInHierarchy || image.Texture == null) continue;
                if (!image.GameObject.Name.StartsWith("Image_Ace", StringComparison.Ordinal)) continue;
                Consider(image.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Height, moment + ", " + image.GameObject.Name);
            }
            float ppu = game.Engine.MainCamera.PixelsPerUnit;
            foreach (var sprite in host.Scene.FindAll<SpriteRenderer>())
            {
                if (!sprite.GameObject.ActiveInHierarchy || sprite.GameObject.GetComponent<Card>() == null) continue;
                Consider(MathF.Abs(sprite.GameObject.LossyScale.Y * sprite.Size.Y) * ppu, moment + ", " + sprite.GameObject.Name);
            }
        }
        void Consider(double drawn, string what)
        {
            if (drawn <= tallest) return;
            tallest = drawn;
            where = what;
        }

        Measure("menu");
        host.Click(game.Scene.MenuParts.Play);
        Assert.True(host.RunUntil(() =>
        {
            Measure("deal");
            return game.Scene.Bid.Panel.ActiveInHierarchy;
        }, 30));
        host.Click(game.Scene.Bid.Confirm);
        // Bids, then tricks played until the user's turn and a little beyond: cards on their way and on the table.
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            Measure("play");
        }

        Assert.True(tallest > 0);
        double limit = CardTemplate.LargestScreenShare * height;
        Assert.True(tallest <= limit + 0.5, $"a card is drawn {tallest:F1} px tall ({where}) on a {width}x{height} screen; the faces are painted for {limit:F1}");
    }
}

using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Scene;

/// <summary>The main menu layer: title, a fan of aces, Play and the other menu buttons.</summary>
public static class MenuLayer
{
    public sealed record Parts(
        GameObject Panel,
        UiButton Play,
        UiButton Settings,
        UiButton Statistics,
        UiButton RateUs,
        UiButton MoreGames,
        UiButton Share,
        UiButton Privacy,
        UiButton Quit,
        UiButton Promotion);

    public static Parts Build(GameObject canvas, GameAssets assets)
    {
        var panel = UiFactory.Panel(canvas, "Panel_MainMenu", Theme.MenuTop);
        panel.Rect().Stretch();
        panel.GetRequiredComponent<UiImage>().GradientBottom = Theme.MenuBottom;

        // Four aces fanned above the title.
        for (int s = 0; s < 4; s++)
        {
            var ace = UiFactory.Node(panel, "Image_Ace" + s);
            ace.Rect().Place(UiFactory.Center, new Vector2(84, 118), new Vector2(-96 + s * 64, -262 + MathF.Abs(s - 1.5f) * 10));
            var image = ace.AddComponent<UiRawImage>();
            image.Texture = assets.Faces[s * 13 + 12].Texture;
        }

        var title = UiFactory.Text(panel, "Text_Title", "Spadework", 58f, Theme.Gold, bold: true);
        title.Shadow = true;
        title.GameObject.Rect().Place(UiFactory.Center, new Vector2(440, 70), new Vector2(0, -150));
        UiFactory.Text(panel, "Text_Subtitle", "Bid. Follow suit. Spades are always trump.", Theme.SmallSize, Theme.Cream)
            .GameObject.Rect().Place(UiFactory.Center, new Vector2(440, 26), new Vector2(0, -104));

        var play = UiFactory.Button(panel, "Button_Play", "Play", UiFactory.ButtonStyle.Gold, 28f);
        play.GameObject.Rect().Place(UiFactory.Center, new Vector2(270, 68), new Vector2(0, -24));
        var settings = UiFactory.Button(panel, "Button_Settings", "Settings", UiFactory.ButtonStyle.Ghost);
        settings.GameObject.Rect().Place(UiFactory.Center, new Vector2(270, 52), new Vector2(0, 50));
        var statistics = UiFactory.Button(panel, "Button_Statistics", "Statistics", UiFactory.ButtonStyle.Ghost);
        statistics.GameObject.Rect().Place(UiFactory.Center, new Vector2(270, 52), new Vector2(0, 112));
        var promotion = UiFactory.Button(panel, "Button_VelmoraGames", "More from the makers", UiFactory.ButtonStyle.Primary);
        promotion.GameObject.Rect().Place(UiFactory.Center, new Vector2(270, 52), new Vector2(0, 174));

        var rate = SmallButton(panel, "Button_RateUs", "Rate us", 0);
        var more = SmallButton(panel, "Button_MoreGames", "More games", 1);
        var share = SmallButton(panel, "Button_Share", "Share", 2);
        var privacy = SmallButton(panel, "Button_PrivacyPolicy", "Privacy", 3);

        var quit = UiFactory.Button(panel, "Button_Quit", "Quit", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        quit.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(120, 40), new Vector2(0, -40));
        return new Parts(panel, play, settings, statistics, rate, more, share, privacy, quit, promotion);
    }

    private static UiButton SmallButton(GameObject panel, string name, string label, int column)
    {
        var button = UiFactory.Button(panel, name, label, UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        button.GameObject.Rect().Place(UiFactory.Center, new Vector2(102, 40), new Vector2(-165 + column * 110, 262));
        return button;
    }
}

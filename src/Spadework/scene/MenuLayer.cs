using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>
/// The main menu layer: title, a fan of aces, Play and the other menu buttons. On a wide screen the fan and the
/// title, with the promotion button under them, stand on the left and the buttons on the right; otherwise
/// everything is one column. Either way the menu is laid out below the banner's strip and fits the screen.
/// </summary>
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
        UiButton Promotion,
        UiButton Rules,
        UiButton Continue);

    /// <summary>Narrowest UI layer, in reference units, that takes the two-column menu.</summary>
    public const float TwoColumnWidth = 740f;

    private static readonly Vector2 MainButton = new(270, 52), PlayButton = new(270, 68), SmallButtonSize = new(102, 40);

    public static Parts Build(GameObject canvas, GameAssets assets)
    {
        var panel = UiFactory.Panel(canvas, "Panel_MainMenu", Theme.MenuTop);
        panel.Rect().Stretch();
        panel.GetRequiredComponent<UiImage>().GradientBottom = Theme.MenuBottom;

        var aces = new GameObject[4];
        for (int s = 0; s < 4; s++)
        {
            aces[s] = UiFactory.Node(panel, "Image_Ace" + s);
            var image = aces[s].AddComponent<UiRawImage>();
            image.Texture = assets.Faces[s * 13 + 12].Texture;
        }
        assets.FacesSoon?.Invoke(Enumerable.Range(0, 4).Select(s => assets.Faces[s * 13 + 12]));

        var title = UiFactory.Text(panel, "Text_Title", "Spadework", 58f, Theme.Gold, bold: true);
        title.Shadow = true;
        var subtitle = UiFactory.Text(panel, "Text_Subtitle", "Bid. Follow suit. Spades are always trump.", Theme.SmallSize, Theme.Cream);

        // Shown above Play only while a kept game can be continued; the layout leaves its place out otherwise.
        var resume = UiFactory.Button(panel, "Button_Continue", "Continue", UiFactory.ButtonStyle.Gold, 28f);
        resume.GameObject.SetActive(false);
        var play = UiFactory.Button(panel, "Button_Play", "Play", UiFactory.ButtonStyle.Gold, 28f);
        var settings = UiFactory.Button(panel, "Button_Settings", "Settings", UiFactory.ButtonStyle.Ghost);
        var statistics = UiFactory.Button(panel, "Button_Statistics", "Statistics", UiFactory.ButtonStyle.Ghost);
        var promotion = UiFactory.Button(panel, "Button_VelmoraGames", "More from the makers", UiFactory.ButtonStyle.Primary);

        var small = new[]
        {
            SmallButton(panel, "Button_RateUs", "Rate us"),
            SmallButton(panel, "Button_MoreGames", "More games"),
            SmallButton(panel, "Button_Share", "Share"),
            SmallButton(panel, "Button_PrivacyPolicy", "Privacy"),
        };

        var quit = UiFactory.Button(panel, "Button_Quit", "Quit", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        var rules = UiFactory.Button(panel, "Button_Rules", "How to play", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);

        Fluid.On(panel, frame =>
        {
            var size = frame.Canvas;
            float top = frame.TopStrip;
            var first = resume.GameObject.ActiveSelf ? resume : null;
            if (size.X >= TwoColumnWidth) TwoColumns(size, top, aces, title, subtitle, first, play, settings, statistics, promotion, small, quit);
            else OneColumn(size, top, aces, title, subtitle, first, play, settings, statistics, promotion, small, quit);
            LastRow(small, rules, quit);
        });
        return new Parts(panel, play, settings, statistics, small[0], small[1], small[2], small[3], quit, promotion, rules, resume);
    }

    private static void OneColumn(Vector2 size, float top, GameObject[] aces, UiText title, UiText subtitle, UiButton? resume,
        UiButton play, UiButton settings, UiButton statistics, UiButton promotion, UiButton[] small, UiButton quit)
    {
        // Roomy where the screen is tall (as on a phone), packed where it is not.
        bool roomy = size.Y >= 800f;
        var ace = roomy ? new Vector2(84, 118) : new Vector2(64, 90);
        float gap = roomy ? 14f : 4f;
        float[] heights = resume == null
            ? new[] { ace.Y + 15, 70, 26, PlayButton.Y, MainButton.Y, MainButton.Y, MainButton.Y, SmallButtonSize.Y, 40 }
            : new[] { ace.Y + 15, 70, 26, PlayButton.Y, PlayButton.Y, MainButton.Y, MainButton.Y, MainButton.Y, SmallButtonSize.Y, 40 };
        float total = heights.Sum() + gap * (heights.Length - 1);
        // Where even that does not fit, the gaps close and the fan of aces gives up what is missing.
        float overflow = total - (size.Y - top - 4f);
        if (overflow > 0)
        {
            total -= (gap - 1f) * (heights.Length - 1);
            gap = 1f;
            float shrink = MathF.Min(MathF.Max(0, total - (size.Y - top - 4f)), ace.Y - 48f);
            ace *= (ace.Y - shrink) / ace.Y;
            heights[0] = ace.Y + 15;
            total -= shrink;
        }
        float y = top + MathF.Max(0, (size.Y - top - total) / 2f);
        float x = size.X / 2f;
        var centres = new float[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            centres[i] = y + heights[i] / 2f;
            y += heights[i] + gap;
        }

        Fan(aces, new Vector2(x, centres[0] - 7), ace);
        At(title.GameObject, new Vector2(x, centres[1]), new Vector2(440, 70));
        At(subtitle.GameObject, new Vector2(x, centres[2]), new Vector2(440, 26));
        int row = 3;
        if (resume != null) At(resume.GameObject, new Vector2(x, centres[row++]), PlayButton);
        At(play.GameObject, new Vector2(x, centres[row++]), PlayButton);
        At(settings.GameObject, new Vector2(x, centres[row++]), MainButton);
        At(statistics.GameObject, new Vector2(x, centres[row++]), MainButton);
        At(promotion.GameObject, new Vector2(x, centres[row++]), MainButton);
        for (int i = 0; i < small.Length; i++)
            At(small[i].GameObject, new Vector2(x - 165 + i * 110, centres[row]), SmallButtonSize);
        At(quit.GameObject, new Vector2(x, centres[row + 1]), new Vector2(120, 40));
    }

    private static void TwoColumns(Vector2 size, float top, GameObject[] aces, UiText title, UiText subtitle, UiButton? resume,
        UiButton play, UiButton settings, UiButton statistics, UiButton promotion, UiButton[] small, UiButton quit)
    {
        float middle = top + (size.Y - top) / 2f;
        float left = size.X / 2f - 170f, right = size.X / 2f + 190f;
        var ace = new Vector2(84, 118);

        Fan(aces, new Vector2(left, middle - 100), ace);
        At(title.GameObject, new Vector2(left, middle + 20), new Vector2(380, 70));
        At(subtitle.GameObject, new Vector2(left, middle + 66), new Vector2(380, 26));
        // Under the title, where the empty place it leaves while hidden goes unnoticed.
        At(promotion.GameObject, new Vector2(left, middle + 124), MainButton);

        const float gap = 12f;
        float extra = resume == null ? 0f : PlayButton.Y + gap;
        float y = middle - (extra + PlayButton.Y + 2 * MainButton.Y + 2 * SmallButtonSize.Y + 40 + 5 * gap) / 2f;
        if (resume != null)
        {
            At(resume.GameObject, new Vector2(right, y + PlayButton.Y / 2f), PlayButton);
            y += extra;
        }
        At(play.GameObject, new Vector2(right, y + PlayButton.Y / 2f), PlayButton);
        y += PlayButton.Y + gap;
        foreach (var button in new[] { settings, statistics })
        {
            At(button.GameObject, new Vector2(right, y + MainButton.Y / 2f), MainButton);
            y += MainButton.Y + gap;
        }
        for (int i = 0; i < small.Length; i++)
        {
            float column = i % 2 == 0 ? -MainButton.X / 4f - 2 : MainButton.X / 4f + 2;
            float row = i / 2 * (SmallButtonSize.Y + gap);
            At(small[i].GameObject, new Vector2(right + column, y + row + SmallButtonSize.Y / 2f), new Vector2(MainButton.X / 2f - 4, SmallButtonSize.Y));
        }
        y += 2 * (SmallButtonSize.Y + gap);
        At(quit.GameObject, new Vector2(right, y + 20), new Vector2(120, 40));
    }

    /// <summary>
    /// How to play and Quit share the bottom row, where Quit was put: together they span the small buttons' row
    /// above, edge to edge, split in the middle with the same gap as between those buttons.
    /// </summary>
    private static void LastRow(UiButton[] small, UiButton rules, UiButton quit)
    {
        var boxes = small.Select(b => b.GameObject.GetRequiredComponent<UiRect>().Rect).ToArray();
        float left = boxes.Min(b => b.X), right = boxes.Max(b => b.Right);
        float gap = MathF.Max(0f, boxes[1].X - boxes[0].Right);
        float y = quit.GameObject.GetRequiredComponent<UiRect>().Rect.Center.Y;
        float half = (right - left - gap) / 2f;
        var size = new Vector2(half, SmallButtonSize.Y);
        At(rules.GameObject, new Vector2(left + half / 2f, y), size);
        At(quit.GameObject, new Vector2(right - half / 2f, y), size);
    }

    /// <summary>Four aces fanned around a centre.</summary>
    private static void Fan(GameObject[] aces, Vector2 centre, Vector2 size)
    {
        float spread = size.X * 0.76f;
        for (int s = 0; s < aces.Length; s++)
            At(aces[s], centre + new Vector2((s - 1.5f) * spread, MathF.Abs(s - 1.5f) * 10), size);
    }

    private static void At(GameObject element, Vector2 centre, Vector2 size) =>
        element.GetRequiredComponent<UiRect>().Place(Vector2.Zero, size, centre);

    private static UiButton SmallButton(GameObject panel, string name, string label) =>
        UiFactory.Button(panel, name, label, UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
}

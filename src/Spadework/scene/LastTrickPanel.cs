using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>A trick of the round (the one just taken first): each seat's card where that seat sits, the order of play, who took it, and the way to the earlier and later tricks.</summary>
public static class LastTrickPanel
{
    public sealed record Parts(GameObject Panel, MiniCard.Parts[] Cards, UiText[] Labels, UiText Headline, UiButton Close, UiText Title, UiButton Earlier, UiButton Later);

    /// <summary>Where each seat's card lies, from the drawing's centre: you at the bottom, then right, top, left.</summary>
    private static readonly Vector2[] SeatPlaces = { new(0, 78), new(112, 0), new(0, -78), new(-112, 0) };

    public static Parts Build(GameObject canvas)
    {
        // A light backdrop: the table stays in view behind the small panel.
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_LastTrick", "Panel_LastTrickChild", new Vector2(420, 470), default, Theme.LightBackdrop);
        var title = UiFactory.Text(box, "Text_Title", "Last trick", Theme.TitleSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(380, 40), new Vector2(0, 32));
        var headline = UiFactory.Text(box, "Text_Headline", "", Theme.BodySize, Theme.EmeraldDark, bold: true);
        headline.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(380, 28), new Vector2(0, 66));

        var drawing = UiFactory.Panel(box, "Panel_Trick", Theme.FeltCenter, 12f);
        drawing.Rect().Stretch(24, 90, 24, 86);
        drawing.GetRequiredComponent<UiImage>().GradientBottom = Theme.FeltEdge;
        var cards = new MiniCard.Parts[4];
        var labels = new UiText[4];
        for (int seat = 0; seat < 4; seat++)
        {
            var place = SeatPlaces[seat];
            cards[seat] = MiniCard.Build(drawing, "Card_" + TableTemplate.SeatNames[seat], place + new Vector2(0, -8), 62, null);
            var label = UiFactory.Text(drawing, "Text_" + TableTemplate.SeatNames[seat], "", Theme.LeastSize, Theme.Cream, bold: true);
            label.GameObject.Rect().Place(UiFactory.Center, new Vector2(110, 18), place + new Vector2(0, 47));
            labels[seat] = label;
        }

        // Earlier and later tricks of the round on either side of Close.
        var earlier = UiFactory.Button(box, "Button_Earlier", "Earlier", UiFactory.ButtonStyle.Secondary, Theme.SmallSize);
        earlier.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(96, 40), new Vector2(-136, -36));
        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(150, 48), new Vector2(0, -36));
        var later = UiFactory.Button(box, "Button_Later", "Later", UiFactory.ButtonStyle.Secondary, Theme.SmallSize);
        later.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(96, 40), new Vector2(136, -36));
        earlier.GameObject.SetActive(false);
        later.GameObject.SetActive(false);
        panel.SetActive(false);
        return new Parts(panel, cards, labels, headline, close, title, earlier, later);
    }
}

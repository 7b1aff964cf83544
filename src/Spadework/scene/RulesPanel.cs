using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.SceneSetup;

/// <summary>How to play: the rules in a few lines, a drawn trick and a drawn scoring of three rounds.</summary>
public static class RulesPanel
{
    public sealed record Parts(GameObject Panel, UiText Body, UiButton Close);

    public const string BodyText =
        "Deal. All 52 cards are dealt, 13 to each seat.\n" +
        "Bid. Every seat bids the tricks it expects to take; you choose 1 to 8. Each seat shows tricks/bid, for example 2/4.\n" +
        "Play. Follow the suit led. If you cannot, play a spade if you hold one; otherwise play anything. Cards you may not play sink and turn grey.\n" +
        "Trick. The highest spade takes it; with no spade, the highest card of the suit led. The winner leads the next trick.\n" +
        "Score. Take fewer tricks than you bid and you lose the bid; make it and you score it; every extra trick is written after the decimal point.\n" +
        "Game. After five rounds the highest total wins.";

    /// <summary>The example trick in play order: hearts led, and Right, out of hearts, trumps with the two of spades.</summary>
    private static readonly (string Seat, CardType Suit, int Value)[] ExampleTrick =
    {
        ("Left leads", CardType.Heart, 5),
        ("You", CardType.Heart, 13),
        ("Top", CardType.Heart, 14),
        ("Right", CardType.Spade, 2),
    };

    private static readonly (int Bid, int Took, string Score)[] ExampleScores =
    {
        (4, 2, "\u22124"),
        (3, 3, "3"),
        (3, 5, "3.2"),
    };

    public static Parts Build(GameObject canvas, IReadOnlyList<Sprite> faces)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Rules", "Panel_RulesChild", new Vector2(460, 630));
        UiFactory.Text(box, "Text_Title", "How to play", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 40), new Vector2(0, 28));

        var body = UiFactory.Text(box, "Text_Body", BodyText, Theme.SmallSize - 1, Theme.Ink, TextAlign.Left);
        body.WordWrap = true;
        body.VerticalAlign = VerticalAlign.Top;
        body.GameObject.Rect().Stretch(20, 50, 20, 630 - 296);

        BuildTrickExample(box, faces, top: 302);
        BuildScoreExample(box, top: 446);

        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 44), new Vector2(0, -30));

        panel.SetActive(false);
        return new Parts(panel, body, close);
    }

    private static void BuildTrickExample(GameObject box, IReadOnlyList<Sprite> faces, float top)
    {
        var area = Section(box, "Panel_TrickExample", top, 136, "A trick: hearts led; Right has no hearts and trumps");
        for (int i = 0; i < ExampleTrick.Length; i++)
        {
            var (seat, suit, value) = ExampleTrick[i];
            var face = faces[(int)suit * 13 + value - 2].Texture;
            float x = -135 + i * 90;
            var card = MiniCard.Build(area, "Card_Example" + i, new Vector2(x, -8), 52, face);
            bool wins = i == 3;
            MiniCard.MarkWinner(card, wins);
            UiFactory.Text(area, "Text_Seat" + i, wins ? seat + " takes it" : seat, Theme.SmallSize - 2, wins ? Theme.EmeraldDark : Theme.InkSoft, bold: wins)
                .GameObject.Rect().Place(UiFactory.Center, new Vector2(90, 20), new Vector2(x, 42));
        }
    }

    private static void BuildScoreExample(GameObject box, float top)
    {
        var area = Section(box, "Panel_ScoreExample", top, 112, "Scoring: made tricks green, extra gold, missing red");
        for (int r = 0; r < ExampleScores.Length; r++)
        {
            var (bid, took, score) = ExampleScores[r];
            float y = -24 + r * 26;
            UiFactory.Text(area, "Text_Reason" + r, $"bid {bid}, took {took}", Theme.SmallSize - 1, Theme.Ink, TextAlign.Left)
                .GameObject.Rect().Place(UiFactory.Center, new Vector2(120, 24), new Vector2(-140, y));
            int boxes = Math.Max(bid, took);
            for (int k = 0; k < boxes; k++)
            {
                bool taken = k < took, bidFor = k < bid;
                var colour = taken ? (bidFor ? Theme.Emerald : Theme.Gold) : Color.Clear;
                var square = UiFactory.Panel(area, $"Image_Trick{r}_{k}", colour, 3f);
                square.Rect().Place(UiFactory.Center, new Vector2(16, 16), new Vector2(-62 + k * 21, y));
                var image = square.GetRequiredComponent<UiImage>();
                image.RaycastTarget = false;
                if (!taken)
                {
                    image.OutlineColor = Theme.Ruby;
                    image.OutlineWidth = 2f;
                }
            }
            UiFactory.Text(area, "Text_Score" + r, "= " + score, Theme.BodySize, took < bid ? Theme.Ruby : Theme.EmeraldDark, TextAlign.Right, bold: true)
                .GameObject.Rect().Place(UiFactory.Center, new Vector2(90, 24), new Vector2(150, y));
        }
    }

    /// <summary>A tinted strip with a caption; its children are placed from its centre.</summary>
    private static GameObject Section(GameObject box, string name, float top, float height, string caption)
    {
        var section = UiFactory.Panel(box, name, Theme.RowTint, 10f);
        section.Rect().Across(top, height, inset: 18);
        UiFactory.Text(section, "Text_Caption", caption, Theme.SmallSize - 2, Theme.InkSoft, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 20), new Vector2(0, 14));
        var area = UiFactory.Node(section, "Panel_Drawing");
        area.Rect().Stretch(top: 24);
        return area;
    }
}

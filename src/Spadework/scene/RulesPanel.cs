using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>
/// How to play: the rules in a few paragraphs, a drawn trick and a drawn scoring of three rounds. On a wide screen
/// the rules and the drawings stand side by side; on a tall one below each other; where the screen is only 640
/// units tall and narrow the scoring drawing gives way, and where the rules' text would be drawn under the
/// legible size the drawings give way and the text grows to that size.
/// </summary>
public static class RulesPanel
{
    public sealed record Parts(GameObject Panel, UiText Body, UiButton Close);

    /// <summary>Paragraphs part with an empty line, which is drawn half a line high.</summary>
    public const string BodyText =
        "Deal. All 52 cards are dealt, 13 to each seat.\n\n" +
        "Bid. Every seat bids the tricks it expects to take; you choose 1 to 8. Each seat shows tricks/bid, for example 2/4.\n\n" +
        "Play. Follow the suit led. If you cannot, play a spade if you have one; otherwise play any card. Cards you may not play sink and turn grey.\n\n" +
        "Trick. The highest spade takes it; with no spade, the highest card of the suit led. The winner leads the next trick.\n\n" +
        "Score. Take fewer tricks than you bid and you lose the bid; make it and you score it; every extra trick is written after the decimal point.\n\n" +
        "Game. After five rounds the highest total wins.";

    /// <summary>
    /// The example trick in play order, which runs to the leader's left (You, Right, Top, Left, and round again):
    /// Left leads hearts, Right, out of hearts, trumps with the two of spades, and Top's ace comes too late.
    /// </summary>
    private static readonly (string Seat, CardType Suit, int Value)[] ExampleTrick =
    {
        ("Left leads", CardType.Heart, 5),
        ("You", CardType.Heart, 13),
        ("Right", CardType.Spade, 2),
        ("Top", CardType.Heart, 14),
    };

    private const int ExampleWinner = 2;

    private static readonly (int Bid, int Took, string Score)[] ExampleScores =
    {
        (4, 2, "\u22124"),
        (3, 3, "3"),
        (3, 5, "3.2"),
    };

    private const float BodySize = Theme.SmallSize, CaptionSize = Theme.SmallSize - 2;
    /// <summary>The rules' size on screen, in pixels, once the drawings have given way: a little above the legible least.</summary>
    private const float CompactPixels = UiText.LegiblePixels + 1f;

    private const float TrickHeight = 136f, ScoreHeight = 112f, Width = 460f, WideWidth = 900f;

    /// <summary>Narrowest UI layer, in reference units, that takes the rules and the drawings side by side.</summary>
    public const float TwoColumnWidth = 940f;

    /// <summary>Shortest UI layer that takes both drawings under the rules.</summary>
    private const float TallHeight = 790f;

    public static Parts Build(GameObject canvas, IReadOnlyList<Sprite> faces)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Rules", "Panel_RulesChild", new Vector2(Width, 630));
        UiFactory.Text(box, "Text_Title", "How to play", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 40), new Vector2(0, 28));

        var body = UiFactory.Text(box, "Text_Body", BodyText, BodySize, Theme.Ink, TextAlign.Left);
        body.WordWrap = true;
        body.VerticalAlign = VerticalAlign.Top;

        var trick = BuildTrickExample(box, faces);
        var score = BuildScoreExample(box);

        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 44), new Vector2(0, -30));

        Fluid.On(box, frame => LayOut(frame, box, body, trick, score));
        panel.SetActive(false);
        return new Parts(panel, body, close);
    }

    private static void LayOut(ScreenFrame frame, GameObject box, UiText body, GameObject trick, GameObject score)
    {
        var canvas = frame.Canvas;
        // The drawings' captions and seat names are the smallest text here.
        bool legible = CaptionSize * frame.Scale >= UiText.LegiblePixels;
        body.FontSize = legible ? BodySize : CompactPixels / frame.Scale;
        Vector2 size;
        if (!legible)
        {
            size = new Vector2(Width, 630);
            trick.SetActive(false);
            score.SetActive(false);
            body.GameObject.Rect().Stretch(20, 56, 20, 80);
            Section(trick, 18, 56, Width - 36, TrickHeight);
            Section(score, 18, 56, Width - 36, ScoreHeight);
        }
        else if (canvas.X >= TwoColumnWidth)
        {
            size = new Vector2(WideWidth, 460);
            trick.SetActive(true);
            score.SetActive(true);
            body.GameObject.Rect().Stretch(24, 64, WideWidth / 2f + 4, 80);
            Section(trick, WideWidth / 2f + 8, 70, WideWidth / 2f - 28, TrickHeight + 20);
            Section(score, WideWidth / 2f + 8, 70 + TrickHeight + 28, WideWidth / 2f - 28, ScoreHeight + 20);
        }
        else
        {
            bool tall = canvas.Y >= TallHeight;
            float bodyHeight = tall ? 320 : 350;
            size = new Vector2(Width, 56 + bodyHeight + TrickHeight + (tall ? ScoreHeight + 6 : 0) + 80);
            trick.SetActive(true);
            score.SetActive(tall);
            body.GameObject.Rect().Stretch(20, 56, 20, size.Y - 56 - bodyHeight);
            Section(trick, 18, 56 + bodyHeight, Width - 36, TrickHeight);
            // Hidden, the scoring drawing keeps a place inside the box.
            Section(score, 18, tall ? 56 + bodyHeight + TrickHeight + 6 : 56 + bodyHeight, Width - 36, ScoreHeight);
        }
        box.GetRequiredComponent<UiRect>().Place(Vector2.Zero, size, PanelPlacement.CentreBelowBanner(frame, size));
    }

    private static void Section(GameObject section, float left, float top, float width, float height)
    {
        var rect = section.Rect();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = new Vector2(left, top);
        rect.OffsetMax = new Vector2(left + width, top + height);
    }

    private static GameObject BuildTrickExample(GameObject box, IReadOnlyList<Sprite> faces)
    {
        var (section, area) = Section(box, "Panel_TrickExample", "A trick: Left leads hearts; Right has none and trumps");
        for (int i = 0; i < ExampleTrick.Length; i++)
        {
            var (seat, suit, value) = ExampleTrick[i];
            var face = faces[(int)suit * 13 + value - 2].Texture;
            float x = -135 + i * 90;
            var card = MiniCard.Build(area, "Card_Example" + i, new Vector2(x, -8), 52, face);
            bool wins = i == ExampleWinner;
            MiniCard.MarkWinner(card, wins);
            UiFactory.Text(area, "Text_Seat" + i, wins ? seat + " takes it" : seat, CaptionSize, wins ? Theme.EmeraldDark : Theme.InkSoft, bold: wins)
                .GameObject.Rect().Place(UiFactory.Center, new Vector2(90, 20), new Vector2(x, 42));
        }
        return section;
    }

    private static GameObject BuildScoreExample(GameObject box)
    {
        var (section, area) = Section(box, "Panel_ScoreExample", "Scoring: made tricks green, extra gold, missing red");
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
        return section;
    }

    /// <summary>A tinted strip with a caption; its drawing's children are placed from the drawing's centre.</summary>
    private static (GameObject Section, GameObject Drawing) Section(GameObject box, string name, string caption)
    {
        var section = UiFactory.Panel(box, name, Theme.RowTint, 10f);
        UiFactory.Text(section, "Text_Caption", caption, CaptionSize, Theme.InkSoft, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 20), new Vector2(0, 14));
        var area = UiFactory.Node(section, "Panel_Drawing");
        area.Rect().Stretch(top: 24);
        return (section, area);
    }
}

using System.Numerics;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup.Layout;

/// <summary>Where one seat's hand, label and played card go on the screen, in pixels (y down).</summary>
public readonly record struct SeatPlace(Vector2 HandCentre, float Step, bool Vertical, RectF Pill, Vector2 Trick)
{
    /// <summary>The box the full 13-card hand covers.</summary>
    public RectF HandBox(Vector2 card) => HandBox(card, 0f);

    /// <summary>The box the full hand covers, reaching <paramref name="sunk"/> further down where cards sink.</summary>
    public RectF HandBox(Vector2 card, float sunk) => Vertical
        ? new RectF(HandCentre.X - card.X / 2f, HandCentre.Y - (12 * Step + card.Y) / 2f, card.X, 12 * Step + card.Y)
        : new RectF(HandCentre.X - (12 * Step + card.X) / 2f, HandCentre.Y - card.Y / 2f, 12 * Step + card.X, card.Y + sunk);
}

/// <summary>
/// The table laid out for a screen, in pixels: the user's hand along the bottom, Right, Top and Left at their
/// edges, each seat's label pill beside its cards, the trick in the middle, the turn indicator beside the user's
/// hand, and the free area where the panels of a running game open without covering a hand or a pill.
/// Every card has the same size on screen; the user's hand spreads wider so more of each card shows.
/// Two arrangements: on a wide screen the side seats' pills sit on the inner side of their columns and the
/// user's pill and indicator beside the hand; when that leaves too little room in the middle, the pills go in
/// rows above the columns and above the user's hand. Nothing leaves the screen at any size.
/// </summary>
public sealed class TablePlan
{
    /// <summary>Card height over width.</summary>
    public const float CardAspect = 1.4f;

    /// <summary>The label pill, the turn indicator and the bid panel's box, in reference units.</summary>
    public static readonly Vector2 PillSize = new(112, 50);
    public static readonly Vector2 IndicatorSize = new(170, 40);
    public static readonly Vector2 InPlayPanelSize = new(300, 210);

    /// <summary>What shows of each card of the user's hand, as a share of a card's width: at least, and at most.</summary>
    private const float MinShown = 0.35f, MaxShown = 0.55f;

    /// <summary>How far the four played cards lie from the trick's centre, in card widths and heights.</summary>
    private const float TrickSide = 0.9f, TrickUpDown = 0.42f;

    /// <summary>
    /// Large cards: drawn up to this share of the screen's height (the usual cards up to
    /// <see cref="CardTemplate.LargestScreenShare"/>), with the trick's cards closer together up and down and
    /// further apart sideways, so the trick takes less of the height and more of the width a wide window has.
    /// </summary>
    private const float LargeTrickSide = 1.02f, LargeTrickUpDown = 0.3f;

    /// <summary>Cards are drawn large where that makes them larger than the usual layout does.</summary>
    public static bool LargeCards
    {
        get => largeCards;
        set
        {
            if (largeCards == value) return;
            largeCards = value;
            LargeCardsChanged?.Invoke();
        }
    }

    private static bool largeCards;

    /// <summary>Raised after <see cref="LargeCards"/> changes, for the table to lay itself out again.</summary>
    public static event Action? LargeCardsChanged;

    /// <summary>Normal cards and no listeners, as at program start.</summary>
    internal static void ResetForNewRun()
    {
        LargeCardsChanged = null;
        largeCards = false;
    }

    private float _trickSide = TrickSide, _trickUpDown = TrickUpDown;

    /// <summary>The trick's height in card heights, and a side column's shortest height.</summary>
    private float TrickHeight => 1f + 2 * _trickUpDown;

    /// <summary>How far the user's cards that may not be played sink, in steps of the hand (0.15 of 0.3 seat units).</summary>
    public const float SinkSteps = 0.5f;

    /// <summary>The most a sunk card reaches below the hand, in card heights.</summary>
    private const float MostSink = SinkSteps * MaxShown / CardAspect;

    private TablePlan(ScreenFrame frame) => Frame = frame;

    public ScreenFrame Frame { get; }

    /// <summary>The arrangement with the pills beside the columns and the hand.</summary>
    public bool Wide { get; private set; }

    /// <summary>A card's width and height on screen.</summary>
    public Vector2 Card { get; private set; }

    /// <summary>Seats 0 to 3: bottom (the user), right, top, left.</summary>
    public SeatPlace[] Seats { get; } = new SeatPlace[4];

    public RectF Indicator { get; private set; }

    /// <summary>The middle of the table, where the panels shown during a game go.</summary>
    public RectF PlayArea { get; private set; }

    public Vector2 TrickCentre { get; private set; }

    /// <summary>Each seat's "leads" tag, clear of every hand.</summary>
    public RectF[] LeadTags { get; private set; } = Array.Empty<RectF>();

    /// <summary>The Hint button by the turn indicator, clear of every hand and pill.</summary>
    public RectF HintButton { get; private set; }

    private float Margin => MathF.Max(2f, 6f * Frame.Scale);

    /// <summary>This plan draws the cards large.</summary>
    public bool Large { get; private set; }

    private static TablePlan? _last;

    /// <summary>The plan for a screen, with the cards as large as <see cref="LargeCards"/> asks; the last one is kept, since every layout of a frame asks for the same.</summary>
    public static TablePlan For(ScreenFrame frame) => For(frame, LargeCards);

    public static TablePlan For(ScreenFrame frame, bool largeCards)
    {
        var last = _last;
        if (last != null && last.Frame == frame && last._askedLarge == largeCards) return last;
        var plan = Arrange(frame, large: false);
        if (largeCards)
        {
            var large = Arrange(frame, large: true);
            if (large.Card.Y > plan.Card.Y + 0.5f) plan = large;
        }
        plan._askedLarge = largeCards;
        _last = plan;
        return plan;
    }

    private bool _askedLarge;

    private static TablePlan Arrange(ScreenFrame frame, bool large)
    {
        var plan = new TablePlan(frame) { Large = large };
        if (large) (plan._trickSide, plan._trickUpDown) = (LargeTrickSide, LargeTrickUpDown);
        if (!plan.LayOut(wide: true)) plan.LayOut(wide: false);
        plan.LeadTags = TableMarksPlan.LeadTags(plan);
        plan.HintButton = TableMarksPlan.HintButton(plan);
        return plan;
    }

    /// <summary>Lays the table out; false when the wide arrangement leaves the middle too narrow for a panel.</summary>
    private bool LayOut(bool wide)
    {
        Wide = wide;
        float share = Large ? CardTemplate.LargeScreenShare : CardTemplate.LargestScreenShare;
        float w = Math.Max(1, Frame.Width), h = Math.Max(1, Frame.Height), s = Frame.Scale, m = Margin;
        float strip = Frame.TopStrip * s;
        var pill = PillSize * s;
        var indicator = IndicatorSize * s;
        var panel = InPlayPanelSize * s;

        // The card size: as large as the hand, the middle (trick, columns, panel) and the rows allow.
        float handRoom = wide ? w - 2 * m - 2 * (MathF.Max(pill.X, indicator.X) + m) : w - 2 * m;
        float rows = wide ? h - strip - 4 * m : h - strip - 2 * pill.Y - 6 * m;
        float cardHeight = MathF.Min(share * h, MathF.Min(rows / (2 + MostSink + TrickHeight), (rows - panel.Y) / (2 + MostSink)));
        float cardWidth = MathF.Min(cardHeight / CardAspect, handRoom / (1 + 12 * MinShown));
        if (!wide) cardWidth = MathF.Min(cardWidth, (w - 4 * m) / (2 + 2 * (_trickSide + 0.5f)));
        cardWidth = MathF.Max(1f, cardWidth);
        var card = new Vector2(cardWidth, cardWidth * CardAspect);
        Card = card;

        // The user's hand along the bottom.
        float userStep = MathF.Max(0f, MathF.Min(MaxShown * card.X, (handRoom - card.X) / 12f));
        float userWidth = 12 * userStep + card.X;
        // The hand stands high enough that the cards that may not be played sink without leaving the screen.
        float sink = SinkSteps * userStep;
        var userCentre = new Vector2(w / 2f, h - m - sink - card.Y / 2f);
        float handLeft = userCentre.X - userWidth / 2f, handRight = userCentre.X + userWidth / 2f;
        RectF userPill;
        float bottomTop;
        if (wide)
        {
            userPill = new RectF(handLeft - m - pill.X, userCentre.Y - pill.Y / 2f, pill.X, pill.Y);
            Indicator = new RectF(handRight + m, userCentre.Y - indicator.Y / 2f, indicator.X, indicator.Y);
            bottomTop = h - m - sink - card.Y;
        }
        else
        {
            float rowTop = h - m - sink - card.Y - m - pill.Y;
            userPill = new RectF(handLeft, rowTop, pill.X, pill.Y);
            Indicator = new RectF(MathF.Max(handLeft + pill.X + m, handRight - indicator.X), rowTop + (pill.Y - indicator.Y) / 2f, indicator.X, indicator.Y);
            bottomTop = rowTop;
        }

        // Top: the hand and its pill side by side, centred under the strip.
        float topStep = Math.Clamp((w - 3 * m - pill.X - card.X) / 12f, 0.05f * card.X, 0.25f * card.X);
        float topWidth = 12 * topStep + card.X;
        float groupLeft = MathF.Max(m, (w - topWidth - m - pill.X) / 2f);
        var topCentre = new Vector2(groupLeft + topWidth / 2f, strip + m + card.Y / 2f);
        var topPill = new RectF(MathF.Min(groupLeft + topWidth + m, w - m - pill.X), topCentre.Y - pill.Y / 2f, pill.X, pill.Y);
        float topBottom = strip + m + card.Y;

        // The middle band between the rows; in the narrow arrangement the side pills head it.
        float bandTop = topBottom + m, bandBottom = bottomTop - m;
        RectF leftPill, rightPill;
        float columnTop = bandTop;
        var middle = (bandTop + bandBottom) / 2f;
        if (wide)
        {
            leftPill = new RectF(m + card.X + m, middle - pill.Y / 2f, pill.X, pill.Y);
            rightPill = new RectF(w - m - card.X - m - pill.X, middle - pill.Y / 2f, pill.X, pill.Y);
            PlayArea = new RectF(leftPill.Right + m, bandTop, MathF.Max(0, rightPill.X - leftPill.Right - 2 * m), MathF.Max(0, bandBottom - bandTop));
        }
        else
        {
            leftPill = new RectF(m, bandTop, pill.X, pill.Y);
            rightPill = new RectF(w - m - pill.X, bandTop, pill.X, pill.Y);
            columnTop = bandTop + pill.Y + m;
            PlayArea = new RectF(m, columnTop, w - 2 * m, MathF.Max(0, bandBottom - columnTop));
        }
        float columnRoom = MathF.Max(0, bandBottom - columnTop);
        float sideStep = MathF.Max(0f, MathF.Min(0.2f * card.X, (columnRoom - card.Y) / 12f));
        float columnMiddle = (columnTop + bandBottom) / 2f;
        var leftCentre = new Vector2(m + card.X / 2f, columnMiddle);
        var rightCentre = new Vector2(w - m - card.X / 2f, columnMiddle);

        var trick = new Vector2(w / 2f, (wide ? middle : (PlayArea.Y + PlayArea.Bottom) / 2f));
        TrickCentre = trick;
        Seats[0] = new SeatPlace(userCentre, userStep, false, userPill, trick + new Vector2(0, _trickUpDown * card.Y));
        Seats[1] = new SeatPlace(rightCentre, sideStep, true, rightPill, trick + new Vector2(_trickSide * card.X, 0));
        Seats[2] = new SeatPlace(topCentre, topStep, false, topPill, trick - new Vector2(0, _trickUpDown * card.Y));
        Seats[3] = new SeatPlace(leftCentre, sideStep, true, leftPill, trick - new Vector2(_trickSide * card.X, 0));

        return !wide || (PlayArea.Width >= MathF.Max(panel.X, (1 + 2 * _trickSide) * card.X) && PlayArea.Height >= panel.Y);
    }
}

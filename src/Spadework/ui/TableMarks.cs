using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// Marks on the table that follow the game without touching it: the pill of the seat to play is lit, the seat
/// that leads the trick wears a "leads" tag, a seat's pill flashes as its trick count goes up, and in the pause
/// before a trick is swept its winning card glows and rises a little (a drawing offset: the card stays put).
/// Everything is worked out from the game's state every frame; nothing here waits, moves or draws a number.
/// </summary>
public sealed class TableMarks : Component, IUpdatable
{
    public const string LeadTagName = "Image_Lead";
    public const string WinnerFrameName = "Card_WinnerGlow";
    public const float FlashSeconds = 0.8f;

    /// <summary>How far the winning card rises, in the card's own units.</summary>
    public static readonly Vector2 WinnerLift = new(0f, CardLift.Height);

    public static readonly Color LitPill = Color.FromBytes(28, 128, 86, 235);
    private static readonly Color FlashPill = Theme.GoldLight;

    private readonly CardFrames winnerGlow = new(WinnerFrameName, new Lazy<Sprite>(() => CardFrameSprite.Create("Card_WinnerGlow", Theme.GoldLight)), DrawingOrder.WinnerGlow);
    private GameObject? table;
    private readonly UiImage?[] pills = new UiImage?[4];
    private readonly GameObject?[] leadTags = new GameObject?[4];
    private readonly string[] shownCounts = new string[4];
    private readonly double[] flashUntil = new double[4];
    private GameObject? glowingCard;
    private readonly List<PlayerManager> seats = new(4);
    private static readonly List<GameObject> NoTrick = new();
    private GameObject? sweptCard;

    /// <summary>The seat whose pill is lit as the one to play; -1 when no one is to play.</summary>
    public int SeatToPlay { get; private set; } = -1;

    /// <summary>The seat marked as the trick's leader; -1 outside trick play.</summary>
    public int LeadingSeat { get; private set; } = -1;

    /// <summary>The card glowing as the trick's winner, during the pause before the sweep.</summary>
    public GameObject? GlowingCard => glowingCard;

    public bool IsFlashing(int seat) => Engine.Time.Time < flashUntil[seat];

    protected override void Awake() => TableEvents.TrickCollected += OnTrickCollected;

    protected override void OnDestroy() => TableEvents.TrickCollected -= OnTrickCollected;

    /// <summary>The sweep starts: the glow ends, also after a round's last trick, whose cards stay listed.</summary>
    private void OnTrickCollected(int winner)
    {
        var trick = ZebGameManager.instance?.throwedCardList;
        if (trick is { Count: 4 }) sweptCard = trick[3];
        Unmark();
    }

    public void Update()
    {
        var game = ZebGameManager.instance;
        var screens = UIManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count < 4 || screens.gameTableParent is not { IsAlive: true } live)
        {
            table = null;
            glowingCard = null;
            return;
        }
        if (live != table) Bind(live, game);

        // Asked every frame: the seats go into a list kept for it, nothing is allocated.
        seats.Clear();
        bool biddingDone = true, cardsLeft = false;
        foreach (var player in game.players)
        {
            var seat = player.GetRequiredComponent<PlayerManager>();
            seats.Add(seat);
            biddingDone &= seat.myBid > 0;
            cardsLeft |= seat.myCards.Count > 0;
        }
        var trick = game.throwedCardList ?? NoTrick;
        int leader = ZebGameManager.firstPlayerToThrowCard;
        SeatToPlay = biddingDone && trick.Count < 4 && seats[(leader + trick.Count) % 4].myCards.Count > 0 ? (leader + trick.Count) % 4 : -1;
        LeadingSeat = biddingDone && (cardsLeft || trick.Count is > 0 and < 4) ? leader : -1;

        double now = Engine.Time.Time;
        for (int i = 0; i < 4; i++)
        {
            string count = seats[i].playerBidText.Text;
            // The text is the same object until the count changes: only a new text is read.
            if (!ReferenceEquals(count, shownCounts[i]) && Tricks(count) > Tricks(shownCounts[i])) flashUntil[i] = now + FlashSeconds;
            shownCounts[i] = count;
            PaintPill(i, now);
            if (leadTags[i] is { } tag && tag.ActiveSelf != (LeadingSeat == i)) tag.SetActive(LeadingSeat == i);
        }
        MarkWinner(trick, leader);
    }

    private void Bind(GameObject live, ZebGameManager game)
    {
        table = live;
        for (int i = 0; i < 4; i++)
        {
            var pill = live.Find("Canvas_Table/Panel_Seat" + TableTemplate.SeatNames[i]);
            pills[i] = pill?.GetComponent<UiImage>();
            leadTags[i] = pill?.FindChild(LeadTagName);
            shownCounts[i] = game.Seat(i).playerBidText.Text;
            flashUntil[i] = double.NegativeInfinity;
        }
        glowingCard = null;
        sweptCard = null;
        winnerGlow.Clear();
    }

    private void PaintPill(int seat, double now)
    {
        var pill = pills[seat];
        if (pill == null) return;
        var colour = SeatToPlay == seat ? LitPill : Theme.Pill;
        if (now < flashUntil[seat])
        {
            // A bright start that settles back into the pill's own colour.
            float t = (float)((flashUntil[seat] - now) / FlashSeconds);
            colour = Mix(colour, FlashPill, t * (0.6f + 0.4f * MathF.Cos((1f - t) * MathF.PI * 3f)));
            Engine.MarkVisualChange();
        }
        pill.Color = colour;
        var outline = SeatToPlay == seat ? Theme.Gold : Color.Clear;
        if (pill.OutlineColor != outline)
        {
            pill.OutlineColor = outline;
            pill.OutlineWidth = 2.5f;
            Engine.MarkVisualChange();
        }
    }

    /// <summary>Between the fourth card's pause and the sweep the turn has come back round to the leader.</summary>
    private void MarkWinner(List<GameObject> trick, int leader)
    {
        var winner = ZebGameManager.highThrowedCard;
        bool pause = trick.Count == 4 && winner != null && winner.IsAlive && ZebGameManager.currentPlayerIndex == leader
            && trick[3] != sweptCard && winner.ActiveInHierarchy && Card.Of(winner).Renderer.Sprite != null;
        if (pause && winner != null && glowingCard != winner)
        {
            Unmark();
            glowingCard = winner;
            Card.Of(winner).Renderer.DrawOffset = WinnerLift;
            winnerGlow.Put(new[] { winner });
        }
        else if (!pause && glowingCard != null)
        {
            if (trick.Count == 4) sweptCard = trick[3];
            Unmark();
        }
        if (glowingCard != null)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin((float)Engine.Time.Time * 9f);
            winnerGlow.Tint(new Color(1f, 1f, 1f, pulse));
            Engine.MarkVisualChange();
        }
    }

    private void Unmark()
    {
        if (glowingCard != null && glowingCard.IsAlive) Card.Of(glowingCard).Renderer.DrawOffset = Vector2.Zero;
        glowingCard = null;
        winnerGlow.Clear();
    }

    /// <summary>The trick count of a "tricks/bid" text; -1 when there is none.</summary>
    private static int Tricks(string? text)
    {
        if (string.IsNullOrEmpty(text)) return -1;
        int slash = text.IndexOf('/');
        return int.TryParse(slash < 0 ? text.AsSpan() : text.AsSpan(0, slash), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

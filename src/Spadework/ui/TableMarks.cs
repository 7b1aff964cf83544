using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Tweening;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// Marks on the table that follow the game without touching it: the pill of the seat to play is lit, the seat
/// that leads the trick wears a "leads" tag, a seat's pill flashes as its trick count goes up, and in the pause
/// before a trick is swept its winning card glows and rises a little (a drawing offset: the card stays put).
/// The marks follow the table's state and its events as they change; only a flash or a glow on screen runs frame by
/// frame, for as long as it lasts. Nothing here moves a card or draws a number.
/// </summary>
public sealed class TableMarks : Component
{
    public const string LeadTagName = "Image_Lead";
    public const string WinnerFrameName = "Card_WinnerGlow";
    public const float FlashSeconds = 0.8f;

    /// <summary>How far the winning card rises, in the card's own units.</summary>
    public static readonly Vector2 WinnerLift = new(0f, CardLift.Height);

    public static readonly Color LitPill = Color.FromBytes(28, 128, 86, 235);
    private static readonly Color FlashPill = Theme.GoldLight;

    private readonly WinnerGlow winnerGlow = new(WinnerFrameName, new Lazy<Sprite>(() => CardFrameSprite.Create("Card_WinnerGlow", Theme.GoldLight)), DrawingOrder.WinnerGlow);
    private GameObject? table;
    private readonly UiImage?[] pills = new UiImage?[4];
    private readonly GameObject?[] leadTags = new GameObject?[4];
    private readonly double[] flashUntil = new double[4];
    // Whether each pill was last painted plainly lit or not; null until painted on this table, or when last painted
    // mid-flash, so the next look paints it again.
    private readonly bool?[] paintedLit = new bool?[4];
    private GameObject? glowingCard;
    private readonly PlayerManager?[] seats = new PlayerManager?[4];
    private readonly int[] shownTricks = new int[4];
    private readonly Tween[] flashes = new Tween[4];
    private Tween pulse;
    // Made once: a flash or a glow starts after every trick.
    private readonly Action<float>[] flashSteps = new Action<float>[4];
    private readonly Action[] flashEnds = new Action[4];
    private Action<float> pulseStep = null!;

    /// <summary>The seat whose pill is lit as the one to play; -1 when no one is to play.</summary>
    public int SeatToPlay { get; private set; } = -1;

    /// <summary>The seat marked as the trick's leader; -1 outside trick play.</summary>
    public int LeadingSeat { get; private set; } = -1;

    /// <summary>The card glowing as the trick's winner, during the pause before the sweep.</summary>
    public GameObject? GlowingCard => glowingCard;

    public bool IsFlashing(int seat) => Engine.Time.Time < flashUntil[seat];

    protected override void Awake()
    {
        for (int i = 0; i < 4; i++)
        {
            int seat = i;
            flashSteps[i] = _ => PaintPill(seat, Engine.Time.Time);
            flashEnds[i] = () => PaintPill(seat, Engine.Time.Time);
        }
        pulseStep = _ =>
        {
            float strength = 0.75f + 0.25f * MathF.Sin((float)Engine.Time.Time * 9f);
            winnerGlow.Tint(new Color(1f, 1f, 1f, strength));
        };
        TableModel.Changed += OnTableChanged;
        TableEvents.CardPlayed += OnCardPlayed;
        TableEvents.TrickCollected += OnTrickCollected;
        TableEvents.TrickShown += OnTrickShown;
    }

    protected override void OnDestroy()
    {
        TableModel.Changed -= OnTableChanged;
        TableEvents.CardPlayed -= OnCardPlayed;
        TableEvents.TrickCollected -= OnTrickCollected;
        TableEvents.TrickShown -= OnTrickShown;
    }

    private void OnTableChanged(TableState before, TableState after) => Follow(after.Phase == TablePhase.Collecting && before.Phase != TablePhase.Collecting);

    private void OnCardPlayed(int seat, GameObject card) => Follow(startGlow: false);

    /// <summary>The sweep starts: the glow ends, also after a round's last trick, whose cards stay listed.</summary>
    private void OnTrickCollected(int winner)
    {
        Unmark();
        // The count before the trick arrives; a new round's counts start again from 0.
        if (table != null && seats[winner] is { } player) shownTricks[winner] = Tricks(player.playerBidText.Text);
    }

    /// <summary>
    /// Brings the pills, the tags and the glow in line with the table. The glow starts only as the fourth card's
    /// pause ends (the collection is started then), not again while a round's last trick stays listed.
    /// </summary>
    private void Follow(bool startGlow)
    {
        if (!IsActiveAndEnabled) return;
        var game = ZebGameManager.instance;
        var screens = UIManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count < 4 || game.throwedCardList == null
            || screens.gameTableParent is not { IsAlive: true } live)
        {
            table = null;
            Unmark();
            SeatToPlay = LeadingSeat = -1;
            return;
        }
        if (live != table) Bind(live, game);

        var state = TableModel.State;
        var trick = game.throwedCardList;
        bool cardsLeft = false;
        for (int i = 0; i < 4; i++) cardsLeft |= seats[i]!.myCards.Count > 0;
        int leader = state.Leader;
        switch (state.Phase)
        {
            case TablePhase.UserTurn or TablePhase.BotTurn:
                int next = (leader + trick.Count) % 4;
                SeatToPlay = trick.Count < 4 && seats[next]!.myCards.Count > 0 ? next : -1;
                LeadingSeat = leader;
                break;
            case TablePhase.Collecting:
                SeatToPlay = trick.Count == 0 && cardsLeft ? leader : -1;
                LeadingSeat = cardsLeft || trick.Count is > 0 and < 4 ? leader : -1;
                break;
            default:
                SeatToPlay = LeadingSeat = -1;
                break;
        }

        double now = Engine.Time.Time;
        for (int i = 0; i < 4; i++)
        {
            // A pill changes only with its seat's turn, or while it flashes.
            if (paintedLit[i] != (SeatToPlay == i)) PaintPill(i, now);
            if (leadTags[i] is { } tag && tag.ActiveSelf != (LeadingSeat == i)) tag.SetActive(LeadingSeat == i);
        }
        if (startGlow && trick.Count == 4) Glow(ZebGameManager.highThrowedCard);
        else if (state.Phase != TablePhase.Collecting) Unmark();
    }

    private void Bind(GameObject live, ZebGameManager game)
    {
        table = live;
        for (int i = 0; i < 4; i++)
        {
            var pill = live.Find("Canvas_Table/Panel_Seat" + TableTemplate.SeatNames[i]);
            pills[i] = pill?.GetComponent<UiImage>();
            leadTags[i] = pill?.FindChild(LeadTagName);
            seats[i] = game.Seat(i);
            shownTricks[i] = Tricks(seats[i]!.playerBidText.Text);
            flashUntil[i] = double.NegativeInfinity;
            paintedLit[i] = null;
            flashes[i].Kill();
            flashes[i] = default;
        }
        Unmark();
    }

    /// <summary>The winner's count went up as the trick arrived: its pill flashes (once per trick, whichever card arrives first).</summary>
    private void OnTrickShown(int seat)
    {
        if (!IsActiveAndEnabled || table == null || seats[seat] is not { } player) return;
        int count = Tricks(player.playerBidText.Text);
        if (count <= shownTricks[seat]) return;
        shownTricks[seat] = count;
        flashUntil[seat] = Engine.Time.Time + FlashSeconds;
        flashes[seat].Kill();
        // A tween, so the flash is drawn frame by frame in the window and adds only its end to the timed events.
        flashes[seat] = Engine.Tweens.Value(GameObject, 0f, 1f, FlashSeconds, flashSteps[seat]).OnComplete(flashEnds[seat]);
    }

    private void PaintPill(int seat, double now)
    {
        var pill = pills[seat];
        if (pill == null) return;
        bool lit = SeatToPlay == seat;
        paintedLit[seat] = lit;
        var colour = lit ? LitPill : Theme.Pill;
        if (now < flashUntil[seat])
        {
            paintedLit[seat] = null;
            // A bright start that settles back into the pill's own colour.
            float t = (float)((flashUntil[seat] - now) / FlashSeconds);
            colour = Mix(colour, FlashPill, t * (0.6f + 0.4f * MathF.Cos((1f - t) * MathF.PI * 3f)));
            Engine.MarkVisualChange();
        }
        pill.Color = colour;
        var outline = lit ? Theme.Gold : Color.Clear;
        if (pill.OutlineColor != outline)
        {
            pill.OutlineColor = outline;
            pill.OutlineWidth = 2.5f;
            Engine.MarkVisualChange();
        }
    }

    private void Glow(GameObject? winner)
    {
        if (winner == null || !winner.IsAlive || !winner.ActiveInHierarchy || Card.Of(winner).Renderer.Sprite == null || glowingCard == winner) return;
        Unmark();
        glowingCard = winner;
        Card.Of(winner).Renderer.DrawOffset = WinnerLift;
        winnerGlow.Put(winner);
        pulse = Engine.Tweens.Value(GameObject, 0f, 1f, 1f, pulseStep).SetLoops(-1);
    }

    private void Unmark()
    {
        pulse.Kill();
        pulse = default;
        if (glowingCard != null && glowingCard.IsAlive) Card.Of(glowingCard).Renderer.DrawOffset = Vector2.Zero;
        glowingCard = null;
        winnerGlow.Clear(GameObject);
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

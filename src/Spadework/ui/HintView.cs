using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// Hints, worded for a beginner and worked out by the Expert engine whatever the opponents' level: on the user's turn
/// the card it would play is outlined as a good play, with a short reason where one is plain (it takes the trick, it
/// keeps your spades, your bid is made); on the bid panel the bid it would make is offered as a good bid. A hint sees
/// only what the user sees, draws nothing from the game's generator (the engine's own is seeded from the game's seed
/// and the position) and plays nothing, so asking for one changes nothing that follows. The outline moves with its card as the card rises under the pointer or the
/// keyboard's pick, and lies at the card's own drawing order, so the cards over it cover the outline as they cover it.
/// It follows the table, what is in front and the input as they change; nothing runs in between.
/// </summary>
public sealed class HintView : Component
{
    public const string FrameName = "Card_HintFrame";


    public UiButton turnButton = null!;
    public UiText bidAdvice = null!;

    /// <summary>The bid panel's own line under its title, which the advice takes the place of while shown.</summary>
    public UiText? bidLine;
    public TableNote note = null!;

    private readonly CardFrames frames = new(FrameName, new Lazy<Sprite>(() => CardFrameSprite.Create("Card_Hint", Theme.HintBlue)), CardFrames.AtCardOrder);
    private readonly List<GameObject> playable = new();

    /// <summary>The cards outlined by the hint now.</summary>
    public IEnumerable<GameObject> Outlined => frames.Cards;

    public void Show()
    {
        var menu = CanvasUIScript.instance;
        var game = ZebGameManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count == 0 || !menu.GameUIPanel.ActiveInHierarchy) return;
        var user = game.Seat(0);
        if (UIManager.currentlyActivePanel == menu.bidPanel && menu.bidPanel.ActiveInHierarchy)
        {
            bidAdvice.Text = GoodBid(game.ExpertBid(0));
            bidAdvice.GameObject.SetActive(true);
            bidLine?.GameObject.SetActive(false);
            return;
        }

        UserCards.Playable(playable);
        if (playable.Count == 0 || !InFront.Now().UserMayPlay) return;
        var face = game.ExpertCard(0);
        frames.Put(playable.Where(c => Card.Of(c).Face == face));
        frames.FollowCards();
        if (!followingInput)
        {
            followingInput = true;
            Engine.InputArrived += FollowLifts;
        }
        note.Show(Worded(HintReason.For(ExpertSight.ViewFor(0), face)), 4f);
    }

    public const string GoodCard = "Hint: the outlined card is a good play";

    /// <summary>The note for a suggested card and its reason, if one is plain.</summary>
    public static string Worded(string? reason) => reason switch
    {
        HintReason.TakesTheTrick => "Hint: the outlined card takes the trick",
        HintReason.KeepsSpades => "Hint: the outlined card keeps your spades",
        HintReason.BidIsMade => "Hint: your bid is made; the outlined card is a good play",
        _ => GoodCard,
    };

    public static string GoodBid(int bid) => "A good bid: " + NumberText.Integer(bid);

    protected override void Awake()
    {
        TableModel.Changed += OnTableChanged;
        OpenLayers.Changed += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        TableModel.Changed -= OnTableChanged;
        OpenLayers.Changed -= Refresh;
        if (followingInput) Engine.InputArrived -= FollowLifts;
    }

    private bool followingInput;

    private void OnTableChanged(TableState before, TableState after) => Refresh();

    /// <summary>
    /// The outlined cards rise and settle with the pointer and the keyboard's pick, both answers to input: the
    /// outlines follow once those have answered (this listens from the first hint on, after them).
    /// </summary>
    private void FollowLifts()
    {
        if (frames.Count > 0) frames.FollowCards();
    }

    private void Refresh()
    {
        var menu = CanvasUIScript.instance;
        // A hint lasts for the turn it was asked in.
        if (frames.Count > 0 && !TableModel.State.UserToPlay) frames.Clear();
        if (bidAdvice.GameObject.ActiveSelf && !OpenLayers.Contains(menu.bidPanel))
        {
            bidAdvice.GameObject.SetActive(false);
            bidLine?.GameObject.SetActive(true);
        }
        bool turn = InFront.Now().UserMayPlay;
        if (turnButton.GameObject.ActiveSelf != turn) turnButton.GameObject.SetActive(turn);
    }
}

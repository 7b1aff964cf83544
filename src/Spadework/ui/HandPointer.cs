using System.Numerics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Game.Rules;

namespace Spadework.Ui;

/// <summary>
/// The pointer over the user's hand: a playable card under it rises a little (a drawing offset only, so its place,
/// its moves and its tap area stay as they are), and a click on a grey card says why it cannot be played. Grey
/// cards are found as the pointer finds them (the card drawn on top); their tap areas stay off, so a click on one plays nothing.
/// It answers the pointer's input and the table's changes; nothing runs in between.
/// </summary>
public sealed class HandPointer : Component
{
    public TableNote note = null!;

    private GameObject? lifted;

    public GameObject? Lifted => lifted;

    protected override void Awake()
    {
        TableModel.Changed += OnTableChanged;
        OpenLayers.Changed += Refresh;
    }

    // After the keyboard's own answer to the same input (it subscribes when it wakes), so a pick it drops is lifted here.
    protected override void Start() => Engine.InputArrived += OnInput;

    protected override void OnDestroy()
    {
        TableModel.Changed -= OnTableChanged;
        OpenLayers.Changed -= Refresh;
        Engine.InputArrived -= OnInput;
    }

    private void OnTableChanged(TableState before, TableState after) => Refresh();

    private void Refresh() => Follow(click: false);

    private void OnInput() => Follow(click: Engine.Input.PointerReleasedThisFrame);

    private void Follow(bool click)
    {
        var user = InFront.Now().UserMayPlay ? UserHand() : null;
        var input = Engine.Input;
        var at = input.PointerPosition;
        bool overUi = user != null && OverUi(at);
        var under = user == null || overUi ? null : TopCardAt(user, at);
        SetLifted(under != null && UserCards.IsPlayable(under) ? under : null);

        if (user == null || !click) return;
        // Released where the pointer is: the same look (a lift moves no tap area).
        var released = input.PointerReleasePosition;
        bool same = released == at;
        if (same ? overUi : OverUi(released)) return;
        var clicked = same ? under : TopCardAt(user, released);
        if (clicked == null || UserCards.IsPlayable(clicked)) return;
        if (UserCards.AnyPlayable()) note.Show(WhyNot(user));
    }

    /// <summary>The words for a card the user may not play now.</summary>
    public static string WhyNot(PlayerManager user)
    {
        var led = ZebGameManager.firstPlayerThrowedCardType;
        string suit = SuitName(led);
        return user.AllCardLists[(int)led].Count > 0 ? "Follow the suit led: " + suit : "No " + suit + " in your hand: play a spade";
    }

    public static string SuitName(CardType suit) => suit switch
    {
        CardType.Spade => "spades",
        CardType.Heart => "hearts",
        CardType.Club => "clubs",
        _ => "diamonds",
    };

    private static PlayerManager? UserHand()
    {
        var game = ZebGameManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count == 0 || !game.players[0].IsAlive) return null;
        return game.Seat(0);
    }

    private bool OverUi(Vector2 screen) => Engine.Pointer.HitUi(screen) != null;

    /// <summary>The card of the hand drawn on top at a screen point, whether or not its tap area is on: the one the pointer's tap goes to or is swallowed by.</summary>
    private GameObject? TopCardAt(PlayerManager user, Vector2 screen)
    {
        var area = Engine.Pointer.TopWorld(Engine.MainCamera.ScreenToWorld(screen));
        return area != null && user.myCards.Contains(area.GameObject) ? area.GameObject : null;
    }

    private void SetLifted(GameObject? card)
    {
        if (card == lifted)
        {
            if (card != null) Offset(card, new Vector2(0f, CardLift.Height));
            return;
        }
        if (lifted != null && lifted.IsAlive) Offset(lifted, Vector2.Zero);
        lifted = card;
        if (card != null) Offset(card, new Vector2(0f, CardLift.Height));
    }

    /// <summary>The card and the frames drawn on it move together; the keyboard's pick keeps its own lift.</summary>
    private static void Offset(GameObject card, Vector2 offset)
    {
        if (card.FindChild(CardHighlight.ObjectName) != null) return;
        Card.Of(card).Renderer.DrawOffset = offset;
        for (int i = 0; i < card.ChildCount; i++)
        {
            var frame = card.GetChild(i).GetComponent<Spadework.Engine.Graphics.SpriteRenderer>();
            if (frame != null) frame.DrawOffset = offset;
        }
    }
}

using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// Hints, worded for a beginner: on the user's turn the card the bots' rule would play is outlined as a good play (or,
/// where that rule picks at random, every playable card, saying why any card will do); on the bid panel the bid the
/// bots' rule makes for the hand is offered as a good bid. A hint only reads the hand and the trick: it draws no
/// random number and plays nothing. The outline moves with its card as the card rises under the pointer or the
/// keyboard's pick, and lies at the card's own drawing order, so the cards over it cover the outline as they cover it.
/// </summary>
public sealed class HintView : Component, IUpdatable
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
            bidAdvice.Text = GoodBid(user.EvaluateBotBid());
            bidAdvice.GameObject.SetActive(true);
            bidLine?.GameObject.SetActive(false);
            return;
        }

        UserCards.Playable(playable);
        if (playable.Count == 0 || !InFront.Now().UserMayPlay) return;
        var suits = user.AllCardLists.Select(list => (IReadOnlyList<CardFace>)list.Select(c => Card.Of(c).Face).ToList()).ToList();
        bool leads = ZebGameManager.firstPlayerToThrowCard == 0;
        var winning = ZebGameManager.highThrowedCard is { } high ? Card.Of(high).Face : default;
        var choice = HintRule.Card(suits, leads, ZebGameManager.firstPlayerThrowedCardType, winning);
        if (choice is { } face)
        {
            frames.Put(playable.Where(c => Card.Of(c).Face == face));
            note.Show(GoodCard, 4f);
        }
        else
        {
            frames.Put(playable);
            note.Show(leads ? AnyLead : AnyCard(ZebGameManager.firstPlayerThrowedCardType), 4f);
        }
    }

    public const string GoodCard = "Hint: the outlined card is a good play";

    public const string AnyLead = "Hint: any card is fine to lead here";

    /// <summary>Where the user holds neither the suit led nor a spade, nothing they play can take the trick.</summary>
    public static string AnyCard(CardType led) => "Hint: no " + HandPointer.SuitName(led) + " and no spades, so any card is fine";

    public static string GoodBid(int bid) => "A good bid: " + NumberText.Integer(bid);

    public void Update()
    {
        var menu = CanvasUIScript.instance;
        UserCards.Playable(playable);

        // A hint lasts for the turn it was asked in.
        if (frames.Count > 0 && (playable.Count == 0 || frames.Cards.Any(c => !playable.Contains(c)))) frames.Clear();
        frames.FollowCards();
        if (bidAdvice.GameObject.ActiveSelf && !menu.bidPanel.ActiveInHierarchy)
        {
            bidAdvice.GameObject.SetActive(false);
            bidLine?.GameObject.SetActive(true);
        }
        bool turn = playable.Count > 0 && InFront.Now().UserMayPlay;
        if (turnButton.GameObject.ActiveSelf != turn) turnButton.GameObject.SetActive(turn);
    }
}

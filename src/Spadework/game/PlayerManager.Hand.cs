using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>Receiving and sorting the dealt cards.</summary>
public sealed partial class PlayerManager
{
    protected override void Awake() => AllCardLists = new List<List<GameObject>>();

    protected override void Start()
    {
        Debug.Log("Player Manager Start");
        myBid = 0;
        myBidPoint = 0;
        myTotalBidPoint = 0;
    }

    /// <summary>Puts a dealt card into the list of its suit and makes this seat its owner.</summary>
    public void SetMyCards(GameObject card)
    {
        var component = Card.Of(card);
        switch (component.cardType)
        {
            case CardType.Spade:
                spadeCards.Add(card);
                break;
            case CardType.Heart:
                heartCards.Add(card);
                break;
            case CardType.Club:
                clubCards.Add(card);
                break;
            case CardType.Diamond:
                diamondCards.Add(card);
                break;
            default:
                Debug.Log("THIS IS DEFAULT");
                return;
        }
        component.player = GameObject;
    }

    /// <summary>Orders each suit from its highest card down and builds the display order: spades, hearts, clubs, diamonds.</summary>
    public void SortMyCards()
    {
        Debug.Log("SortMyCards");
        spadeCards = Descending(spadeCards);
        heartCards = Descending(heartCards);
        clubCards = Descending(clubCards);
        diamondCards = Descending(diamondCards);

        myCards.AddRange(spadeCards);
        myCards.AddRange(heartCards);
        myCards.AddRange(clubCards);
        myCards.AddRange(diamondCards);

        // The very list objects, so removing a played card from AllCardLists[t] shortens the suit list too.
        AllCardLists = new List<List<GameObject>> { spadeCards, heartCards, clubCards, diamondCards };
    }

    private static List<GameObject> Descending(List<GameObject> cards)
    {
        var sorted = cards.OrderBy(c => Card.Of(c).cardValue).ToList();
        sorted.Reverse();
        return sorted;
    }
}

using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Game;

/// <summary>A seat: its hand (suit lists and display order), bid, tricks and game total.</summary>
public sealed partial class PlayerManager : Component
{
    public List<GameObject> spadeCards = new();
    public List<GameObject> heartCards = new();
    public List<GameObject> clubCards = new();
    public List<GameObject> diamondCards = new();

    /// <summary>Where this seat's played card lies during a trick, in the seat's own coordinates.</summary>
    public Vector3 myThrowedCardPosition;

    /// <summary>The hand in display order: spades, hearts, clubs, diamonds, each from the highest card down.</summary>
    public List<GameObject> myCards = new();

    /// <summary>Indexed by suit; each element is the very suit list, not a copy.</summary>
    public List<List<GameObject>> AllCardLists = null!;

    public int playerId;
    public UiText playerBidText = null!;
    public float myBid;
    public float myBidPoint;
    public float myTotalBidPoint;
}

using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>
/// The game manager: deal, bidding, trick play, bot play and collection live in the partial files beside this one.
/// The static state outlives a game manager and is reset explicitly when a game is left.
/// </summary>
public sealed partial class ZebGameManager : Component
{
    public static ZebGameManager instance = null!;
    public static int gameRound;
    public static GameObject? currentPlayerTurn;
    public static int currentPlayerIndex;
    public static int firstPlayerToThrowCard;
    public static CardType firstPlayerThrowedCardType;
    public static GameObject? highThrowedCard;
    public static bool isUserPlacedBid;
    public static bool RoundCompleted;

    public List<GameObject> players = new();
    public int randomlyChoosedPlayer;
    public List<GameObject> throwedCardList = null!;
    private Vector2 topBottomPlayerCardStartPosition = HandGeometry.RowStart;
    private Vector2 leftRightPlayerCardStartPosition = HandGeometry.ColumnStart;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Debug.Log("Into GameManagerStart");
        throwedCardList = new List<GameObject>();
        RoundCompleted = false;
    }

    // The seats' hand components as last looked up, each with the seat object it belongs to: a seat keeps its hand
    // for the whole table, so the game looks each one up once instead of at every card.
    private readonly PlayerManager?[] seatHands = new PlayerManager?[SeatCount];

    /// <summary>The seat at an index, as its hand component.</summary>
    internal PlayerManager Seat(int index)
    {
        var seat = players[index];
        if (seatHands[index] is { } known && known.GameObject == seat) return known;
        return seatHands[index] = seat.GetRequiredComponent<PlayerManager>();
    }

    /// <summary>The hand of the seat at <see cref="currentPlayerTurn"/>.</summary>
    private PlayerManager HandAtTurn()
    {
        var seat = currentPlayerTurn!;
        foreach (var known in seatHands)
            if (known != null && known.GameObject == seat) return known;
        return seat.GetRequiredComponent<PlayerManager>();
    }

    /// <summary>Puts every static back to its program-start value (tests and tools run many games in one process).</summary>
    internal static void ResetStaticsForNewRun()
    {
        instance = null!;
        gameRound = 0;
        currentPlayerTurn = null;
        currentPlayerIndex = 0;
        firstPlayerToThrowCard = 0;
        firstPlayerThrowedCardType = CardType.Spade;
        highThrowedCard = null;
        isUserPlacedBid = false;
        RoundCompleted = false;
        TableEvents.Reset();
        TableModel.Reset();
        ExpertSight.Clear();
        Array.Clear(seatLevels);
        expertOnWorker = true;
        Saving.GameSteps.Reset();
        // Published again when the next scene's score manager first runs.
        ScoreManager.instance = null!;
    }
}

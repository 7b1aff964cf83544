using Spadework.Engine.Scene;
using Spadework.Engine.Storage;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Tools.Simulate;

/// <summary>
/// Records what the components did: the hands as the seats hold them after sorting, every card as it is
/// played, every trick's winner as it is collected, and the score table, winner panel and preferences as
/// they stand at the end. Nothing here works a rule out again.
/// </summary>
public sealed class GameRecorder : IDisposable
{
    private readonly List<IReadOnlyList<string>> _hands = new();
    private readonly List<TrickRecord> _tricks = new();
    private readonly List<(int Seat, string Card)> _plays = new(4);
    private readonly int[] _won = new int[4];
    private int _start;

    public GameRecorder() => Attach();

    /// <summary>Listens to the table again (after a new run dropped every listener); never twice.</summary>
    public void Attach()
    {
        Dispose();
        TableEvents.HandsSorted += OnHandsSorted;
        TableEvents.CardPlayed += OnCardPlayed;
        TableEvents.TrickCollected += OnTrickCollected;
    }

    /// <summary>Number of rounds dealt so far (in all games).</summary>
    public int Deals { get; private set; }

    /// <summary>The card object played last.</summary>
    public GameObject? LastPlayed { get; private set; }

    public int TricksThisRound => _tricks.Count;

    /// <summary>The user's cards of the current deal, in hand order as dealt.</summary>
    public IReadOnlyList<GameObject> UserCards => _userCards;

    private readonly List<GameObject> _userCards = new(13);

    public void Dispose()
    {
        TableEvents.HandsSorted -= OnHandsSorted;
        TableEvents.CardPlayed -= OnCardPlayed;
        TableEvents.TrickCollected -= OnTrickCollected;
    }

    private void OnHandsSorted(ZebGameManager game)
    {
        Deals++;
        _start = game.randomlyChoosedPlayer;
        _hands.Clear();
        _tricks.Clear();
        _plays.Clear();
        Array.Clear(_won);
        _userCards.Clear();
        _userCards.AddRange(game.players[0].GetRequiredComponent<PlayerManager>().myCards);
        for (int s = 0; s < 4; s++)
        {
            var hand = game.players[s].GetRequiredComponent<PlayerManager>().myCards;
            var cards = new string[hand.Count];
            for (int i = 0; i < hand.Count; i++) cards[i] = hand[i].GetRequiredComponent<Card>().Face.ToString();
            _hands.Add(cards);
        }
    }

    private void OnCardPlayed(int seat, GameObject card)
    {
        LastPlayed = card;
        _plays.Add((seat, card.GetRequiredComponent<Card>().Face.ToString()));
    }

    private void OnTrickCollected(int winner)
    {
        _won[winner]++;
        _tricks.Add(new TrickRecord(_plays[0].Seat, _plays.ToArray(), winner));
        _plays.Clear();
    }

    /// <summary>
    /// The table went back (or forward) to another value of the running round (Undo, Redo): the tricks and the
    /// cards on the table are the value's from now on; the deal stays as recorded.
    /// </summary>
    public void Rewind(Game.Play.GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _tricks.Clear();
        foreach (var trick in state.TakenTricks)
            _tricks.Add(new TrickRecord(trick.Plays[0].Seat, trick.Plays.Select(p => (p.Seat, p.Card.ToString())).ToArray(), trick.Winner));
        _plays.Clear();
        foreach (var play in state.Table) _plays.Add((play.Seat, play.Card.ToString()));
        var won = state.Tricks;
        for (int s = 0; s < 4; s++) _won[s] = won[s];
    }

    /// <summary>
    /// The round just scored. Rounds 1 to 4 are read from the score table; round 5 writes no row, so its texts
    /// are the ones the cells would show.
    /// </summary>
    public RoundRecord FinishRound(int round)
    {
        var game = ZebGameManager.instance;
        var scores = ScoreManager.instance;
        var bids = new int[4];
        var scoreTexts = new string[4];
        var totalTexts = new string[4];
        for (int s = 0; s < 4; s++)
        {
            var seat = game.players[s].GetRequiredComponent<PlayerManager>();
            bids[s] = (int)seat.myBid;
            if (round < 5)
            {
                scoreTexts[s] = scores.scoreListArray[round - 1].GetChild(s + 1).GetChild(0).GetRequiredComponent<UiText>().Text;
                totalTexts[s] = scores.scoreTotalArray[s].Text;
            }
            else
            {
                scoreTexts[s] = NumberText.Shortest(seat.myBidPoint);
                totalTexts[s] = NumberText.Total(seat.myTotalBidPoint);
            }
        }
        return new RoundRecord(round, _start, _hands.ToArray(), bids, _tricks.ToArray(), (int[])_won.Clone(), scoreTexts, totalTexts);
    }

    /// <summary>The winner panel's rows and the statistics in the preference store.</summary>
    public static GameRecord FinishGame(IPreferences preferences)
    {
        var rows = ScoreManager.instance.winnerListArray;
        var ranking = new RankRecord[rows.Length];
        for (int k = 0; k < rows.Length; k++)
        {
            string name = rows[k].GetChild(1).GetChild(0).GetRequiredComponent<UiText>().Text;
            string total = rows[k].GetChild(2).GetChild(0).GetRequiredComponent<UiText>().Text;
            ranking[k] = new RankRecord(SeatRanking.SeatOf(name), name, total);
        }
        return new GameRecord(
            ranking,
            preferences.GetInt(ScoreManager.PREFS_TOTALGAMES),
            preferences.GetInt(ScoreManager.PREFS_WINGAMES),
            preferences.GetInt(ScoreManager.PREFS_HIGHESTBID));
    }

    /// <summary>Whether the winner panel is showing.</summary>
    public static bool WinnerPanelShown => UIManager.instance.winnerPanel.ActiveSelf;
}

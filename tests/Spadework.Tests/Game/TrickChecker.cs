using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Game.Rules;

namespace Spadework.Tests.Game;

/// <summary>
/// Watches every deal, play and collection of a game and checks them against rules written out again here,
/// independently of the game's own helpers: who plays, legal cards, the bots' choices, the winner, the pace.
/// </summary>
internal sealed class TrickChecker : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<CardFace>[] _hands = { new(), new(), new(), new() };
    private readonly HashSet<CardFace> _playedThisRound = new();
    private readonly List<(int Seat, CardFace Card, double Time)> _trick = new();
    private int _nextSeat;
    private double _lastPlayTime = double.NaN;
    private bool _lastWasFourth;

    public TrickChecker(HeadlessHost host)
    {
        _host = host;
        TableEvents.HandsSorted += OnHandsSorted;
        TableEvents.CardPlayed += OnCardPlayed;
        TableEvents.TrickCollected += OnTrickCollected;
    }

    public int Round { get; private set; }

    /// <summary>Tricks taken by each seat in the current round.</summary>
    public int[] TricksWon { get; } = new int[4];

    public int TricksThisRound { get; private set; }

    public int BotFollowsChecked { get; private set; }

    /// <summary>Off for Expert opponents: their cards are checked for legality only, and they may think before playing.</summary>
    public bool BotsOnTheirRules { get; init; } = true;

    /// <summary>Bot cards that differ from what the bots' rules would play (counted whether or not they fail).</summary>
    public int BotRuleDepartures { get; private set; }

    /// <summary>Game time at which the last trick's collection started.</summary>
    public double LastCollectionTime { get; private set; } = double.NaN;

    public List<string> Failures { get; } = new();

    public IReadOnlyList<CardFace> Hand(int seat) => _hands[seat];

    public CardType? LedSuit => _trick.Count == 0 ? null : _trick[0].Card.Suit;

    public void Dispose()
    {
        TableEvents.HandsSorted -= OnHandsSorted;
        TableEvents.CardPlayed -= OnCardPlayed;
        TableEvents.TrickCollected -= OnTrickCollected;
    }

    /// <summary>The cards a seat may play now: follow suit, else trump, else anything.</summary>
    public static List<CardFace> Legal(IReadOnlyList<CardFace> hand, CardType? led)
    {
        if (led == null) return hand.ToList();
        var follow = hand.Where(c => c.Suit == led).ToList();
        if (follow.Count > 0) return follow;
        var trumps = hand.Where(c => c.Suit == CardType.Spade).ToList();
        return trumps.Count > 0 ? trumps : hand.ToList();
    }

    /// <summary>Index of the winning play: the highest spade, else the highest card of the suit led.</summary>
    public static int WinningIndex(IReadOnlyList<CardFace> plays)
    {
        var spades = plays.Select((c, i) => (c, i)).Where(x => x.c.Suit == CardType.Spade).ToList();
        var candidates = spades.Count > 0 ? spades : plays.Select((c, i) => (c, i)).Where(x => x.c.Suit == plays[0].Suit).ToList();
        return candidates.OrderByDescending(x => x.c.Value).First().i;
    }

    private void OnHandsSorted(ZebGameManager game)
    {
        Round++;
        _playedThisRound.Clear();
        _trick.Clear();
        Array.Clear(TricksWon);
        TricksThisRound = 0;
        _lastPlayTime = double.NaN;
        _lastWasFourth = false;
        _nextSeat = game.randomlyChoosedPlayer;
        for (int s = 0; s < 4; s++)
        {
            _hands[s].Clear();
            _hands[s].AddRange(game.players[s].GetRequiredComponent<PlayerManager>().myCards.Select(c => c.GetRequiredComponent<Card>().Face));
        }
    }

    private void OnCardPlayed(int seat, GameObject cardObject)
    {
        var card = cardObject.GetRequiredComponent<Card>().Face;
        double now = _host.Time;
        string where = $"round {Round}, trick {TricksThisRound + 1}, seat {seat}, {card}";
        if (seat != _nextSeat) Fail($"{where}: seat {_nextSeat} was to play");
        if (!_playedThisRound.Add(card)) Fail($"{where}: played twice");
        if (!_hands[seat].Contains(card)) Fail($"{where}: not in the seat's hand");
        if (!Legal(_hands[seat], LedSuit).Contains(card)) Fail($"{where}: not a legal card");
        if (seat != 0 && _trick.Count > 0) CheckBotFollow(seat, card, where);
        CheckPace(seat, now, where);

        _hands[seat].Remove(card);
        _trick.Add((seat, card, now));
        _nextSeat = (seat + 1) % 4;
        _lastPlayTime = now;
        _lastWasFourth = _trick.Count == 4;
    }

    private void CheckBotFollow(int seat, CardFace card, string where)
    {
        var plays = _trick.Select(p => p.Card).ToList();
        var winning = plays[WinningIndex(plays)];
        var led = plays[0].Suit;
        var follow = _hands[seat].Where(c => c.Suit == led).OrderByDescending(c => c.Value).ToList();
        var trumps = _hands[seat].Where(c => c.Suit == CardType.Spade).OrderByDescending(c => c.Value).ToList();
        CardFace? expected = null;
        if (follow.Count > 0) expected = winning.Suit == led && winning.Value < follow[0].Value ? follow[0] : follow[^1];
        else if (trumps.Count > 0) expected = winning.Value < trumps[0].Value ? trumps[0] : trumps[^1];
        if (expected != null && expected != card)
        {
            BotRuleDepartures++;
            if (BotsOnTheirRules) Fail($"{where}: the bot should have played {expected}");
        }
        BotFollowsChecked++;
    }

    private void CheckPace(int seat, double now, string where)
    {
        if (double.IsNaN(_lastPlayTime)) return;
        double gap = now - _lastPlayTime;
        // A play waits 1 s before the turn passes; after a fourth card, 0.5 s to collect and 1 s to the next lead.
        double least = _lastWasFourth ? 2.5 : 1.0;
        if (gap < least - 1e-6) Fail($"{where}: only {gap:F3} s after the previous play");
        if (seat != 0 && BotsOnTheirRules && gap > least + 2.5 * _host.FrameSeconds) Fail($"{where}: the bot waited {gap:F3} s");
    }

    private void OnTrickCollected(int winner)
    {
        string where = $"round {Round}, trick {TricksThisRound + 1}";
        if (_trick.Count != 4) Fail($"{where}: collected with {_trick.Count} cards");
        else
        {
            int expected = _trick[WinningIndex(_trick.Select(p => p.Card).ToList())].Seat;
            if (winner != expected) Fail($"{where}: collected to seat {winner}, won by seat {expected}");
        }
        // The turn has gone round the table back to the leader.
        if (_trick.Count > 0 && ZebGameManager.currentPlayerIndex != _trick[0].Seat)
            Fail($"{where}: the turn is at seat {ZebGameManager.currentPlayerIndex} at the collection");
        LastCollectionTime = _host.Time;
        TricksWon[winner]++;
        TricksThisRound++;
        _trick.Clear();
        _nextSeat = winner;
    }

    private void Fail(string message) => Failures.Add(message);
}

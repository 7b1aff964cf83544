using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// What one seat knows of a round: its own hand, the bids placed so far, who led the first trick and every card
/// played since, by whom. From those it works out the trick on the table, the tricks taken, how many cards each
/// seat still holds and the suits each seat has shown it lacks (not following the suit led means lacking it;
/// playing no spade then means lacking spades too). Nothing of the other hands is in it.
/// </summary>
public sealed class SeatView : IEquatable<SeatView>
{
    private readonly int[] _bids;
    private readonly SeatPlay[] _plays;
    private readonly int[] _lacks = new int[RoundModel.Seats];
    private readonly int[] _held = new int[RoundModel.Seats];
    private RoundModel _public;

    /// <param name="bids">Each seat's bid; 0 for a seat that has not bid yet.</param>
    /// <param name="firstLeader">The seat that bids first and leads the first trick.</param>
    /// <param name="plays">The cards played this round, in order.</param>
    public SeatView(int seat, int round, IReadOnlyCollection<CardFace> hand, IReadOnlyList<int> bids, int firstLeader, IReadOnlyList<SeatPlay> plays)
    {
        if (seat is < 0 or >= RoundModel.Seats) throw new ArgumentOutOfRangeException(nameof(seat));
        if (firstLeader is < 0 or >= RoundModel.Seats) throw new ArgumentOutOfRangeException(nameof(firstLeader));
        Seat = seat;
        Round = round;
        FirstLeader = firstLeader;
        Hand = CardBits.Of(hand);
        if (CardBits.Count(Hand) != hand.Count) throw new ArgumentException("a card is held twice", nameof(hand));
        _bids = bids.ToArray();
        if (_bids.Length != RoundModel.Seats) throw new ArgumentException("one bid per seat", nameof(bids));
        _plays = plays.ToArray();
        Replay();
        if ((Hand & _public.Played) != 0) throw new ArgumentException("the hand holds a card already played", nameof(hand));
        if (CardBits.Count(Hand) != _held[seat]) throw new ArgumentException("the hand does not match the cards the seat has played", nameof(hand));
    }

    public int Seat { get; }
    public int Round { get; }
    public int FirstLeader { get; }

    /// <summary>The seat's own cards.</summary>
    public ulong Hand { get; }

    public IReadOnlyList<int> Bids => _bids;
    public IReadOnlyList<SeatPlay> Plays => _plays;

    /// <summary>The seats' suits shown lacking, one bit per <see cref="CardType"/>.</summary>
    public IReadOnlyList<int> Lacks => _lacks;

    /// <summary>How many cards each seat still holds.</summary>
    public IReadOnlyList<int> Held => _held;

    /// <summary>The trick count so far (the number of the current trick, from 0).</summary>
    public int TricksDone => _public.TricksDone;

    /// <summary>The seat to play next.</summary>
    public int Turn => _public.Turn;

    public int TakenBy(int seat) => _public.Taken[seat];

    /// <summary>The round as this seat sees it: the other hands empty.</summary>
    public RoundModel Public => _public;

    /// <summary>Cards the seat cannot see: the other hands together.</summary>
    public ulong Unseen => CardBits.Deck & ~Hand & ~_public.Played;

    private void Replay()
    {
        // Replays the public part on a model in which every seat could play anything: only the order and the
        // trick's winner are worked out here.
        _public = new RoundModel { Leader = FirstLeader, Turn = FirstLeader };
        for (int s = 0; s < RoundModel.Seats; s++) _held[s] = 13;
        foreach (var play in _plays)
        {
            if (play.Seat != _public.Turn) throw new ArgumentException($"seat {play.Seat} played out of turn", nameof(_plays));
            int card = CardBits.Index(play.Card);
            if (CardBits.Contains(_public.Played, card)) throw new ArgumentException($"{play.Card} was played twice", nameof(_plays));
            if (_public.TrickSize > 0 && CardBits.SuitOf(card) != _public.LedSuit)
            {
                _lacks[play.Seat] |= 1 << _public.LedSuit;
                if (CardBits.SuitOf(card) != (int)CardType.Spade) _lacks[play.Seat] |= 1 << (int)CardType.Spade;
            }
            // Every seat "holds" the card it plays, so the model's legality check passes; the view's
            // legality is the rules' business at the table.
            _public.Hands[play.Seat] = CardBits.Bit(card);
            _public.Play(card);
            _public.Hands[play.Seat] = 0;
            _held[play.Seat]--;
        }
        for (int s = 0; s < RoundModel.Seats; s++) _public.Bids[s] = _bids[s];
    }

    public bool Equals(SeatView? other) =>
        other != null && Seat == other.Seat && Round == other.Round && FirstLeader == other.FirstLeader && Hand == other.Hand
        && _bids.AsSpan().SequenceEqual(other._bids) && _plays.AsSpan().SequenceEqual(other._plays)
        && _lacks.AsSpan().SequenceEqual(other._lacks) && _held.AsSpan().SequenceEqual(other._held);

    public override bool Equals(object? obj) => Equals(obj as SeatView);

    public override int GetHashCode() => HashCode.Combine(Seat, Round, Hand, _plays.Length);
}

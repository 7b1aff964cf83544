using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// What one seat knows of a round: its own hand, the bids placed so far, the trick on the table, the tricks each
/// seat has taken, the cards gone in earlier tricks, how many cards each seat still holds and the suits each seat
/// has shown it lacks (not following the suit led means lacking it; playing no spade then means lacking spades
/// too). Nothing of the other hands is in it. Two views that hold the same are equal.
/// </summary>
public sealed class SeatView : IEquatable<SeatView>
{
    private readonly int[] _bids;
    private readonly int[] _lacks = new int[RoundModel.Seats];
    private readonly int[] _held = new int[RoundModel.Seats];
    private readonly SeatPlay[] _table;
    private RoundModel _public;

    /// <summary>The view from every card played this round, in order, by whom.</summary>
    /// <param name="bids">Each seat's bid; 0 for a seat that has not bid yet.</param>
    /// <param name="firstLeader">The seat that bids first and leads the first trick.</param>
    /// <param name="plays">The cards played this round, in order.</param>
    public SeatView(int seat, int round, IReadOnlyCollection<CardFace> hand, IReadOnlyList<int> bids, int firstLeader, IReadOnlyList<SeatPlay> plays)
        : this(seat, round, hand, bids)
    {
        CheckSeat(firstLeader, nameof(firstLeader));
        _public = new RoundModel { Leader = firstLeader, Turn = firstLeader };
        for (int s = 0; s < RoundModel.Seats; s++) _held[s] = 13;
        foreach (var play in plays)
        {
            if (play.Seat != _public.Turn) throw new ArgumentException($"seat {play.Seat} played out of turn", nameof(plays));
            int card = CardBits.Index(play.Card);
            if (CardBits.Contains(_public.Played, card)) throw new ArgumentException($"{play.Card} was played twice", nameof(plays));
            if (_public.TrickSize > 0 && CardBits.SuitOf(card) != _public.LedSuit)
            {
                _lacks[play.Seat] |= 1 << _public.LedSuit;
                if (CardBits.SuitOf(card) != (int)CardType.Spade) _lacks[play.Seat] |= 1 << (int)CardType.Spade;
            }
            // The seat "holds" just the card it plays, so the model's own check passes: whether the card was
            // allowed is the table's business, and the view only follows the order and the trick's winner.
            _public.Hands[play.Seat] = CardBits.Bit(card);
            _public.Play(card);
            _public.Hands[play.Seat] = 0;
            _held[play.Seat]--;
        }
        int onTable = plays.Count % RoundModel.Seats;
        _table = plays.Skip(plays.Count - onTable).ToArray();
        Finish();
    }

    /// <summary>
    /// The view of a round whose earlier tricks are known only as the cards they took out of play (a game
    /// continued from its kept file): the tricks taken, the cards gone, what each seat is known to lack, and the
    /// trick on the table, leader first.
    /// </summary>
    public SeatView(int seat, int round, IReadOnlyCollection<CardFace> hand, IReadOnlyList<int> bids,
        IReadOnlyList<int> taken, IReadOnlyCollection<CardFace> gone, IReadOnlyList<int> lacks, int leader, IReadOnlyList<SeatPlay> table)
        : this(seat, round, hand, bids)
    {
        CheckSeat(leader, nameof(leader));
        if (table.Count >= RoundModel.Seats) throw new ArgumentException("at most three cards lie on the table between plays", nameof(table));
        _public = new RoundModel { Leader = leader, Turn = leader, Played = CardBits.Of(gone) };
        int done = 0;
        for (int s = 0; s < RoundModel.Seats; s++)
        {
            _public.Taken[s] = taken[s];
            done += taken[s];
            _lacks[s] = lacks[s];
        }
        if (CardBits.Count(_public.Played) != done * RoundModel.Seats) throw new ArgumentException("the cards gone do not make the tricks taken", nameof(gone));
        _public.TricksDone = done;
        for (int s = 0; s < RoundModel.Seats; s++) _held[s] = 13 - done;
        foreach (var play in table)
        {
            if (play.Seat != _public.Turn) throw new ArgumentException($"seat {play.Seat} played out of turn", nameof(table));
            int card = CardBits.Index(play.Card);
            if (CardBits.Contains(_public.Played, card)) throw new ArgumentException($"{play.Card} was played twice", nameof(table));
            _public.Hands[play.Seat] = CardBits.Bit(card);
            _public.Play(card);
            _public.Hands[play.Seat] = 0;
            _held[play.Seat]--;
        }
        _table = table.ToArray();
        Finish();
    }

    private SeatView(int seat, int round, IReadOnlyCollection<CardFace> hand, IReadOnlyList<int> bids)
    {
        CheckSeat(seat, nameof(seat));
        Seat = seat;
        Round = round;
        Hand = CardBits.Of(hand);
        if (CardBits.Count(Hand) != hand.Count) throw new ArgumentException("a card is held twice", nameof(hand));
        _bids = bids.ToArray();
        if (_bids.Length != RoundModel.Seats) throw new ArgumentException("one bid per seat", nameof(bids));
        _table = Array.Empty<SeatPlay>();
    }

    public int Seat { get; }
    public int Round { get; }

    /// <summary>The seat's own cards.</summary>
    public ulong Hand { get; }

    public IReadOnlyList<int> Bids => _bids;

    /// <summary>The trick on the table, leader first.</summary>
    public IReadOnlyList<SeatPlay> Table => _table;

    /// <summary>The seats' suits shown lacking, one bit per <see cref="CardType"/>.</summary>
    public IReadOnlyList<int> Lacks => _lacks;

    /// <summary>How many cards each seat still holds.</summary>
    public IReadOnlyList<int> Held => _held;

    /// <summary>Tricks collected so far (the number of the current trick, from 0).</summary>
    public int TricksDone => _public.TricksDone;

    /// <summary>No card has been played yet this round.</summary>
    public bool BeforeFirstCard => _public.Played == 0;

    /// <summary>The seat to play next.</summary>
    public int Turn => _public.Turn;

    public int TakenBy(int seat) => _public.Taken[seat];

    /// <summary>The round as this seat sees it: the other hands empty.</summary>
    public RoundModel Public => _public;

    /// <summary>Cards the seat cannot see: the other hands together.</summary>
    public ulong Unseen => CardBits.Deck & ~Hand & ~_public.Played;

    private void Finish()
    {
        if ((Hand & _public.Played) != 0) throw new ArgumentException("the hand holds a card already played");
        if (CardBits.Count(Hand) != _held[Seat]) throw new ArgumentException("the hand does not match the cards the seat has played");
        for (int s = 0; s < RoundModel.Seats; s++) _public.Bids[s] = _bids[s];
    }

    private static void CheckSeat(int seat, string name)
    {
        if (seat is < 0 or >= RoundModel.Seats) throw new ArgumentOutOfRangeException(name);
    }

    public bool Equals(SeatView? other) =>
        other != null && Seat == other.Seat && Round == other.Round && Hand == other.Hand
        && _public.Played == other._public.Played && _public.Leader == other._public.Leader && _public.TricksDone == other._public.TricksDone
        && _bids.AsSpan().SequenceEqual(other._bids) && _table.AsSpan().SequenceEqual(other._table)
        && _lacks.AsSpan().SequenceEqual(other._lacks) && _held.AsSpan().SequenceEqual(other._held)
        && Enumerable.Range(0, RoundModel.Seats).All(s => _public.Taken[s] == other._public.Taken[s]);

    public override bool Equals(object? obj) => Equals(obj as SeatView);

    public override int GetHashCode() => HashCode.Combine(Seat, Round, Hand, _public.Played);
}

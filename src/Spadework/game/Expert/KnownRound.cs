using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// A round as the table knows it: every dealt hand, the bids, the first leader and the cards played. It hands each
/// seat its <see cref="SeatView"/> and refuses a card the rules do not allow.
/// </summary>
public sealed class KnownRound
{
    private readonly List<SeatPlay> _plays = new(52);
    private readonly int[] _bids = new int[RoundModel.Seats];
    private RoundModel _model;

    public KnownRound(int round, IReadOnlyList<IReadOnlyCollection<CardFace>> hands, int firstLeader)
    {
        if (hands.Count != RoundModel.Seats) throw new ArgumentException("four hands", nameof(hands));
        var sets = new FourSets();
        ulong all = 0;
        for (int s = 0; s < RoundModel.Seats; s++)
        {
            sets[s] = CardBits.Of(hands[s]);
            if (CardBits.Count(sets[s]) != 13 || (all & sets[s]) != 0) throw new ArgumentException("four hands of 13 different cards", nameof(hands));
            all |= sets[s];
        }
        Round = round;
        FirstLeader = firstLeader;
        _model = RoundModel.Start(sets, firstLeader);
    }

    public int Round { get; }
    public int FirstLeader { get; }
    public IReadOnlyList<SeatPlay> Plays => _plays;
    public IReadOnlyList<int> Bids => _bids;

    /// <summary>The round with every hand, at the current position.</summary>
    public RoundModel Model => _model;

    public bool IsOver => _model.IsOver;
    public int Turn => _model.Turn;

    public IReadOnlyList<CardFace> HandOf(int seat) => CardBits.Faces(_model.Hands[seat]);

    public void Bid(int seat, int bid)
    {
        if (bid < 1 || bid > 13) throw new ArgumentOutOfRangeException(nameof(bid));
        _bids[seat] = bid;
        _model.Bids[seat] = bid;
    }

    /// <summary>The cards the seat to play may play, as the rules say.</summary>
    public IReadOnlyList<CardFace> Legal() => CardBits.Faces(_model.Legal());

    public void Play(CardFace card)
    {
        int seat = _model.Turn;
        _model.Play(CardBits.Index(card));
        _plays.Add(new SeatPlay(seat, card));
    }

    public SeatView ViewFor(int seat) => new(seat, Round, HandOf(seat).ToArray(), _bids, FirstLeader, _plays);
}

namespace Spadework.Game.Expert;

/// <summary>
/// Deals the cards a seat cannot see to the other seats, consistently with its view: each seat gets as many
/// cards as it still holds and no card of a suit it has shown it lacks. Cards are dealt one at a time, each to a
/// seat drawn in proportion to the room it has left, among the seats that may hold it and for which the rest can
/// still be dealt (checked with Hall's condition over the seats, which is exact here).
/// </summary>
public sealed class HandSampler
{
    private readonly SeatView _view;
    private readonly int[] _cards;
    private readonly int[] _order;
    private readonly bool _constrained;

    public HandSampler(SeatView view)
    {
        _view = view;
        ulong unseen = view.Unseen;
        _cards = new int[CardBits.Count(unseen)];
        for (int i = 0; unseen != 0; unseen &= unseen - 1) _cards[i++] = CardBits.Lowest(unseen);
        _order = new int[_cards.Length];
        int room = 0;
        for (int s = 0; s < RoundModel.Seats; s++)
            if (s != view.Seat) room += view.Held[s];
        for (int s = 0; s < RoundModel.Seats; s++)
            if (s != view.Seat && view.Lacks[s] != 0) _constrained = true;
        if (room != _cards.Length) throw new ArgumentException("the seats hold a different number of cards than are unseen", nameof(view));
    }

    /// <summary>A full round consistent with the view, at the view's position.</summary>
    public RoundModel Sample(ref DecisionRandom random)
    {
        var model = _view.Public;
        Span<int> room = stackalloc int[RoundModel.Seats];
        Span<int> left = stackalloc int[4 * RoundModel.Seats];
        for (int s = 0; s < RoundModel.Seats; s++) room[s] = s == _view.Seat ? 0 : _view.Held[s];
        model.Hands[_view.Seat] = _view.Hand;

        // Unseen cards left per suit, for the feasibility check.
        Span<int> perSuit = stackalloc int[4];
        foreach (int c in _cards) perSuit[CardBits.SuitOf(c)]++;

        for (int i = 0; i < _cards.Length; i++) _order[i] = _cards[i];
        for (int i = _order.Length - 1; i > 0; i--)
        {
            int j = random.Below(i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }

        Span<int> weights = stackalloc int[RoundModel.Seats];
        if (!_constrained)
        {
            // Nobody has shown a void: any deal of the right sizes fits, so the shuffle is the deal.
            int next = 0;
            for (int s = 0; s < RoundModel.Seats; s++)
                for (int k = 0; k < room[s]; k++) model.Hands[s] |= CardBits.Bit(_order[next++]);
            return model;
        }
        foreach (int card in _order)
        {
            int suit = CardBits.SuitOf(card);
            perSuit[suit]--;
            int total = 0;
            for (int s = 0; s < RoundModel.Seats; s++)
            {
                weights[s] = 0;
                if (room[s] == 0 || (_view.Lacks[s] & (1 << suit)) != 0) continue;
                room[s]--;
                if (Feasible(room, perSuit)) weights[s] = room[s] + 1;
                room[s]++;
                total += weights[s];
            }
            if (total == 0) throw new InvalidOperationException("no deal fits the view");
            int pick = random.Below(total);
            int seat = 0;
            while (pick >= weights[seat]) pick -= weights[seat++];
            room[seat]--;
            model.Hands[seat] |= CardBits.Bit(card);
        }
        return model;
    }

    /// <summary>Hall's condition: the cards that only a set of seats may hold fit in those seats' room.</summary>
    private bool Feasible(ReadOnlySpan<int> room, ReadOnlySpan<int> perSuit)
    {
        Span<int> may = stackalloc int[4];
        for (int suit = 0; suit < 4; suit++)
        {
            may[suit] = 0;
            for (int s = 0; s < RoundModel.Seats; s++)
                if (room[s] > 0 && (_view.Lacks[s] & (1 << suit)) == 0) may[suit] |= 1 << s;
        }
        for (int subset = 1; subset < 1 << RoundModel.Seats; subset++)
        {
            int capacity = 0;
            for (int s = 0; s < RoundModel.Seats; s++)
                if ((subset & (1 << s)) != 0) capacity += room[s];
            int need = 0;
            for (int suit = 0; suit < 4; suit++)
                if (perSuit[suit] > 0 && (may[suit] & ~subset) == 0) need += perSuit[suit];
            if (need > capacity) return false;
        }
        return true;
    }
}

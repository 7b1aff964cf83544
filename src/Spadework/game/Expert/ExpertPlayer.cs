using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// Chooses a card or a bid for one seat from what that seat sees. It deals the hidden hands many times
/// consistently with the view, plays every candidate out in each deal (<see cref="RolloutPolicy"/>), and takes
/// the one with the best mean round score for its seat (<see cref="ScoreTable"/>). The deals are split into
/// fixed shares, each with a generator seeded from the decision's seed, and added up in share order, so the
/// answer depends on the view and the seed only, however many threads work on it.
/// </summary>
public sealed class ExpertPlayer
{
    private readonly ExpertSettings _settings;

    public ExpertPlayer(ExpertSettings? settings = null) => _settings = settings ?? ExpertSettings.Default;

    /// <summary>The card to play; always one of the cards the rules allow.</summary>
    public CardFace ChooseCard(SeatView view, ulong seed)
    {
        if (view.Turn != view.Seat) throw new ArgumentException($"it is seat {view.Turn}'s turn, not seat {view.Seat}'s", nameof(view));
        var position = view.Public;
        position.Hands[view.Seat] = view.Hand;
        int[] candidates = Candidates(position, view.Hand);
        if (candidates.Length == 1) return CardBits.Face(candidates[0]);
        int bid = Math.Max(1, view.Bids[view.Seat]);

        var sampler = new HandSampler(view);
        var sums = new double[ExpertSettings.Shares, candidates.Length];
        RunShares(_settings.CardDeals, seed, (share, deals, random) =>
        {
            var scratchSampler = share == 0 ? sampler : new HandSampler(view);
            for (int d = 0; d < deals; d++)
            {
                var deal = scratchSampler.Sample(ref random);
                var rolloutSeed = random.Next();
                for (int c = 0; c < candidates.Length; c++)
                {
                    var model = deal;
                    model.Play(candidates[c]);
                    // The same rollout generator for every candidate: their difference is the card's, not luck's.
                    var rollout = new DecisionRandom(rolloutSeed);
                    RolloutPolicy.PlayOut(ref model, ref rollout);
                    sums[share, c] += ScoreTable.Of(bid, model.Taken[view.Seat]);
                }
            }
        });
        int best = 0;
        double bestValue = double.NegativeInfinity;
        for (int c = 0; c < candidates.Length; c++)
        {
            double value = 0;
            for (int share = 0; share < ExpertSettings.Shares; share++) value += sums[share, c];
            // Ties keep the lower card (candidates come lowest first).
            if (value > bestValue + 1e-9)
            {
                bestValue = value;
                best = c;
            }
        }
        return CardBits.Face(candidates[best]);
    }

    /// <summary>The bid with the best mean score over the deals, from <paramref name="lowest"/> to <paramref name="highest"/>.</summary>
    public int ChooseBid(SeatView view, ulong seed, int lowest, int highest)
    {
        if (lowest < 1 || highest > 13 || lowest > highest) throw new ArgumentOutOfRangeException(nameof(highest), "bids run from 1 to 13");
        if (!view.BeforeFirstCard) throw new ArgumentException("bids come before the first card", nameof(view));
        var counts = new int[ExpertSettings.Shares, 14];
        RunShares(_settings.BidDeals, seed, (share, deals, random) =>
        {
            var sampler = new HandSampler(view);
            for (int d = 0; d < deals; d++)
            {
                var model = sampler.Sample(ref random);
                RolloutPolicy.PlayOut(ref model, ref random);
                counts[share, model.Taken[view.Seat]]++;
            }
        });
        int best = lowest;
        double bestValue = double.NegativeInfinity;
        for (int b = lowest; b <= highest; b++)
        {
            double value = 0;
            for (int t = 0; t <= 13; t++)
            {
                int n = 0;
                for (int share = 0; share < ExpertSettings.Shares; share++) n += counts[share, t];
                value += n * (double)ScoreTable.Of(b, t);
            }
            if (value > bestValue + 1e-9)
            {
                bestValue = value;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// The legal cards worth trying, lowest first: one of each run of cards that are worth the same (neighbours in
    /// a suit with nothing between them left in other hands or on the table), and, of the cards of a suit that
    /// cannot take the trick, only the lowest (keeping the higher ones costs nothing). Only far beyond the bid,
    /// where a further trick lowers the score, may a higher loser be worth shedding, so there all are tried.
    /// </summary>
    internal static int[] Candidates(in RoundModel position, ulong hand)
    {
        ulong legal = position.Legal();
        ulong gone = (position.Played & ~position.OnTable) | hand;
        if (!position.Leads && position.Taken[position.Turn] - position.Bids[position.Turn] < 9)
        {
            ulong losers = legal & ~position.Winners(legal);
            for (int suit = 0; suit < 4; suit++)
            {
                ulong ofSuit = losers & CardBits.Suit(suit);
                if (ofSuit != 0) legal &= ~(ofSuit & ~CardBits.Bit(CardBits.Lowest(ofSuit)));
            }
        }
        var list = new List<int>(CardBits.Count(legal));
        int previous = -1;
        for (ulong s = legal; s != 0; s &= s - 1)
        {
            int c = CardBits.Lowest(s);
            if (previous >= 0 && CardBits.SuitOf(previous) == CardBits.SuitOf(c) && Adjacent(previous, c, gone))
            {
                previous = c;
                continue;
            }
            list.Add(c);
            previous = c;
        }
        return list.ToArray();
    }

    private static bool Adjacent(int low, int high, ulong gone)
    {
        for (int c = low + 1; c < high; c++)
            if (!CardBits.Contains(gone, c)) return false;
        return true;
    }

    private delegate void Share(int share, int deals, DecisionRandom random);

    private void RunShares(int deals, ulong seed, Share work)
    {
        int per = Math.Max(1, (deals + ExpertSettings.Shares - 1) / ExpertSettings.Shares);
        void Run(int share) => work(share, per, new DecisionRandom(DecisionRandom.SeedOf(seed, share)));
        if (_settings.Threads <= 1)
        {
            for (int share = 0; share < ExpertSettings.Shares; share++) Run(share);
            return;
        }
        Parallel.For(0, ExpertSettings.Shares, new ParallelOptions { MaxDegreeOfParallelism = _settings.Threads }, Run);
    }
}

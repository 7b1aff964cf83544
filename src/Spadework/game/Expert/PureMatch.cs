using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>One decision as a <see cref="PureMatch"/> saw it: the seat's view and the seed it was decided with.</summary>
public readonly record struct MatchDecision(SeatView View, ulong Seed, bool IsBid);

/// <summary>
/// A whole game of five rounds on the pure model, each seat at its own level: for tests and benchmarks that need
/// many games fast. The deals and the bots' random draws come from the game's seed, the Expert's from its
/// decision seeds. The table's scene plays the same rules; this one only skips the scene.
/// </summary>
public sealed class PureMatch
{
    public const int Rounds = 5;

    private readonly IReadOnlyList<PlayLevel> _levels;
    private readonly ExpertPlayer _expert;

    public PureMatch(IReadOnlyList<PlayLevel> levels, ExpertPlayer? expert = null)
    {
        if (levels.Count != RoundModel.Seats) throw new ArgumentException("one level per seat", nameof(levels));
        _levels = levels;
        _expert = expert ?? new ExpertPlayer();
    }

    /// <summary>Called for every Expert decision, before it is made.</summary>
    public Action<MatchDecision>? Deciding { get; set; }

    /// <summary>Called with every card as it is played, with the cards the rules allowed.</summary>
    public Action<KnownRound, CardFace, IReadOnlyList<CardFace>>? Played { get; set; }

    /// <summary>Plays the game; the seats' totals and round scores.</summary>
    public MatchResult Play(long gameSeed)
    {
        var random = new DecisionRandom(DecisionRandom.SeedOf(gameSeed, 0, 0, 0, -1));
        var totals = new float[RoundModel.Seats];
        var made = new int[RoundModel.Seats];
        var roundScores = new List<float[]>();
        for (int round = 1; round <= Rounds; round++)
        {
            var table = Deal(round, ref random);
            for (int k = 0; k < RoundModel.Seats; k++)
            {
                int seat = (table.FirstLeader + k) % RoundModel.Seats;
                table.Bid(seat, BidFor(table, seat, gameSeed, round));
            }
            while (!table.IsOver)
            {
                int seat = table.Turn;
                var legal = table.Legal();
                CardFace card;
                if (_levels[seat] == PlayLevel.Expert)
                {
                    var view = table.ViewFor(seat);
                    ulong seed = Decision.SeedOfCard(gameSeed, round, view.TricksDone, seat);
                    Deciding?.Invoke(new MatchDecision(view, seed, false));
                    card = _expert.ChooseCard(view, seed);
                }
                else
                {
                    card = StandardPlayer.Card(table.Model, ref random);
                }
                Played?.Invoke(table, card, legal);
                table.Play(card);
            }
            var scores = new float[RoundModel.Seats];
            for (int s = 0; s < RoundModel.Seats; s++)
            {
                int taken = table.Model.Taken[s];
                scores[s] = ScoreRule.Score(table.Bids[s], taken);
                totals[s] += scores[s];
                if (taken >= table.Bids[s]) made[s]++;
            }
            roundScores.Add(scores);
        }
        var ranking = SeatRanking.Rank(Enumerable.Range(0, RoundModel.Seats).ToList(), s => totals[s]);
        return new MatchResult(totals, roundScores, made, ranking);
    }

    private int BidFor(KnownRound table, int seat, long gameSeed, int round)
    {
        int highest = Decision.HighestBid(seat);
        if (_levels[seat] == PlayLevel.Standard) return Math.Min(StandardPlayer.Bid(table.Model.Hands[seat]), highest);
        var view = table.ViewFor(seat);
        ulong seed = Decision.SeedOfBid(gameSeed, round, seat);
        Deciding?.Invoke(new MatchDecision(view, seed, true));
        return _expert.ChooseBid(view, seed, 1, highest);
    }

    private static KnownRound Deal(int round, ref DecisionRandom random)
    {
        var deck = Enumerable.Range(0, CardBits.CardCount).ToArray();
        for (int i = deck.Length - 1; i > 0; i--)
        {
            int j = random.Below(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        var hands = new CardFace[RoundModel.Seats][];
        for (int s = 0; s < RoundModel.Seats; s++) hands[s] = deck.Skip(13 * s).Take(13).Select(CardBits.Face).ToArray();
        return new KnownRound(round, hands, random.Below(RoundModel.Seats));
    }
}

/// <summary>A finished pure game: totals by seat, each round's scores, the rounds in which each seat made its bid, and the seats ranked.</summary>
public sealed record MatchResult(IReadOnlyList<float> Totals, IReadOnlyList<float[]> RoundScores, IReadOnlyList<int> BidsMade, IReadOnlyList<int> Ranking);

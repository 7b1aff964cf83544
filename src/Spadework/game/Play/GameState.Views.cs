using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Game.Play;

/// <summary>What follows from the value: hands, the trick on the table, turns, tricks taken, voids shown.</summary>
public sealed partial record GameState
{
    /// <summary>The cards <paramref name="seat"/> holds now in the running round, in the order they are held.</summary>
    public IReadOnlyList<CardFace> Hand(int seat) => Round is { } round ? HandOf(round, seat) : Array.Empty<CardFace>();

    /// <summary>The cards of the trick on the table (up to four; four until they are collected), in play order.</summary>
    public IReadOnlyList<PlayedCard> Table => Round is { } round ? TableOf(round) : Array.Empty<PlayedCard>();

    /// <summary>The tricks each seat has taken so far in the running round.</summary>
    public int[] Tricks => Round is { } round ? TricksOf(round) : new int[Seats];

    /// <summary>The seat that leads the trick on the table, or the next one (after the round's last trick, the one that led it).</summary>
    public int Leader => Round is { } round ? LeaderOf(round) : 0;

    /// <summary>The seat to bid or to play next in the running round; -1 when nobody is (four cards down, or the round is scored).</summary>
    public int Turn
    {
        get
        {
            if (Round is not { Score: null } round) return -1;
            if (round.BidsPlaced < Seats) return (round.Start + round.BidsPlaced) % Seats;
            if (round.Plays.Length - round.Collected * Seats == Seats || round.Collected == HandSize) return -1;
            return TurnOf(round);
        }
    }

    /// <summary>The cards the seat to play may play now; empty when no seat is to play a card.</summary>
    public IReadOnlyList<CardFace> Playable
    {
        get
        {
            ulong allowed = PlayableBits;
            if (allowed == 0) return Array.Empty<CardFace>();
            return HandOf(Round!, Turn).Where(c => (allowed & Bit(c)) != 0).ToArray();
        }
    }

    /// <summary>The cards the seat to play may play now, one bit a card (see <see cref="Expert.CardBits"/>); 0 when no seat is to play a card.</summary>
    public ulong PlayableBits =>
        Round is { Score: null } round && round.BidsPlaced == Seats && Turn is >= 0 and var seat ? LegalBits(round, seat) : 0;

    private static ulong SuitBits(CardType suit) => Expert.CardBits.Suit((int)suit);

    /// <summary>The cards <paramref name="seat"/> may put on the trick on the table: the rules of play on its hand as it stands.</summary>
    private static ulong LegalBits(RoundState round, int seat)
    {
        ulong hand = round.Dealt[seat] & ~round.Played;
        int onTable = round.Plays.Length - round.Collected * Seats;
        if (onTable == 0) return hand;
        var led = round.Plays[round.Collected * Seats].Card.Suit;
        ulong ofLed = hand & SuitBits(led), spades = hand & SuitBits(CardType.Spade);
        return TrickRules.Playable(false, System.Numerics.BitOperations.PopCount(ofLed), System.Numerics.BitOperations.PopCount(spades)) switch
        {
            PlayableCards.LedSuit => ofLed,
            PlayableCards.Spades => spades,
            _ => hand,
        };
    }

    /// <summary>
    /// The running round's values just before each of the user's moves (a bid, a card), in order, each with the
    /// generator's count of that moment: what Undo goes back to, rebuilt from the value alone (a continued game).
    /// A deal draws 53 samples and a bid none, so the count after each step follows from the deal's and the cards'.
    /// </summary>
    public IReadOnlyList<GameState> BeforeUserMoves()
    {
        var moves = new List<GameState>();
        if (Round is not { Score: null, Deal.Length: Seats } round) return moves;
        var dealt = round with { Bids = System.Collections.Immutable.ImmutableArray.Create(new int[Seats]), Plays = PlayLog.Empty, Collected = 0, Played = 0 };
        var step = this with { Round = dealt, Draws = round.DrawsAtDeal + DealDraws };
        for (int k = 0; k < round.BidsPlaced; k++)
        {
            int seat = (round.Start + k) % Seats;
            if (seat == 0) moves.Add(step);
            step = step.Bid(seat, round.Bids[seat], step.Draws);
        }
        for (int i = 0; i < round.Plays.Length; i++)
        {
            if (i > 0 && i % Seats == 0) step = step.Collect(step.Draws);
            var play = round.Plays[i];
            if (play.Seat == 0) moves.Add(step);
            step = step.PlayCard(play.Seat, play.Card, play.Draws);
        }
        return moves;
    }

    /// <summary>Samples a deal draws: the seat it starts from, then one for each of the 52 cards.</summary>
    public const int DealDraws = 1 + 52;

    /// <summary>The trick last swept in the running round, or null before its first.</summary>
    public TakenTrick? LastTaken => Round is { Collected: > 0 } round ? TrickOf(round, round.Collected - 1) : null;

    /// <summary>Every trick swept so far in the running round, in order.</summary>
    public IReadOnlyList<TakenTrick> TakenTricks
    {
        get
        {
            if (Round is not { } round) return Array.Empty<TakenTrick>();
            var tricks = new TakenTrick[round.Collected];
            for (int t = 0; t < tricks.Length; t++) tricks[t] = TrickOf(round, t);
            return tricks;
        }
    }

    /// <summary>
    /// The suits each seat has shown it lacks in the running round, one bit per suit: a seat that did not follow
    /// the suit led has none of it, and one that played neither that suit nor a spade has no spade either.
    /// </summary>
    public int[] Lacks
    {
        get
        {
            var lacks = new int[Seats];
            if (Round is not { } round) return lacks;
            var plays = round.Plays;
            for (int i = 0; i < plays.Length; i++)
            {
                if (i % Seats == 0) continue;
                var led = plays[i - i % Seats].Card.Suit;
                var card = plays[i].Card;
                if (card.Suit == led) continue;
                lacks[plays[i].Seat] |= 1 << (int)led;
                if (card.Suit != CardType.Spade) lacks[plays[i].Seat] |= 1 << (int)CardType.Spade;
            }
            return lacks;
        }
    }

    private static List<CardFace> HandOf(RoundState round, int seat)
    {
        var dealt = round.Deal[seat];
        var hand = new List<CardFace>(dealt.Length);
        foreach (var card in dealt)
            if ((round.Played & Bit(card)) == 0) hand.Add(card);
        return hand;
    }

    private static ulong Bit(CardFace card) => Expert.CardBits.Bit(Expert.CardBits.Index(card));

    private static bool Holds(RoundState round, int seat, CardFace card) => (round.Dealt[seat] & ~round.Played & Bit(card)) != 0;


    private static PlayedCard[] TableOf(RoundState round)
    {
        int from = round.Collected * Seats;
        var table = new PlayedCard[round.Plays.Length - from];
        for (int i = 0; i < table.Length; i++) table[i] = round.Plays[from + i];
        return table;
    }

    private static int WinnerOf(RoundState round, int trick)
    {
        int first = trick * Seats, best = first;
        for (int i = first + 1; i < first + Seats; i++)
            if (TrickRules.Beats(round.Plays[i].Card, round.Plays[best].Card)) best = i;
        return round.Plays[best].Seat;
    }

    private static TakenTrick TrickOf(RoundState round, int trick)
    {
        var plays = new TakenPlay[Seats];
        for (int i = 0; i < Seats; i++)
        {
            var play = round.Plays[trick * Seats + i];
            plays[i] = new TakenPlay(play.Seat, play.Card);
        }
        return new TakenTrick(plays, WinnerOf(round, trick));
    }

    private static int[] TricksOf(RoundState round)
    {
        var tricks = new int[Seats];
        for (int t = 0; t < round.Collected; t++) tricks[WinnerOf(round, t)]++;
        return tricks;
    }

    /// <summary>The seat that leads trick <paramref name="trick"/> (0-based): the deal's seat, then each trick's winner.</summary>
    private static int LeaderOfTrick(RoundState round, int trick) => trick == 0 ? round.Start : WinnerOf(round, trick - 1);

    private static int LeaderOf(RoundState round) =>
        LeaderOfTrick(round, round.Collected == HandSize ? HandSize - 1 : round.Collected);

    private static int TurnOf(RoundState round) => (LeaderOfTrick(round, round.Collected) + round.Plays.Length - round.Collected * Seats) % Seats;
}

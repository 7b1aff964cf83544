using System.Collections;
using Spadework.Engine.Scene;
using Spadework.Engine.Threading;
using Spadework.Engine.Timing;
using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Game;

/// <summary>
/// Computer seats at the Expert level: the same turns and log lines as the bots' rules, but the bid and the card
/// come from the searching engine. The choice is worked out on a worker from the seat's view; the turn goes on
/// (and its pause starts) when the answer is back on the frame loop.
/// </summary>
public sealed partial class ZebGameManager
{
    /// <summary>Each seat's level; seat 0 is the user's, which only tools read.</summary>
    public static readonly PlayLevel[] seatLevels = new PlayLevel[SeatCount];

    /// <summary>Whether Expert choices run on a worker (the window) or at once on the frame loop (tools that step the game).</summary>
    public static bool expertOnWorker = true;

    private static ExpertPlayer? _expertEngine;
    private static int _thinking;

    /// <summary>An Expert choice is out on a worker and its answer not yet back on the frame loop.</summary>
    public static bool ExpertThinking => Volatile.Read(ref _thinking) > 0;

    /// <summary>The engine every Expert decision goes through.</summary>
    public static ExpertPlayer ExpertEngine => _expertEngine ??= new ExpertPlayer();

    /// <summary>The opponents' level for every computer seat.</summary>
    public static void SetOpponents(PlayLevel level)
    {
        for (int s = 1; s < SeatCount; s++) seatLevels[s] = level;
    }

    /// <summary>The computer seats' level as the history keeps it: Expert when any of them plays at Expert.</summary>
    public static PlayLevel OpponentsLevel => IsExpert(1) || IsExpert(2) || IsExpert(3) ? PlayLevel.Expert : PlayLevel.Standard;

    private static bool IsExpert(int seat) => seat > 0 && seatLevels[seat] == PlayLevel.Expert;

    /// <summary>The seed of a game's decisions: the generator's seed, never its draws.</summary>
    public long DecisionGameSeed => Engine.Random.Seed;

    /// <summary>The card the engine chooses for <paramref name="seat"/> now (also the user's hint).</summary>
    public CardFace ExpertCard(int seat)
    {
        var view = ExpertSight.ViewFor(seat);
        return ExpertEngine.ChooseCard(view, Decision.SeedOfCard(DecisionGameSeed, gameRound, view.TricksDone, seat));
    }

    /// <summary>The bid the engine chooses for <paramref name="seat"/> now (also the user's hint).</summary>
    public int ExpertBid(int seat)
    {
        var view = ExpertSight.ViewFor(seat);
        return ExpertEngine.ChooseBid(view, Decision.SeedOfBid(DecisionGameSeed, gameRound, seat), 1, Decision.HighestBid(seat));
    }

    /// <summary>Once per game, when the first round is dealt, at Expert only.</summary>
    private void LogLevelAtFirstDeal()
    {
        if (gameRound == 1 && OpponentsLevel == PlayLevel.Expert) Debug.Log("Opponents = Expert");
    }

    /// <summary>Works <paramref name="work"/> out on a worker (or at once), then hands the answer to <paramref name="then"/> on the frame loop.</summary>
    private IEnumerator Think<T>(Func<T> work, Func<T> fallback, Action<T> then)
    {
        if (!expertOnWorker)
        {
            then(work());
            yield break;
        }
        Interlocked.Increment(ref _thinking);
        var dispatcher = Engine.Dispatcher;
        var task = Task.Run(work);
        bool back = false;
        // Posting wakes the frame loop; the wait sees the answer on the next frame (or, if the table has been
        // left meanwhile, nobody waits and the answer is dropped).
        _ = task.ContinueWith(_ => dispatcher.Post(() =>
        {
            back = true;
            Interlocked.Decrement(ref _thinking);
        }), TaskScheduler.Default);
        yield return Wait.Until(() => back);
        if (task.IsFaulted) Debug.LogError("Expert choice failed: " + task.Exception?.GetBaseException().Message);
        then(task.ResultOr(fallback()));
    }

    /// <summary>An Expert bot's bid: the same lines as the bots' rule around it.</summary>
    private IEnumerator ExpertBoatBid(int seat)
    {
        var bot = Seat(seat);
        Debug.Log("==== PlaceBoatBid Player ===" + bot.GameObject.Name);
        var view = ExpertSight.ViewFor(seat);
        ulong seed = Decision.SeedOfBid(DecisionGameSeed, gameRound, seat);
        return Think(() => ExpertEngine.ChooseBid(view, seed, 1, Decision.HighestBid(seat)), bot.EvaluateBotBid, bot.PlaceChosenBid);
    }

    /// <summary>An Expert bot's card, with the bots' lines for the lead or the way it follows.</summary>
    private void ExpertChooseCardToThrow(PlayerManager bot)
    {
        int seat = currentPlayerIndex;
        var view = ExpertSight.ViewFor(seat);
        ulong seed = Decision.SeedOfCard(DecisionGameSeed, gameRound, view.TricksDone, seat);
        StartSequence(Think(() => ExpertEngine.ChooseCard(view, seed), () => FirstLegal(bot), face => ThrowChosen(bot, face)));
    }

    private CardFace FirstLegal(PlayerManager bot)
    {
        if (throwedCardList.Count == 0) return Card.Of(bot.myCards[0]).Face;
        var led = bot.AllCardLists[(int)firstPlayerThrowedCardType];
        var spades = bot.AllCardLists[(int)CardType.Spade];
        var from = led.Count > 0 ? led : spades.Count > 0 ? spades : bot.myCards;
        return Card.Of(from[^1]).Face;
    }

    private void ThrowChosen(PlayerManager bot, CardFace face)
    {
        GameObject card = bot.myCards.First(c => Card.Of(c).Face == face);
        if (throwedCardList.Count == 0)
        {
            Debug.Log("First Card Throwed");
            firstPlayerThrowedCardType = face.Suit;
            highThrowedCard = card;
            StartSequence(ThrowCard(card));
            return;
        }
        bool follows = bot.AllCardLists[(int)firstPlayerThrowedCardType].Count > 0;
        bool trumps = !follows && bot.AllCardLists[(int)CardType.Spade].Count > 0;
        Debug.Log(follows ? "Card Available" : trumps ? "Card Not Available So Spade Card Throwed" : "Into Else Randomly Choose Card");
        CheckIsItHighCard(card);
        StartSequence(ThrowCard(card));
    }
}

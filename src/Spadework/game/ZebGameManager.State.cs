using Spadework.Game.Play;
using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Game;

/// <summary>
/// The game as one value (<see cref="GameState"/>): each step of the table makes the next value at the moment it
/// happens, and what keeps the game, the Expert seats and Undo read the value, never the scene.
/// </summary>
public sealed partial class ZebGameManager
{
    /// <summary>The game so far; null before the first deal (and, in a game continued from an older file, until its next deal).</summary>
    public GameState? State { get; private set; }

    /// <summary>Raised after each step's value is made, with the step's kind.</summary>
    public event Action<GameState>? StateChanged;

    /// <summary>
    /// The scored rounds of a game continued from a file of the older kind, which held only where the table stood:
    /// the value starts again with the next deal, from these.
    /// </summary>
    private IReadOnlyList<FinishedRound>? continuedRounds;

    private enum Move
    {
        Bid,
        Play,
        Collect,
        Score,
    }

    /// <summary>The value after <paramref name="move"/> (a bid's seat and number, a card's seat and face), made from the one before.</summary>
    private void Record(Move move, int seat = 0, int bid = 0, CardFace card = default)
    {
        if (State is not { } before) return;
        long draws = Engine.Random.Draws;
        try
        {
            SetState(move switch
            {
                Move.Bid => before.Bid(seat, bid, draws),
                Move.Play => before.PlayCard(seat, card, draws),
                Move.Collect => before.Collect(draws),
                _ => before.ScoreRound(draws),
            });
        }
        catch (IllegalStepException e)
        {
            // The table and the value disagree: the value stays where it was, so what keeps the game keeps the last sound step.
            Debug.LogError("Game step refused: " + e.Message);
        }
    }

    private void SetState(GameState next)
    {
        State = next;
        StateChanged?.Invoke(next);
    }

    /// <param name="hands">The hands as dealt (the value holds them in the order the seats sort them).</param>
    private void RecordDeal(int start, long drawsAtDeal, IReadOnlyList<IReadOnlyList<CardFace>> hands)
    {
        var before = gameRound == 1 ? GameState.New(Engine.Random.Seed, drawsAtDeal)
            : State ?? (continuedRounds != null ? GameState.FromScoredRounds(Engine.Random.Seed, drawsAtDeal, continuedRounds) : null);
        continuedRounds = null;
        if (before == null) return;
        try
        {
            SetState(before.Deal(start, hands, drawsAtDeal, Engine.Random.Draws));
        }
        catch (IllegalStepException e)
        {
            Debug.LogError("Game step refused: " + e.Message);
        }
    }

    internal void RecordBid(int seat, int bid) => Record(Move.Bid, seat, bid);

    private void RecordPlay(int seat, CardFace card) => Record(Move.Play, seat, card: card);

    private void RecordCollect() => Record(Move.Collect);

    internal void RecordScore() => Record(Move.Score);
}

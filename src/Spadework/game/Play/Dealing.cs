using Spadework.Engine.Platform;
using Spadework.Game.Rules;

namespace Spadework.Game.Play;

/// <summary>A round's deal as drawn from the generator: the seat it starts from and each seat's cards in the order dealt.</summary>
public sealed record DealtCards(int Start, IReadOnlyList<IReadOnlyList<CardFace>> Hands, CardFace First);

/// <summary>
/// How a round is dealt: a random seat, then thirteen passes round the table from it, each seat drawing a random
/// card from what is left of the deck (spades 2 to ace first, diamonds last). The table deals with it, and a kept
/// game is checked against it: the same seed and count of samples give the same hands.
/// </summary>
public static class Dealing
{
    public static DealtCards Deal(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int start = random.Range(0, GameState.Seats);
        var pool = new List<CardFace>(52);
        for (int s = 0; s < 4; s++)
            for (int v = 2; v <= 14; v++) pool.Add(new CardFace((CardType)s, v));
        var hands = new List<CardFace>[GameState.Seats];
        for (int s = 0; s < hands.Length; s++) hands[s] = new List<CardFace>(GameState.HandSize);
        CardFace? first = null;
        for (int pass = 0; pass < GameState.HandSize; pass++)
        {
            for (int k = 0; k < GameState.Seats; k++)
            {
                int index = random.Range(0, pool.Count);
                first ??= pool[index];
                hands[(start + k) % GameState.Seats].Add(pool[index]);
                pool.RemoveAt(index);
            }
        }
        return new DealtCards(start, hands, first!.Value);
    }

    /// <summary>Whether the round was dealt from the game's seed at its count of samples: the same seat and the same hands.</summary>
    public static bool Replays(int seed, RoundState round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var random = new GameRandom(seed);
        random.Restore(seed, round.DrawsAtDeal);
        var dealt = Deal(random);
        if (dealt.Start != round.Start) return false;
        for (int s = 0; s < GameState.Seats; s++)
            if (!HandOrder.Sorted(dealt.Hands[s]).SequenceEqual(round.Deal[s])) return false;
        return true;
    }
}

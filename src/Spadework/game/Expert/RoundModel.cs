using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// A round with every hand known: hands, bids, the trick on the table, who leads and who is to play, tricks taken.
/// A value type of a few dozen bytes, so a search copies it freely. Legality and the winning card come from
/// <see cref="TrickRules"/>.
/// </summary>
public struct RoundModel
{
    public const int Seats = 4;

    public FourSets Hands;
    public FourInts Bids;
    public FourInts Taken;

    /// <summary>Every card played this round, the trick on the table included.</summary>
    public ulong Played;

    /// <summary>The cards of the trick on the table.</summary>
    public ulong OnTable;

    public int Leader;
    public int Turn;

    /// <summary>Cards on the table in the current trick (0 to 3 between plays).</summary>
    public int TrickSize;

    public int LedSuit;
    public int WinningCard;
    public int WinningSeat;
    public int TricksDone;

    public static RoundModel Start(FourSets hands, int leader)
    {
        var model = new RoundModel { Hands = hands, Leader = leader, Turn = leader };
        return model;
    }

    public readonly bool IsOver => TricksDone == 13;

    public readonly bool Leads => TrickSize == 0;

    /// <summary>The cards the seat to play may play.</summary>
    public readonly ulong Legal()
    {
        ulong hand = Hands[Turn];
        if (TrickSize == 0) return hand;
        ulong led = hand & CardBits.Suit(LedSuit);
        ulong spades = hand & CardBits.Spades;
        return TrickRules.Playable(false, CardBits.Count(led), CardBits.Count(spades)) switch
        {
            PlayableCards.LedSuit => led,
            PlayableCards.Spades => spades,
            _ => hand,
        };
    }

    /// <summary>The seat to play plays <paramref name="card"/>; the fourth card collects the trick to its winner.</summary>
    public void Play(int card)
    {
        ulong bit = CardBits.Bit(card);
        if ((Legal() & bit) == 0)
            throw new InvalidOperationException($"seat {Turn} may not play {CardBits.Face(card)}");
        Hands[Turn] &= ~bit;
        Played |= bit;
        OnTable |= bit;
        if (TrickSize == 0)
        {
            LedSuit = CardBits.SuitOf(card);
            WinningCard = card;
            WinningSeat = Turn;
        }
        else if (TrickRules.Beats(CardBits.Face(card), CardBits.Face(WinningCard)))
        {
            WinningCard = card;
            WinningSeat = Turn;
        }
        TrickSize++;
        if (TrickSize < Seats)
        {
            Turn = (Turn + 1) % Seats;
            return;
        }
        Taken[WinningSeat]++;
        TricksDone++;
        TrickSize = 0;
        OnTable = 0;
        Leader = WinningSeat;
        Turn = WinningSeat;
    }

    /// <summary>The cards of <paramref name="legal"/> that would take over the trick now.</summary>
    public readonly ulong Winners(ulong legal)
    {
        if (TrickSize == 0) return 0;
        if (CardBits.SuitOf(WinningCard) == 0) return legal & CardBits.Above(WinningCard);
        return (legal & CardBits.Above(WinningCard)) | (legal & CardBits.Spades);
    }
}

namespace Spadework.Game.Expert;

/// <summary>Which decision of a seat in a round: its bid, or its card in a trick.</summary>
public static class Decision
{
    public const int Bid = 0;
    public const int Card = 1;

    /// <summary>The user's bid lies within 1 to 8, as the bid panel allows.</summary>
    public const int UserHighestBid = 8;

    /// <summary>The highest bid a computer seat makes at Expert.</summary>
    public const int BotHighestBid = 13;

    public static int HighestBid(int seat) => seat == 0 ? UserHighestBid : BotHighestBid;

    public static ulong SeedOfBid(long gameSeed, int round, int seat) => DecisionRandom.SeedOf(gameSeed, round, 0, seat, Bid);

    public static ulong SeedOfCard(long gameSeed, int round, int trick, int seat) => DecisionRandom.SeedOf(gameSeed, round, trick, seat, Card);
}

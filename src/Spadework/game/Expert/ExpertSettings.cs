namespace Spadework.Game.Expert;

/// <summary>How hard the engine searches.</summary>
/// <param name="CardDeals">Deals of the hidden hands tried per card decision.</param>
/// <param name="BidDeals">Deals tried per bid.</param>
/// <param name="Threads">Threads the deals are spread over; the answer is the same for any number.</param>
public sealed record ExpertSettings(int CardDeals = 400, int BidDeals = 1000, int Threads = 1)
{
    public static readonly ExpertSettings Default = new();

    /// <summary>The deals of a decision are split into this many shares, each with its own generator, added up in share order.</summary>
    public const int Shares = 8;
}

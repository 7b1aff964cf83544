namespace Spadework.Ads.Client;

/// <summary>The ad network's public test units, which only ever serve test creatives.</summary>
public static class TestAdUnits
{
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";

    public static bool IsTestUnit(string? unitId) => unitId is Banner or Interstitial;
}

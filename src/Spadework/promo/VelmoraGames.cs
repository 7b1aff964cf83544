namespace Spadework.Promo;

/// <summary>The promotion catalogue: its version and the promoted games in panel order.</summary>
public sealed class VelmoraGames
{
    public long adVersion;
    public List<VelmoraGame>? velmoragames;
}

/// <summary>One promoted game.</summary>
public sealed class VelmoraGame
{
    public string? game_icon_url;
    public string? game_name;
    public string? game_playstore_url;
}

namespace Spadework.Game;

// Bidding (table developer): replace this placeholder.
public sealed partial class PlayerManager
{
    public void PlaceUserBid() => throw new NotImplementedException();
}

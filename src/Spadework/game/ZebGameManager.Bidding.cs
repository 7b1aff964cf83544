using Spadework.Engine.Ui;

namespace Spadework.Game;

// Bidding (table developer): replace this placeholder.
public sealed partial class ZebGameManager
{
    public void IncrementDecrementUserBid(UiButton clickedButton) => throw new NotImplementedException();
}

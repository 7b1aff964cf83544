namespace Spadework.Services;

// Promotion catalogue (promotion developer): replace this placeholder.
public sealed partial class FirebaseManager
{
    public void InitializeAmbrelGames(long serverVersion) => throw new NotImplementedException();
}

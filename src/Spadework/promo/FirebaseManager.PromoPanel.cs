namespace Spadework.Services;

// Promotion panel (promotion developer): replace these placeholders.
public sealed partial class FirebaseManager
{
    public void ShowAmbrelGames() => throw new NotImplementedException();
    public void CloseAmbrelGames() => throw new NotImplementedException();
}

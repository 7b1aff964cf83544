namespace Spadework.Services;

// Update prompt (services developer): replace these placeholders.
public sealed partial class FirebaseManager
{
    public void UpdateApp() => throw new NotImplementedException();
    public void CloseUpdatePanel() => throw new NotImplementedException();
}

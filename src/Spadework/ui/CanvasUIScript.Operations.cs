namespace Spadework.Ui;

// Menu operations (screens developer): replace these placeholders.
public sealed partial class CanvasUIScript
{
    public void GameSetting() => throw new NotImplementedException();
    public void OpenStatisticsInformationPanel() => throw new NotImplementedException();
    public void EscapeGame() => throw new NotImplementedException();
    public void RateUs() => throw new NotImplementedException();
    public void MoreGames() => throw new NotImplementedException();
    public void ShareGame() => throw new NotImplementedException();
    public void OpenPrivacyPolicy() => throw new NotImplementedException();
}

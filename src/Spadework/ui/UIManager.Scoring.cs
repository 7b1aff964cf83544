namespace Spadework.Ui;

// Score and winner panels (table developer): replace these placeholders.
public sealed partial class UIManager
{
    public void ShowUserScorePanel() => throw new NotImplementedException();
    public void ShowWinnerPanel() => throw new NotImplementedException();
    public void SetStatisticsInformationDataOnPanel() => throw new NotImplementedException();
}

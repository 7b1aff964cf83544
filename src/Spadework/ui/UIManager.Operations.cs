namespace Spadework.Ui;

// Screen operations (screens developer): replace these placeholders.
public sealed partial class UIManager
{
    public void CloseUserScorePanel() => throw new NotImplementedException();
    public void StartOtherRound() => throw new NotImplementedException();
    public void EscapeConfirm() => throw new NotImplementedException();
    public void RestartGame() => throw new NotImplementedException();
    public void RestartGameAftareGameComplete() => throw new NotImplementedException();
    public void QuitGame() => throw new NotImplementedException();
    public void SoundEffectOnOff() => throw new NotImplementedException();
    public void SoundMusicOnOff() => throw new NotImplementedException();
    public void SetVolume(float value) => throw new NotImplementedException();
}

namespace Spadework.Ui;

// Starting a game (table developer): replace this placeholder.
public sealed partial class CanvasUIScript
{
    public void PlayGame() => throw new NotImplementedException();
}
